using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Services;

/// <summary>
/// A full-screen card over the game that freezes it while shown: a tip, a countdown, then a close
/// button that puts the player back exactly where they were.
/// </summary>
/// <remarks>
/// Freezing is the time scale at 0, as the inventory does: the player, creatures and timed routines
/// stand still, while the card counts in real time; and the game hears no input but the card's own
/// close (the button, Escape, the pad's back button) and the window's keys. The sound falls silent
/// too, as it does under the pause dialog: a frozen level whose lamps hum and whose walls grind on
/// would not feel frozen. Closing restores the time scale and the two groups' levels the card found.
/// The card belongs to the scene it was shown in and goes with it.
/// </remarks>
public sealed class InterstitialCard : Component
{
    /// <summary>Name of the card's root object (its canvas).</summary>
    public const string ObjectName = "InterstitialCanvas";

    /// <summary>Name of the button that closes the card.</summary>
    public const string CloseButtonName = "InterstitialCloseButton";

    /// <summary>Above the HUD, the menus and the fade panel.</summary>
    private const int SortOrder = 200;

    private float closeButtonDelay;
    private float shownAt;
    private float timeScaleBefore = 1f;
    private string[]? exclusiveBefore;
    // The mixer's levels in decibels when the card came up (none without a sound manager).
    private (float Ambient, float Effects)? levelsBefore;

    // What the game still hears while the card is up: its own close, and the window's own keys.
    private static readonly string[] Heard = [InputButtons.CloseInterstitial, InputButtons.ToggleFullscreen, InputButtons.Screenshot];
    private bool closed;
    private int shownCountdown = -1;
    private Button closeButton = null!;
    private Label countdown = null!;

    /// <summary>Whether the close button is shown yet.</summary>
    public bool CanClose => closeButton.GameObject.ActiveSelf;

    /// <summary>The tip on the card.</summary>
    public string Tip { get; private set; } = "";

    /// <summary>Builds the card in the active scene and freezes the game.</summary>
    public static InterstitialCard Show(string tip, float closeButtonDelay)
    {
        var canvas = UiFactory.CreateCanvas(ObjectName, SortOrder);
        var card = canvas.GameObject.AddComponent<InterstitialCard>();
        card.Build(canvas, tip, closeButtonDelay);
        return card;
    }

    private void Build(Canvas canvas, string tip, float delay)
    {
        Tip = tip;
        closeButtonDelay = delay;
        shownAt = Time.RealtimeSinceStartup;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        // Frozen time stops movement; this stops the presses that do not need time (a jump, a
        // crouch, a save-and-exit) from acting behind the card.
        var input = Platform.Hosting.Engine.Current.Input;
        exclusiveBefore = input.ExclusiveButtons;
        input.ExclusiveButtons = Heard;
        levelsBefore = Silence();

        // The card needs the pointer: a shown modal panel releases a captured cursor.
        var backdrop = UiFactory.CreateImage("InterstitialBackdrop", canvas.Transform, new Vector4(0.02f, 0.02f, 0.018f, 0.97f));
        backdrop.GetComponent<RectTransform>()!.StretchToParent();
        backdrop.GameObject.AddComponent<ModalPanel>();

        var panel = UiFactory.CreateImage("InterstitialPanel", backdrop.Transform, UiFactory.PanelColor);
        panel.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180f, 640f));

        var title = UiFactory.CreateLabel("InterstitialTitle", panel.Transform, "A NOTE FROM THE HALLS", 44f, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.Color = UiFactory.DimTextColor;
        title.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1060f, 80f));

        var text = UiFactory.CreateLabel("InterstitialTip", panel.Transform, tip, 46f, TextAlignment.MiddleCenter);
        text.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(1020f, 260f));

        countdown = UiFactory.CreateLabel("InterstitialCountdown", panel.Transform, "", 30f, TextAlignment.MiddleCenter);
        countdown.Color = UiFactory.DimTextColor;
        countdown.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(800f, 60f));

        closeButton = UiFactory.CreateButton(CloseButtonName, panel.Transform, "Back to the halls", InputButtons.CloseInterstitial);
        closeButton.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(420f, 80f));
        closeButton.OnClick.AddListener(Close);
        closeButton.GameObject.SetActive(false);

        // A scene without an event system could never click the button away.
        if (Platform.Hosting.Engine.Current.UI.CurrentEventSystem == null)
            UiFactory.CreateEventSystem("InterstitialEventSystem").Transform.SetParent(canvas.Transform, false);
        UpdateCountdown();
    }

    protected override void Update()
    {
        // Escape (or the pad's back button) reaches the card only once its button is offered.
        if (CanClose && InputSystem.GetButtonDown(InputButtons.CloseInterstitial)) Close();
        else UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (closed || CanClose) return;
        float left = closeButtonDelay - (Time.RealtimeSinceStartup - shownAt);
        if (left <= 0f)
        {
            countdown.GameObject.SetActive(false);
            closeButton.GameObject.SetActive(true);
            return;
        }
        int seconds = (int)MathF.Ceiling(left);
        if (seconds == shownCountdown) return; // the text changes once a second, not every frame
        shownCountdown = seconds;
        countdown.Text = "You can close this in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>Takes the card down and lets the game run again.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        GiveBack();
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // Gone with its scene while still shown: the next scene must not start frozen.
        if (!closed)
        {
            closed = true;
            GiveBack();
        }
    }

    private void GiveBack()
    {
        Time.TimeScale = timeScaleBefore;
        Platform.Hosting.Engine.Current.Input.ExclusiveButtons = exclusiveBefore;
        if (levelsBefore is var (ambient, effects) && SoundManager.instance is { } sound)
        {
            sound.Mixer.SetFloat(AmbientVolumeParameter, ambient);
            sound.Mixer.SetFloat(EffectsVolumeParameter, effects);
        }
        levelsBefore = null;
    }

    private const string AmbientVolumeParameter = "AmbientSoundVolume", EffectsVolumeParameter = "SoundEffectsVolume";

    /// <summary>Silences both groups and returns the levels they had.</summary>
    private static (float, float)? Silence()
    {
        if (SoundManager.instance is not { } sound) return null;
        var mixer = sound.Mixer;
        if (!mixer.GetFloat(AmbientVolumeParameter, out float ambient) || !mixer.GetFloat(EffectsVolumeParameter, out float effects)) return null;
        sound.PauseAllSound();
        return (ambient, effects);
    }
}
