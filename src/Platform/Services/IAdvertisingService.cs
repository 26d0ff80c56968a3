namespace Greyhalls.Platform.Services;

/// <summary>An advertising provider: initialised once with the application's key, then asked to show interstitials.</summary>
/// <remarks>
/// Every member is called on the engine's main thread, and the provider raises
/// <see cref="InitializationCompleted"/> there too; a provider whose own work finishes elsewhere
/// hands the event back to the main thread before raising it.
/// </remarks>
public interface IAdvertisingService
{
    /// <summary>Raised once, after <see cref="Initialize"/>, when the provider is ready to load adverts.</summary>
    event EventHandler? InitializationCompleted;

    /// <summary>Starts the provider for the application identified by <paramref name="appKey"/>.</summary>
    /// <remarks>The key identifies the application; providers must not write it to any log.</remarks>
    void Initialize(string appKey, AdFormat format);

    /// <summary>Whether an interstitial is loaded and could be shown now.</summary>
    bool IsInterstitialReady();

    /// <summary>Asks for the loaded interstitial to be shown; true when the request was accepted.</summary>
    bool ShowInterstitial();
}
