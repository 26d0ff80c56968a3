using Greyhalls.Game.Names;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Services;

namespace Greyhalls.Game.Services;

/// <summary>
/// Shows a full-screen interstitial at most every <see cref="SECONDS_BETWEEN_ADS"/> seconds, and
/// only while the player is inside a level scene.
/// </summary>
/// <remarks>
/// The first manager created lives for the whole run and is reached through <see cref="instance"/>;
/// one met in a later scene stays idle. It talks to the engine's advertising provider; a run with
/// none (interstitials turned off, or no host set one) never starts the checks. The check runs on
/// game time, so it pauses with everything else while the game is frozen.
/// </remarks>
public sealed class AdsManager : Component
{
    // One per engine, and an engine belongs to one thread, so tests side by side each see their own.
    [ThreadStatic] private static AdsManager? current;

    /// <summary>The live manager, null until the first one is created.</summary>
    public static AdsManager? instance
    {
        // A manager left over from an engine that has shut down does not count as live.
        get => current != null && !current.IsDestroyed && current.owner == Engine.CurrentOrNull ? current : null;
        set => current = value;
    }

    /// <summary>The key that identifies the game to the advertising provider, unless the settings give another.</summary>
    public const string AppKey = "e54596e7775f6f019ac0d144391a9b56e533dd799ab968bd";

    /// <summary>Minimum spacing between two adverts, in seconds of checks.</summary>
    public const int SECONDS_BETWEEN_ADS = 150;

    /// <summary>Period of the check, in seconds.</summary>
    public int tryToShowAdInterval = 10;

    /// <summary>Seconds counted since the last shown advert.</summary>
    public int secondsSinceLastAdShow;

    private Engine? owner;
    private IAdvertisingService? ads;
    private Action? check;

    protected override void Awake()
    {
        if (instance != null) return;
        owner = Engine.Current;
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        ads = owner.Advertising;
        if (ads == null) return;
        ads.InitializationCompleted += OnInitializationFinished;
        ads.Initialize(ServiceSettings.AdsAppKey(owner.Preferences), AdFormat.Interstitial);
    }

    /// <summary>The provider is ready: the check runs every <see cref="tryToShowAdInterval"/> seconds from now on.</summary>
    public void OnInitializationFinished(object? sender, EventArgs args)
    {
        check ??= TryToShowInterstitialAd;
        // A provider that reports twice must not double the rate of adverts.
        if (IsInvoking(check)) return;
        InvokeRepeating(check, tryToShowAdInterval, tryToShowAdInterval);
    }

    /// <summary>
    /// The periodic check: counts the interval, and once enough has passed shows an advert if one is
    /// loaded and the player is in a level. Until a show is accepted the count keeps growing, so the
    /// advert comes at the first check back in a level.
    /// </summary>
    public void TryToShowInterstitialAd()
    {
        secondsSinceLastAdShow += tryToShowAdInterval;
        if (ads == null || secondsSinceLastAdShow < SECONDS_BETWEEN_ADS || !ads.IsInterstitialReady()) return;
        if (!owner!.ActiveSceneName.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal)) return;
        if (ads.ShowInterstitial()) secondsSinceLastAdShow = 0;
    }

    protected override void OnDestroy()
    {
        if (current != this) return;
        if (ads != null) ads.InitializationCompleted -= OnInitializationFinished;
        current = null;
    }
}
