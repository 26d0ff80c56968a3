using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>
    /// The black panel every scene fades through, on top of everything: a message label (child 0)
    /// and a loading progress label (child 1), both hidden until a scene change shows them.
    /// </summary>
    public static void FadePanel()
    {
        var canvas = UiFactory.CreateCanvas("FadeCanvas", sortOrder: 100);
        var panel = UiFactory.CreateImage("FadeInPanel", canvas.Transform, new Vector4(0f, 0f, 0f, 1f));
        panel.GetComponent<RectTransform>()!.StretchToParent();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 1f;
        // The panel only hides the world; it must not swallow clicks meant for menus beneath it
        // once it has faded out (a leave switches the event system off instead).
        group.BlocksRaycasts = false;
        panel.RaycastTarget = false;

        var message = UiFactory.CreateLabel("InfoMessage", panel.Transform, "", 54f, TextAlignment.MiddleCenter);
        message.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(1600f, 120f));
        message.GameObject.SetActive(false);
        var progress = UiFactory.CreateLabel("LoadingProgress", panel.Transform, "0%", 34f, TextAlignment.MiddleCenter);
        progress.Color = UiFactory.DimTextColor;
        progress.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(400f, 60f));
        progress.GameObject.SetActive(false);
    }

    /// <summary>
    /// The play interface: the event system and, on "Canvas", the crouch and sprint buttons in
    /// "ContainerInput", whose child "Image" shows what they will do next. On a desktop they double
    /// as a reminder of the posture.
    /// </summary>
    public static Canvas PlayInterface()
    {
        UiFactory.CreateEventSystem();
        var canvas = PlayCanvas();
        var input = InputContainer(canvas);
        var atlas = Engine.Current.Resources.Load<SpriteAtlas>(Icons.IconAtlas.ResourcePath);
        IconButton("CrouchButton", InputButtons.Crouch, atlas?.GetSprite("crouch"), input, new Vector2(-60f, 60f));
        IconButton("SprintButton", InputButtons.Sprint, atlas?.GetSprite("sprint"), input, new Vector2(-190f, 60f));
        return canvas;
    }

    /// <summary>
    /// A new "Canvas", the play interface's own canvas: its direct children are the containers of
    /// play (input, stats, inventory, crosshair) and the panels beside them, which the intro hides
    /// and then shows again by name. The pieces of the interface are given it as they are built.
    /// </summary>
    /// <remarks>Drawn in the inventory's place among the canvases: above the checkpoint note, below subtitles and the pause.</remarks>
    public static Canvas PlayCanvas() => UiFactory.CreateCanvas(Flow.IntroCutScene.CANVAS, sortOrder: 10);

    /// <summary>"ContainerInput" on the play canvas: the on-screen controls of play, shown and hidden together.</summary>
    public static Transform InputContainer(Canvas canvas)
    {
        var found = canvas.Transform.Find("ContainerInput");
        if (found != null) return found;
        var input = UiFactory.CreateElement("ContainerInput", canvas.Transform);
        input.StretchToParent();
        return input.Transform;
    }

    private static void IconButton(string name, string input, Sprite? icon, Transform parent, Vector2 fromBottomRight)
    {
        var button = UiFactory.CreateButton(name, parent, "", input);
        var rt = button.GetComponent<RectTransform>()!;
        rt.SetAnchor(new Vector2(1f, 0f), new Vector2(1f, 0f), fromBottomRight, new Vector2(104f, 104f));
        var bg = button.GetComponent<Image>()!;
        bg.Color = new Vector4(0.08f, 0.08f, 0.07f, 0.55f);
        var image = UiFactory.CreateImage("Image", button.Transform, new Vector4(0.92f, 0.9f, 0.82f, 0.85f), icon);
        image.GetComponent<RectTransform>()!.StretchToParent(16f);
        image.RaycastTarget = false;
    }
}
