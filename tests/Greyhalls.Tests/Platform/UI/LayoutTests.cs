using System.Numerics;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Platform.UI;

public sealed class LayoutTests
{
    public static TheoryData<int, int, float> ScaleCases => new()
    {
        { 1920, 1080, 1f },
        { 1280, 720, 2f / 3f },
        { 3840, 2160, 2f },
        // Wider than the reference: the geometric mean of the width and height ratios.
        { 2560, 1080, MathF.Sqrt(2560f / 1920f) },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void CanvasScalesWithTheWindowBlendingWidthAndHeight(int w, int h, float expected)
    {
        using var ui = new UiTestHost(w, h);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var r = ui.Canvas.CanvasRect();
        Assert.Equal(w / expected, r.Width, 2);
        Assert.Equal(h / expected, r.Height, 2);
    }

    // Anchors, pivot, position and size in a 1920x1080 layout, then the expected screen rectangle
    // (pixels, origin top-left) at 1920x1080 and at 1280x720.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> ElementCases => new()
    {
        // Centred 400x200 box.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200),
          new Rect(760, 440, 400, 200), new Rect(506.667f, 293.333f, 266.667f, 133.333f) },
        // Bottom-left corner, pivot at its own corner, 20 units in from both edges.
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 20), new(100, 50),
          new Rect(20, 1010, 100, 50), new Rect(13.333f, 673.333f, 66.667f, 33.333f) },
        // Top-right corner, pivot top-right, offset 10 left and 10 down.
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(300, 60),
          new Rect(1610, 10, 300, 60), new Rect(1073.333f, 6.667f, 200, 40) },
        // Stretched across the top quarter with a 40-unit inset left and right.
        { new(0, 0.75f), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-80, 0),
          new Rect(40, 0, 1840, 270), new Rect(26.667f, 0, 1226.667f, 180) },
    };

    [Theory]
    [MemberData(nameof(ElementCases))]
    public void AnchorsAndPivotGiveTheScreenRectangleAtTwoWindowSizes(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect atFullHd, Rect at720)
    {
        using var ui = new UiTestHost();
        var rt = UiFactory.CreateElement("E", ui.Canvas.Transform);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;

        AssertRect(atFullHd, rt.GetScreenRect());
        ui.Resize(1280, 720);
        AssertRect(at720, rt.GetScreenRect());
    }

    [Fact]
    public void ChildrenLayOutInsideTheirParentAndObjectsWithoutRectTransformPassTheRectangleThrough()
    {
        using var ui = new UiTestHost();
        var panel = UiTestHost.Place(UiFactory.CreateElement("Panel", ui.Canvas.Transform), 960, 540, 800, 600);
        var holder = new Greyhalls.Platform.Scenes.GameObject("Holder");
        holder.Transform.SetParent(panel.Transform, false);
        var child = UiFactory.CreateElement("Child", holder.Transform);
        child.StretchToParent(50);
        child.AnchoredPosition = new Vector2(0, 100); // up, so smaller screen Y

        AssertRect(new Rect(610, 190, 700, 500), child.GetScreenRect());
        Assert.True(child.ContainsScreenPoint(new Vector2(611, 291)));
        Assert.False(child.ContainsScreenPoint(new Vector2(1310, 500))); // the right edge belongs outside

        // The drawing walk agrees with the element's own computation.
        child.GameObject.AddComponent<Image>();
        var views = new List<UiElementView>();
        ui.Engine.UI.CollectVisible(views, 1920, 1080);
        AssertRect(child.GetScreenRect(), Assert.Single(views).ScreenRect);
    }

    [Fact]
    public void MovingTheTransformMovesTheElement()
    {
        using var ui = new UiTestHost();
        var a = UiTestHost.Place(UiFactory.CreateElement("A", ui.Canvas.Transform), 500, 300, 100, 100);
        var b = UiTestHost.Place(UiFactory.CreateElement("B", ui.Canvas.Transform), 500, 500, 100, 100);
        b.Transform.Position = new Vector3(b.Transform.Position.X, a.Transform.Position.Y, 0);
        Assert.Equal(a.GetScreenRect(), b.GetScreenRect());
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
