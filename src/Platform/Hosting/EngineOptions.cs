using Greyhalls.Platform.App;

namespace Greyhalls.Platform.Hosting;

/// <summary>How an engine is set up.</summary>
public sealed record EngineOptions
{
    /// <summary>The persistent data folder (saves, preferences, log).</summary>
    public required string DataFolder { get; init; }

    public RuntimePlatform Platform { get; init; } = CurrentPlatform();

    /// <summary>Echo the log to standard error.</summary>
    public bool LogToStandardError { get; init; } = true;

    /// <summary>Seed of the shared random source, or null for a time-based one.</summary>
    public int? RandomSeed { get; init; }

    public static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : RuntimePlatform.LinuxPlayer;
}
