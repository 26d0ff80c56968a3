using System.Numerics;
using Greyhalls.Game.Content.Icons;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>The name of the canvas that holds the play interface's containers.</summary>
    public const string PlayCanvasName = "Canvas";

    /// <summary>The aiming dot's scene-object name, a direct child of <see cref="PlayCanvasName"/>.</summary>
    public const string CrosshairName = "Crosshair";

    /// <summary>
    /// A small light dot at the centre of the view, over a slightly larger dark one so that it reads
    /// on the pale wallpaper and in the dark alike: what lies under it is what the aiming ray meets.
    /// (The icon's dot fills a tenth of its picture, hence the large rectangles.)
    /// </summary>
    public static Image Crosshair()
    {
        var atlas = Engine.Current.Resources.Load<SpriteAtlas>(IconAtlas.ResourcePath);
        var canvas = GameObject.Find(PlayCanvasName)?.GetComponent<Canvas>() ?? UiFactory.CreateCanvas(PlayCanvasName, sortOrder: 2);
        var ring = UiFactory.CreateImage(CrosshairName, canvas.Transform, new Vector4(0f, 0f, 0f, 0.45f), atlas?.GetSprite(IconNames.Crosshair));
        ring.RaycastTarget = false;
        ring.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var dot = UiFactory.CreateImage("Dot", ring.Transform, new Vector4(0.96f, 0.94f, 0.86f, 0.9f), atlas?.GetSprite(IconNames.Crosshair));
        dot.RaycastTarget = false;
        dot.GetComponent<RectTransform>()!.StretchToParent(16f);
        return ring;
    }
}
