using Greyhalls.Platform.Services;

namespace Greyhalls.Tests.Game.Services;

/// <summary>An advertising provider that does what the test says and remembers what it was asked.</summary>
internal sealed class FakeAds : IAdvertisingService
{
    public bool Loaded = true;
    public bool Accepts = true;
    public bool CompletesInitialization = true;
    public readonly List<string> Keys = new();
    public int ShowRequests;
    public int Shows;

    public event EventHandler? InitializationCompleted;

    public void Initialize(string appKey, AdFormat format)
    {
        Keys.Add(appKey);
        if (CompletesInitialization) InitializationCompleted?.Invoke(this, EventArgs.Empty);
    }

    public bool IsInterstitialReady() => Loaded;

    public bool ShowInterstitial()
    {
        ShowRequests++;
        if (Accepts) Shows++;
        return Accepts;
    }
}

/// <summary>An analytics provider whose dependency check the test completes, from whichever thread it likes.</summary>
internal sealed class FakeAnalytics : IAnalyticsService
{
    public readonly TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly List<string> Events = new();
    public int Checks;

    public AnalyticsApp DefaultApp { get; } = new("Fake");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return Check.Task;
    }

    public void LogEvent(string eventName)
    {
        lock (Events) Events.Add(eventName);
    }
}
