/*
 * Checks which graphic a UI raycast picks at a screen point, and which opacity the walk over
 * visible elements reports. Fixture builds two overlapping images and HitName reduces a raycast to
 * the hit element's name or null, so cases compare plain strings. Tests change flags, groups,
 * activity or canvas order and query straight away without stepping a frame, so answers must
 * follow the current state of the tree.
 */
using System.Numerics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Platform.UI;

public sealed class HitTestTests
{
    // Two overlapping boxes on the first canvas: Bottom (centre 900,540) and Top (centre 1000,540),
    // both 400x400, Top a later sibling; the overlap is x 800..1100 (screen).
    private static (UiTestHost ui, Image bottom, Image top) Fixture()
    {
        var ui = new UiTestHost();
        var bottom = UiFactory.CreateImage("Bottom", ui.Canvas.Transform, Vector4.One);
        UiTestHost.Place(bottom.GetComponent<RectTransform>()!, 900, 540, 400, 400);
        var top = UiFactory.CreateImage("Top", ui.Canvas.Transform, Vector4.One);
        UiTestHost.Place(top.GetComponent<RectTransform>()!, 1000, 540, 400, 400);
        return (ui, bottom, top);
    }

    private static string? HitName(UiTestHost ui, float x, float y) =>
        ui.Engine.UI.Raycast(new Vector2(x, y), out var hit) ? hit.Element.Name : null;

    /// <summary>
    /// Full transparency does not stop a graphic from catching the pointer; the other changes do.
    /// "none" has no case in the switch and serves as the unchanged baseline.
    /// </summary>
    public static TheoryData<string, string?> PassThroughCases => new()
    {
        { "none", "Top" },
        { "top not a raycast target", "Bottom" },
        { "top in a group that does not block", "Bottom" },
        { "top fully transparent", "Top" },
        { "top hidden", "Bottom" },
        { "top disabled", "Bottom" },
        { "both in a group that does not block", null },
    };

    [Theory]
    [MemberData(nameof(PassThroughCases))]
    public void TheTopmostGraphicThatCatchesThePointerWins(string change, string? expected)
    {
        var (ui, bottom, top) = Fixture();
        using var _ = ui;
        switch (change)
        {
            case "top not a raycast target": top.RaycastTarget = false; break;
            case "top in a group that does not block": top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "top fully transparent": top.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "top hidden": top.GameObject.SetActive(false); break;
            case "top disabled": top.Enabled = false; break;
            case "both in a group that does not block": ui.Canvas.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }
        // x 950 lies in both boxes, 750 only in Bottom (700..1100, while Top starts at 800), and
        // 100 in neither.
        Assert.Equal(expected, HitName(ui, 950, 540));
        // Null is expected only when the group on the canvas takes out both boxes; the other
        // changes touch Top alone, so Bottom must still answer.
        Assert.Equal(expected == null ? null : "Bottom", HitName(ui, 750, 540)); // only the bottom box is here
        Assert.Null(HitName(ui, 100, 100));
    }

    [Fact]
    public void ChildrenAreOverTheirParentAndHigherCanvasesOverLowerOnes()
    {
        var (ui, bottom, top) = Fixture();
        using var _ = ui;
        var child = UiFactory.CreateImage("Child", bottom.Transform, Vector4.One);
        // The child fills Bottom exactly, so at x 750 both are hit and only the drawing order
        // decides between them.
        child.GetComponent<RectTransform>()!.StretchToParent();
        Assert.Equal("Child", HitName(ui, 750, 540));
        Assert.Equal("Top", HitName(ui, 950, 540)); // a later sibling of the parent is over the child

        var overlay = UiFactory.CreateCanvas("Overlay", sortOrder: 5);
        UiFactory.CreateImage("Cover", overlay.Transform, Vector4.One).GetComponent<RectTransform>()!.StretchToParent();
        var under = UiFactory.CreateCanvas("Under", sortOrder: -1);
        UiFactory.CreateImage("Floor", under.Transform, Vector4.One).GetComponent<RectTransform>()!.StretchToParent();
        Assert.Equal("Cover", HitName(ui, 950, 540));
        // The new order applies to the next raycast. At -5 Cover drops below Floor's canvas at -1,
        // so Floor wins at (100, 100), where both full-canvas images lie.
        overlay.SortOrder = -5;
        Assert.Equal("Top", HitName(ui, 950, 540));
        Assert.Equal("Floor", HitName(ui, 100, 100));
    }

    [Fact]
    public void OpacityMultipliesDownTheTree()
    {
        var (ui, bottom, _) = Fixture();
        using var __ = ui;
        ui.Canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        bottom.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var views = new List<UiElementView>();
        ui.Engine.UI.CollectVisible(views, 1920, 1080);
        Assert.Equal(["Bottom", "Top"], views.Select(v => v.Element.Name));
        // Bottom gets 0.5 x 0.5 = 0.25 from the canvas group and its own, Top only the canvas's
        // 0.5. Both values are exact in binary, so no tolerance is needed. The list runs back to
        // front.
        Assert.Equal([0.25f, 0.5f], views.Select(v => v.Alpha));
    }
}
