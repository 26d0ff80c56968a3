using Greyhalls.Platform.Services;

namespace Greyhalls.Game.Services;

/// <summary>
/// The game's own interstitials: instead of a network's advert, a full-screen card with a tip about
/// the game or a reminder of a setting (<see cref="InterstitialCard"/>). Nothing talks to a network.
/// </summary>
/// <remarks>
/// It answers as a network would: initialisation completes at once, a card counts as loaded
/// whenever none is on screen, and a show request is accepted when the card could be put up.
/// The tips come in turn, so two cards in a row never say the same thing. While <see cref="Enabled"/>
/// says no (the setting is switched off in the settings panel) no card counts as loaded, so the
/// switch takes effect at the next check, without a restart.
/// </remarks>
public sealed class LocalInterstitials : IAdvertisingService
{
    /// <summary>Real seconds before the card's close button appears.</summary>
    public float closeButtonDelay = 4f;

    internal static readonly string[] Tips =
    [
        "Crouch with C or Ctrl to pass under low ceilings and through the crawlspaces.",
        "Sprinting with Shift tires you out. Walk for a while and your stamina comes back.",
        "Checkpoints remember you. When your mind gives out, you wake at the last one you passed.",
        "If you hear a scream and the light turns red, it has seen you. Get out of its sight.",
        "Esc pauses the game. \"Save and quit to menu\" keeps your place for next time.",
        "F11 switches between a window and full screen. F12 saves a screenshot in the data folder.",
        "These cards can be turned off in Settings, or for one run with --no-interstitials.",
    ];

    /// <summary>Whether cards may be shown now (the "interstitials" setting); always, unless told otherwise.</summary>
    public Func<bool> Enabled { get; init; } = static () => true;

    private bool initialised;
    private int nextTip;
    private InterstitialCard? shown;

    public event EventHandler? InitializationCompleted;

    /// <summary>The card on screen now, if any.</summary>
    public InterstitialCard? Shown => shown != null && !shown.IsDestroyed ? shown : null;

    /// <summary>How many cards have been put up in this run.</summary>
    public int ShowCount { get; private set; }

    public void Initialize(string appKey, AdFormat format)
    {
        // The key would identify the game to a network; with none to talk to, it is only accepted.
        if (initialised) return;
        initialised = true;
        InitializationCompleted?.Invoke(this, EventArgs.Empty);
    }

    public bool IsInterstitialReady() => initialised && Shown == null && Enabled();

    public bool ShowInterstitial()
    {
        if (!IsInterstitialReady()) return false;
        shown = InterstitialCard.Show(Tips[nextTip], closeButtonDelay);
        nextTip = (nextTip + 1) % Tips.Length;
        ShowCount++;
        return true;
    }
}
