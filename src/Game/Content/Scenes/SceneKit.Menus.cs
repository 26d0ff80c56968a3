/*
 * Builds the on-screen interface of the menus and playable scenes in code: the captions area, the
 * pause dialog, the settings panel with its key-binding dialog, and the main menu, along with the
 * glow and tone-curve volume and the menu camera's sway. The public methods each create a canvas
 * or object, fill it through the private row and dialog helpers, and end by attaching the
 * component that runs the result. Both the pause menu and the main menu call SettingsDialog, which
 * in turn adds the keys row and its dialog. Positions are fixed offsets from a parent's corner or
 * edge, so the helpers' sizes and the callers' numbers must change together.
 */
using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>
    /// Partly transparent, so the scene or menu beneath a dialog is darkened but still visible
    /// around its panel.
    /// </summary>
    private static readonly Vector4 DimBackdrop = new(0f, 0f, 0f, 0.62f);
    private static readonly Vector4 HeadingColor = new(0.93f, 0.88f, 0.70f, 1f);
    private static readonly Vector4 RuleColor = new(0.72f, 0.66f, 0.45f, 0.55f);

    /// <summary>
    /// The scene's global volume (tagged "GlobalVolume") with the glow and the tone curve that the
    /// visual-effects setting switches. Kept gentle: lamps and bright panels bloom a little, and the
    /// curve only rounds off what would clip.
    /// </summary>
    public static PostProcessVolume GlobalVolume()
    {
        // Each call creates a new tagged object, and DangerLight calls this itself to add its own
        // effects to the same profile. A scene therefore calls one or the other: calling both
        // would leave two volumes under one tag.
        var go = new GameObject("GlobalVolume") { Tag = Tags.GlobalVolume };
        var volume = go.AddComponent<PostProcessVolume>();
        var bloom = volume.Profile.Add<Bloom>();
        // Only what is brighter than 1 spills into the glow, so ordinary surfaces stay crisp while
        // lamps and emissive panels bloom. The tint's lower blue (0.8) warms that glow.
        bloom.Threshold = 1f;
        bloom.Intensity = 0.55f;
        bloom.Scatter = 0.7f;
        bloom.Tint = new Vector4(1f, 0.94f, 0.8f, 1f);
        volume.Profile.Add<Tonemapping>().Mode = TonemappingMode.Neutral;
        return volume;
    }

    /// <summary>The menu's view breathes: a slow sway of a few centimetres, so the backdrop is a place and not a picture.</summary>
    public static void MenuSway(Camera camera)
    {
        var sway = camera.GameObject.AddComponent<Player.CameraIdleAnimation>();
        sway.moveAmount = 0.06f;
        sway.frequency = 0.35f;
    }

    /// <summary>The caption area above the bottom of the screen: two lines, each on a dark band, hidden until a caption comes.</summary>
    public static Subtitles SubtitlesArea()
    {
        // Sort order 15 lies between the main menu's 10 and the pause canvas's 20, so the pause
        // menu's dimmed backdrop covers the captions.
        var canvas = UiFactory.CreateCanvas("SubtitlesCanvas", sortOrder: 15);
        var subtitles = canvas.GameObject.AddComponent<Subtitles>();
        subtitles.lines = new Label[2];
        for (int i = 0; i < 2; i++)
        {
            var band = UiFactory.CreateImage("SubtitleBand" + i.ToString(CultureInfo.InvariantCulture), canvas.Transform, new Vector4(0f, 0f, 0f, 0.6f));
            // The band is only a background, so it must not catch clicks meant for something under
            // it.
            band.RaycastTarget = false;
            band.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 170f - i * 62f), new Vector2(1200f, 56f));
            var line = UiFactory.CreateLabel("Subtitle", band.Transform, "", 34f, TextAlignment.MiddleCenter);
            line.GetComponent<RectTransform>()!.StretchToParent(6f);
            // A band has room for a single row of text, so a caption that is too long must be
            // split before it gets here.
            line.Wrap = false;
            subtitles.lines[i] = line;
            // The label is the band's child, so switching the band off hides both. Whatever shows
            // a caption has to activate the label's parent, as setting the text alone leaves it
            // invisible.
            band.GameObject.SetActive(false);
        }
        return subtitles;
    }

    /// <summary>The pause dialog and the settings panel of a playable scene, with their controller.</summary>
    public static PauseMenuController PauseMenu()
    {
        var canvas = UiFactory.CreateCanvas("PauseCanvas", sortOrder: 20);
        var dialog = Dialog("PauseDialog", canvas.Transform, new Vector2(640f, 600f), "Paused");
        // Child 1 is the panel by Dialog's construction order; child 0 is the backdrop. Content
        // put under the backdrop or the root would lose the panel's coordinates.
        var panel = dialog.Transform.GetChild(1);
        // The three arrays are matched by index, and the loop runs over the length of this one, so
        // an entry must be added to or removed from all of them together.
        string[] inputs = [InputButtons.ClosePauseDialog, InputButtons.Settings, InputButtons.BackToMainMenu];
        string[] names = ["ResumeButton", "SettingsButton", "BackToMainMenuButton"];
        string[] captions = ["Resume", "Settings", "Save and quit to menu"];
        for (int i = 0; i < inputs.Length; i++)
        {
            var b = MenuButton(names[i], panel, captions[i], inputs[i]);
            // The buttons' top edges fall at 170, 274 and 378 below the panel's top, and the last
            // ends at 458. The hint begins at 520 in this 600-high panel, so a fourth button (482
            // to 562) would run into it.
            b.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f - i * 104f), new Vector2(460f, 80f));
            // The pointer comes free over "Resume": a click straight after pausing goes back to play.
            if (i == 0) dialog.GetComponent<ModalPanel>()!.PointerHome = b;
        }
        var hint = UiFactory.CreateLabel("Hint", panel, "Your place is saved when you quit to the menu.", 24f, TextAlignment.MiddleCenter);
        hint.Color = UiFactory.DimTextColor;
        hint.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(560f, 40f));
        // Made after the pause dialog on the same canvas, so the settings lie over it when both
        // are shown.
        SettingsDialog(canvas.Transform);
        // The controller gets its own object, outside the canvas, and is attached only once both
        // dialogs exist.
        return new GameObject("PauseMenu").AddComponent<PauseMenuController>();
    }

    /// <summary>
    /// "SettingsDialog": the six settings on the left, the desktop's own on the right, and a close
    /// button. Every control starts at its default; the menu's controller sets the stored values.
    /// </summary>
    public static GameObject SettingsDialog(Transform parent)
    {
        // Nothing here keeps or returns the individual controls, only the dialog's root, so the
        // object names passed below are what identifies them. Treat those names as part of the
        // contract when moving or rewording rows.
        var dialog = Dialog("SettingsDialog", parent, new Vector2(1560f, 880f), "Settings");
        var panel = dialog.Transform.GetChild(1);
        Column(panel, "SoundAndPicture", "Sound and picture", 70f);
        Column(panel, "DisplayAndComfort", "Display and comfort", 830f);

        // Gives a row's vertical middle, measured down from the panel's top edge: Row(0) is -240
        // and Row(6) is -768. Both columns share it, so rows with the same index line up across
        // the panel.
        float Row(int i) => -240f - i * 88f;
        SliderRow(panel, 70f, Row(0), "Ambient sound", "AmbientSoundSlider", 0f, 1f, SettingsPanelController.DEFAULT_VOLUME, Percent);
        SliderRow(panel, 70f, Row(1), "Sound effects", "SoundEffectsSlider", 0f, 1f, SettingsPanelController.DEFAULT_VOLUME, Percent);
        SliderRow(panel, 70f, Row(2), "Mouse sensitivity", "MouseSensitivitySlider", 0.5f, 15f, SettingsPanelController.DEFAULT_MOUSE_SENSITIVITY, v => v.ToString("0.0", CultureInfo.InvariantCulture));
        ToggleRow(panel, 70f, Row(3), "Visual effects", "VisualEffectsToggle", "Glow and tone curve", true);
        DropdownRow(panel, 70f, Row(4), "Resolution", "ResolutionDropdown", ["720 lines", "1080 lines", "Native"]);
        DropdownRow(panel, 70f, Row(5), "Frame rate", "TargetFPSDropdown", ["35 fps", "60 fps", "Match the screen"]);
        ToggleRow(panel, 70f, Row(6), "Tip cards", "InterstitialsToggle", "Now and then in a level", true);

        DropdownRow(panel, 830f, Row(0), "Window", "WindowModeDropdown", ["Windowed", "Borderless full screen"]);
        SliderRow(panel, 830f, Row(1), "Field of view", "FieldOfViewSlider", SettingsPanelController.MIN_FIELD_OF_VIEW, SettingsPanelController.MAX_FIELD_OF_VIEW, SettingsPanelController.DEFAULT_FIELD_OF_VIEW, v => v.ToString("0", CultureInfo.InvariantCulture) + "°", wholeNumbers: true);
        ToggleRow(panel, 830f, Row(2), "Look", "InvertLookYToggle", "Invert up and down", false);
        ToggleRow(panel, 830f, Row(3), "Flashing", "ReduceFlashingToggle", "Reduce flashing", false);
        ToggleRow(panel, 830f, Row(4), "Subtitles", "SubtitlesToggle", "Show captions", false);

        KeysRow(panel, parent, 830f, Row(5));

        // Bottom right, under the shorter right-hand column: the left one reaches the bottom.
        var close = MenuButton("CloseSettingsButton", panel, "Close", InputButtons.CloseSettingsDialog);
        // The button spans 40 to 116 above the bottom, which is level with the left column's last
        // row. It fits because it starts at x = 950, while the left column ends at 730 and the
        // right one's last row is higher up, at -680.
        close.GetComponent<RectTransform>()!.SetAnchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-250f, 40f), new Vector2(360f, 76f));
        return dialog;
    }

    /// <summary>
    /// The "Keys" row of the settings panel and the "ControlsDialog" it opens, above the panel, whose
    /// rows the <see cref="KeyBindingsPanel"/> makes from the host's bindings.
    /// </summary>
    private static void KeysRow(Transform panel, Transform parent, float x, float y)
    {
        var row = UiFactory.CreateElement("ControlsRow", panel);
        // Stretched over the whole panel, so x and y mean the same here as in the other rows,
        // while the label and the button still hang under one object that can be handed over as a
        // unit.
        row.StretchToParent();
        RowLabel(row.Transform, x, y, "Keys");
        // No input name is given, here or for the reset button: both are passed by reference to
        // the KeyBindingsPanel instead. "Back" does carry one.
        var open = MenuButton("ControlsButton", row.Transform, "Change keys", null, 28f);
        open.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x + 260f, y), new Vector2(400f, 54f));

        // Placed under the settings dialog's parent, not inside its panel, and created after it,
        // so it is a separate modal dialog that covers the settings.
        var dialog = Dialog("ControlsDialog", parent, new Vector2(900f, 960f), "Keys");
        var inner = dialog.Transform.GetChild(1);
        var rows = UiFactory.CreateElement("Rows", inner);
        // Left empty for the key rows. The area ends 770 below the panel's top and the status line
        // starts at 786, so taller content than 620 would meet the status text.
        rows.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(740f, 620f));
        var status = UiFactory.CreateLabel("Status", inner, "", 26f, TextAlignment.MiddleCenter);
        status.Color = HeadingColor;
        status.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(820f, 44f));
        var reset = MenuButton("ResetKeysButton", inner, "Reset to defaults", null, 28f);
        reset.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-190f, 40f), new Vector2(340f, 72f));
        var back = MenuButton("CloseControlsButton", inner, "Back", InputButtons.CloseControlsDialog, 28f);
        back.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(190f, 40f), new Vector2(340f, 72f));

        // Lives on an object of its own, so deactivating the dialog does not deactivate this
        // component. The references are set after it has been attached, so it cannot use them any
        // earlier than that.
        var keys = new GameObject("KeyBindingsPanel").AddComponent<KeyBindingsPanel>();
        keys.dialog = dialog;
        keys.controlsRow = row.GameObject;
        keys.controlsButton = open;
        keys.resetButton = reset;
        keys.rows = rows;
        keys.status = status;
    }

    /// <summary>The warm light a menu button takes while the pointer or the keyboard's focus is on it: the focus must be plain to see.</summary>
    public static readonly System.Numerics.Vector4 FocusTint = new(2.1f, 1.95f, 1.45f, 1f);

    /// <summary>A button of the menus, marked clearly while focused.</summary>
    public static Button MenuButton(string name, Transform parent, string caption, string? inputButtonName = null, float fontSize = 32f)
    {
        // A null inputButtonName makes a button without a named input, which the caller must then
        // wire by reference. Creating menu buttons here instead of through UiFactory directly is
        // what gives them the focus tint.
        var b = UiFactory.CreateButton(name, parent, caption, inputButtonName, fontSize);
        b.HighlightedTint = FocusTint;
        return b;
    }

    /// <summary>
    /// Turns a fraction into a whole percentage: 0.456 gives 45.6, then "46%". Exact halves go to
    /// the even number, so 0.125 gives "12%". The invariant culture keeps the digits the same on
    /// every system.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// A dialog: a full-screen dim backdrop (child 0, which also keeps clicks off what lies beneath)
    /// and a centred dark panel (child 1) with its heading. Marked modal, so the cursor is free while
    /// it is shown.
    /// </summary>
    private static GameObject Dialog(string name, Transform parent, Vector2 size, string heading)
    {
        var root = UiFactory.CreateElement(name, parent);
        root.StretchToParent();
        // PauseMenu fetches this component from the returned root to set its pointer home, so it
        // must stay on the root and not move to the panel.
        root.GameObject.AddComponent<ModalPanel>();
        // Must be created before the panel: callers reach the panel with GetChild(1), and the
        // backdrop has to be drawn behind it.
        var dim = UiFactory.CreateImage("Backdrop", root.Transform, DimBackdrop);
        dim.GetComponent<RectTransform>()!.StretchToParent();
        // Opaque, unlike the panels over play: a dialog opened over a menu would otherwise show that
        // menu's title and buttons through its own labels.
        var panel = UiFactory.CreateImage("Panel", root.Transform, new Vector4(UiFactory.PanelColor.X, UiFactory.PanelColor.Y, UiFactory.PanelColor.Z, 1f));
        panel.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var title = UiFactory.CreateLabel("Title", panel.Transform, heading, 56f, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.Color = HeadingColor;
        title.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(size.X - 80f, 80f));
        var rule = UiFactory.CreateImage("Rule", panel.Transform, RuleColor);
        rule.RaycastTarget = false;
        // The title takes 40 to 120 below the panel's top and this line ends at 128, so a dialog's
        // own content has to start lower than that.
        rule.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(size.X - 120f, 2f));
        return root.GameObject;
    }

    /// <summary>
    /// The heading ends 210 below the panel's top, exactly where the first row's 60-high label
    /// begins (its middle is at 240). Its width of 660 is also the full width of a row.
    /// </summary>
    private static void Column(Transform panel, string name, string heading, float x)
    {
        var label = UiFactory.CreateLabel(name, panel, heading, 30f);
        label.Uppercase = true;
        label.Color = UiFactory.DimTextColor;
        label.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -160f), new Vector2(660f, 50f));
    }

    /// <summary>
    /// The pivot's 0.5 makes y the middle of the row, so labels, sliders and dropdowns of different
    /// heights stay aligned on one line. The label is 250 wide and the controls start at x + 260.
    /// Its object is named after the caption, so rewording a caption renames it.
    /// </summary>
    private static Label RowLabel(Transform panel, float x, float y, string caption)
    {
        var label = UiFactory.CreateLabel(caption + "Label", panel, caption, 30f);
        label.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x, y), new Vector2(250f, 60f));
        return label;
    }

    /// <summary>
    /// Across the row come the label, the slider from x + 260 to x + 560, and the readout from x +
    /// 570 to x + 660. The function passed as shown formats both the first text and every later
    /// one, so the two cannot differ in style.
    /// </summary>
    private static void SliderRow(Transform panel, float x, float y, string caption, string name, float min, float max, float value, Func<float, string> shown, bool wholeNumbers = false)
    {
        RowLabel(panel, x, y, caption);
        var slider = UiFactory.CreateSlider(name, panel, min, max, value);
        slider.WholeNumbers = wholeNumbers;
        slider.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x + 260f, y), new Vector2(300f, 32f));
        // Reads the value back from the slider, after WholeNumbers is set, so the text shows what
        // the slider holds and not merely what was asked for.
        var readout = UiFactory.CreateLabel(name + "Value", panel, shown(slider.Value), 28f, TextAlignment.MiddleRight);
        readout.Color = UiFactory.DimTextColor;
        readout.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x + 570f, y), new Vector2(90f, 60f));
        // Keeps the readout in step with later changes, including those that come from stored
        // settings, as far as the slider raises its event for them.
        slider.OnValueChanged.AddListener(v => readout.Text = shown(v));
    }

    /// <summary>
    /// The caption names the row on the left, while toggleCaption is the text beside the switch
    /// itself, such as "Flashing" and "Reduce flashing".
    /// </summary>
    private static void ToggleRow(Transform panel, float x, float y, string caption, string name, string toggleCaption, bool isOn)
    {
        RowLabel(panel, x, y, caption);
        var toggle = UiFactory.CreateToggle(name, panel, toggleCaption, isOn, 28f);
        toggle.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x + 260f, y), new Vector2(400f, 40f));
    }

    /// <summary>
    /// Takes no starting choice, unlike the slider and toggle rows, so the selection has to be set
    /// from elsewhere once the control exists.
    /// </summary>
    private static void DropdownRow(Transform panel, float x, float y, string caption, string name, string[] options)
    {
        RowLabel(panel, x, y, caption);
        var dropdown = UiFactory.CreateDropdown(name, panel, options);
        dropdown.FontSize = 28f;
        dropdown.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x + 260f, y), new Vector2(400f, 54f));
    }

    /// <summary>
    /// The main menu's interface: the title, the button column (New Game, Continue, Choose Level,
    /// Settings, Exit), the community button, the new-game confirmation and the settings panel.
    /// </summary>
    public static MainMenuController MainMenuInterface()
    {
        // The order of creation is the order of drawing: the shade comes first to lie behind the
        // text, and the dialogs come last to cover the title and buttons.
        var canvas = UiFactory.CreateCanvas("MainMenuCanvas", sortOrder: 10);
        // A soft dark band behind the column keeps the text readable over the lit backdrop.
        var band = UiFactory.CreateImage("Shade", canvas.Transform, new Vector4(0f, 0f, 0f, 0.45f));
        band.RaycastTarget = false;
        var brt = band.GetComponent<RectTransform>()!;
        // Stretches by fractions of the canvas, here the left 36% at full height, so the shade
        // scales with the screen while the buttons keep fixed offsets. On a canvas 1920 wide it
        // would reach 691, past the buttons' right edge at 570.
        brt.SetStretch(new Vector2(0f, 0f), new Vector2(0.36f, 1f));

        var title = UiFactory.CreateLabel("Title", canvas.Transform, "GREYHALLS", 120f);
        title.Bold = true;
        title.Color = HeadingColor;
        title.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(130f, -150f), new Vector2(1100f, 150f));
        var tagline = UiFactory.CreateLabel("Tagline", canvas.Transform, "The lights are on. Nobody is here.", 32f);
        tagline.Color = UiFactory.DimTextColor;
        tagline.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(136f, -300f), new Vector2(1100f, 50f));

        // Matched by index, like the pause menu's arrays. The input name, not the caption, ties a
        // button to its action: the third shows "Lobby Hall" and passes InputButtons.ChooseLevel.
        string[] names = ["NewGameButton", "ContinueButton", "ChooseLevelButton", "SettingsButton", "ExitButton"];
        string[] inputs = [InputButtons.NewGame, InputButtons.Continue, InputButtons.ChooseLevel, InputButtons.Settings, InputButtons.Exit];
        string[] captions = ["New Game", "Continue", "Lobby Hall", "Settings", "Exit"];
        for (int i = 0; i < names.Length; i++)
        {
            var b = MenuButton(names[i], canvas.Transform, captions[i], inputs[i], 34f);
            b.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(130f, -420f - i * 100f), new Vector2(440f, 80f));
        }
        var community = MenuButton("JoinDiscord", canvas.Transform, "Community", InputButtons.JoinDiscord, 28f);
        community.GetComponent<RectTransform>()!.SetAnchor(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-60f, 56f), new Vector2(260f, 64f));
        var hint = UiFactory.CreateLabel("Hint", canvas.Transform, "Mouse, arrow keys or gamepad · Esc closes a panel", 24f);
        hint.Color = UiFactory.DimTextColor;
        hint.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(136f, 56f), new Vector2(800f, 40f));

        var dialog = Dialog("NewGameDialog", canvas.Transform, new Vector2(980f, 470f), "Start a new game?");
        var panel = dialog.Transform.GetChild(1);
        var body = UiFactory.CreateLabel("Message", panel, "Every level's progress and everything you carry will be lost.", 32f, TextAlignment.MiddleCenter);
        body.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(860f, 110f));
        // Uses a different input name from the column's "New Game" button, so asking for a new
        // game and confirming the loss of progress remain two separate actions.
        var yes = MenuButton("StartNewGameButton", panel, "Start over", InputButtons.StartNewGameConfirmation);
        yes.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-200f, 56f), new Vector2(340f, 80f));
        var no = MenuButton("CancelNewGameButton", panel, "Cancel", InputButtons.CloseNewGameDialog);
        no.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(340f, 80f));

        // Shares the canvas with the new-game dialog and is created after it, so it would lie on
        // top if both were open.
        SettingsDialog(canvas.Transform);
        new GameObject("FPSLimiter").AddComponent<FPSLimiter>();
        return new GameObject("MainMenu").AddComponent<MainMenuController>();
    }
}
