using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Flow;

/// <summary>
/// The settings panel's list of keys ("ControlsDialog"): one row per rebindable action with the key
/// it answers to; a click on a key listens for the next key pressed, a refused key is said why, and
/// one button puts every key back.
/// </summary>
/// <remarks>
/// The rows come from the host's <see cref="IKeyBindings"/>; a host without a keyboard has none, and
/// then the panel's button is not offered at all. The texts are redrawn only when the bindings change.
/// </remarks>
public sealed class KeyBindingsPanel : Component
{
    public const string LISTEN_PROMPT = "Press a key for {0}. Esc keeps the old one.";

    public GameObject dialog = null!;
    public GameObject controlsRow = null!;
    public Button controlsButton = null!;
    public Button resetButton = null!;
    public RectTransform rows = null!;
    public Label status = null!;

    private IKeyBindings? bindings;
    private readonly List<(string Action, Label Key)> keyLabels = new();
    private int shownVersion = -1;

    protected override void Start()
    {
        bindings = Engine.Current.Input.KeyBindings;
        dialog.SetActive(false);
        if (bindings == null)
        {
            controlsRow.SetActive(false);
            return;
        }
        controlsButton.OnClick.AddListener(Open);
        resetButton.OnClick.AddListener(() =>
        {
            SoundManager.instance?.PlayMenuButtonSound();
            bindings.ResetToDefaults();
        });
        for (int i = 0; i < bindings.Actions.Count; i++) AddRow(i, bindings.Actions[i]);
    }

    private void AddRow(int i, string action)
    {
        float y = -i * 62f;
        var caption = UiFactory.CreateLabel(action + "Caption", rows.Transform, bindings!.Caption(action), 28f);
        caption.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, y), new Vector2(420f, 54f));
        var button = Content.Scenes.SceneKit.MenuButton(action + "Key", rows.Transform, bindings.KeyName(action), null, 28f);
        button.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(440f, y), new Vector2(300f, 54f));
        button.OnClick.AddListener(() =>
        {
            SoundManager.instance?.PlayMenuButtonSound();
            bindings.Listen(action);
        });
        keyLabels.Add((action, button.Transform.GetChild(0).GameObject.GetComponent<Label>()!));
    }

    private void Open()
    {
        SoundManager.instance?.PlayMenuButtonSound();
        dialog.SetActive(true);
    }

    protected override void Update()
    {
        if (bindings == null) return;
        if (InputSystem.GetButtonDown(InputButtons.CloseControlsDialog) && dialog.ActiveSelf)
        {
            SoundManager.instance?.PlayMenuButtonSound();
            dialog.SetActive(false);
        }
        // A panel closed while listening must not take the next key pressed in play.
        if (!dialog.ActiveInHierarchy && bindings.Listening != null) bindings.Cancel();
        if (bindings.Version != shownVersion) Refresh();
    }

    private void Refresh()
    {
        shownVersion = bindings!.Version;
        foreach (var (action, label) in keyLabels)
            label.Text = bindings.Listening == action ? "…" : bindings.KeyName(action);
        status.Text = bindings.Listening is string a
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LISTEN_PROMPT, bindings.Caption(a).ToLowerInvariant())
            : bindings.LastRefusal ?? "";
    }

    /// <summary>The key shown on an action's row (for tests).</summary>
    internal string ShownKey(string action) => keyLabels.Find(k => k.Action == action).Key.Text;
}
