using System.Numerics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI.OnScreen;

namespace Greyhalls.Platform.UI;

/// <summary>
/// Builds the usual user-interface objects on the running engine, each with a rect transform,
/// parented and named, in the dark style the game's panels share. Lay them out afterwards through
/// their <see cref="RectTransform"/>.
/// </summary>
public static class UiFactory
{
    /// <summary>Panel and button colours of the game's interface.</summary>
    public static readonly Vector4 PanelColor = new(0.055f, 0.06f, 0.055f, 0.92f);
    public static readonly Vector4 ButtonColor = new(0.16f, 0.17f, 0.155f, 0.96f);
    public static readonly Vector4 TextColor = new(0.86f, 0.85f, 0.80f, 1f);
    public static readonly Vector4 DimTextColor = new(0.58f, 0.58f, 0.54f, 1f);

    /// <summary>A root object with a canvas scaled from a 1920x1080 layout.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A root object carrying the event system that feeds pointer events to the canvases.</summary>
    public static EventSystem CreateEventSystem(string name = "EventSystem") => new GameObject(name).AddComponent<EventSystem>();

    /// <summary>An empty element under <paramref name="parent"/>.</summary>
    public static RectTransform CreateElement(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    public static Image CreateImage(string name, Transform parent, Vector4 color, Sprite? sprite = null)
    {
        var image = CreateElement(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A background panel filling its parent.</summary>
    public static Image CreatePanel(string name, Transform parent)
    {
        var image = CreateImage(name, parent, PanelColor);
        image.GetComponent<RectTransform>()!.StretchToParent();
        return image;
    }

    public static Label CreateLabel(string name, Transform parent, string text, float fontSize = 32f, TextAlignment alignment = TextAlignment.MiddleLeft)
    {
        var label = CreateElement(name, parent).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = TextColor;
        return label;
    }

    /// <summary>
    /// A button: a background image, a child label "Text" filling it and, when
    /// <paramref name="inputButtonName"/> is given, an on-screen button reporting that name.
    /// </summary>
    public static Button CreateButton(string name, Transform parent, string caption, string? inputButtonName = null, float fontSize = 32f)
    {
        var bg = CreateImage(name, parent, ButtonColor);
        bg.GetComponent<RectTransform>()!.SizeDelta = new Vector2(360f, 72f);
        var button = bg.GameObject.AddComponent<Button>();
        if (caption.Length > 0)
        {
            var label = CreateLabel("Text", bg.Transform, caption, fontSize, TextAlignment.MiddleCenter);
            label.GetComponent<RectTransform>()!.StretchToParent(8f);
        }
        if (inputButtonName != null) bg.GameObject.AddComponent<OnScreenButton>().ButtonName = inputButtonName;
        return button;
    }

    public static Slider CreateSlider(string name, Transform parent, float min = 0f, float max = 1f, float value = 0f)
    {
        var slider = CreateElement(name, parent).GameObject.AddComponent<Slider>();
        slider.GetComponent<RectTransform>()!.SizeDelta = new Vector2(420f, 36f);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A slider that only shows a value: no handle, no interaction.</summary>
    public static Slider CreateBar(string name, Transform parent, Vector4 fillColor, float max = 100f)
    {
        var bar = CreateSlider(name, parent, 0f, max, max);
        bar.Interactable = false;
        bar.ShowHandle = false;
        bar.FillColor = fillColor;
        bar.DisabledTint = Vector4.One;
        bar.GetComponent<RectTransform>()!.SizeDelta = new Vector2(360f, 14f);
        return bar;
    }

    /// <summary>A toggle with its caption in a child label "Label" to the right of the box.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string caption, bool isOn = false, float fontSize = 30f)
    {
        var rt = CreateElement(name, parent);
        rt.SizeDelta = new Vector2(420f, 44f);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(isOn);
        var label = CreateLabel("Label", rt.Transform, caption, fontSize);
        var lrt = label.GetComponent<RectTransform>()!;
        lrt.SetStretch(Vector2.Zero, Vector2.One);
        lrt.SizeDelta = new Vector2(-60f, 0f);
        lrt.AnchoredPosition = new Vector2(30f, 0f);
        return toggle;
    }

    public static Dropdown CreateDropdown(string name, Transform parent, IEnumerable<string> options, int value = 0)
    {
        var rt = CreateElement(name, parent);
        rt.SizeDelta = new Vector2(420f, 56f);
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }
}
