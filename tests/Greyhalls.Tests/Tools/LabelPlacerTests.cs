using Greyhalls.LevelTools;

namespace Greyhalls.Tests.Tools;

public sealed class LabelPlacerTests
{
    private static LabelRequest L(string text, int x, int y) => new(text, x, y, 7 * text.Length, 12);

    private static void AssertApartAndInside(List<PlacedLabel> placed, int width, int height)
    {
        foreach (var p in placed)
            Assert.True(p.Box.Inside(width, height), $"\"{p.Request.Text}\" at {p.Box} leaves the {width} x {height} picture");
        for (int i = 0; i < placed.Count; i++)
        for (int j = i + 1; j < placed.Count; j++)
            Assert.False(placed[i].Box.Overlaps(placed[j].Box), $"\"{placed[i].Request.Text}\" at {placed[i].Box} overlaps \"{placed[j].Request.Text}\" at {placed[j].Box}");
    }

    [Fact]
    public void A_crowd_of_marks_gets_labels_that_overlap_neither_each_other_nor_the_marks_where_there_is_room()
    {
        // A storage room's worth: a screwdriver, a box and a vent in neighbouring cells, a key and a
        // duck below them, a checkpoint beside them.
        var labels = new[] { L("screwdriver", 150, 90), L("box", 160, 90), L("vent", 150, 98), L("key", 140, 102), L("ducktoy", 152, 110), L("door", 138, 90) };
        var marks = labels.Select(l => new PixelRect(l.AnchorX - 3, l.AnchorY - 3, 7, 7)).Append(new PixelRect(125, 85, 11, 11)).ToList();
        var placed = LabelPlacer.Place(labels, marks, 400, 300);
        AssertApartAndInside(placed, 400, 300);
        Assert.Equal(new PixelRect(155, 94, 77, 12), placed[0].Box); // the first keeps the usual place, below right
        Assert.False(placed[0].Apart);
        foreach (var p in placed)
            Assert.DoesNotContain(marks, m => m.Overlaps(p.Box));
    }

    [Fact]
    public void Labels_by_the_edges_stay_on_the_picture_and_a_full_corner_sends_them_further()
    {
        // Marks on the east and south edges, and a dozen in one corner where the near spots run out.
        var labels = new List<LabelRequest> { L("EXIT", 196, 20), L("monster", 100, 118) };
        for (int i = 0; i < 12; i++) labels.Add(L("box", 8 + i % 3, 8 + i / 3));
        var placed = LabelPlacer.Place(labels, [], 200, 120);
        AssertApartAndInside(placed, 200, 120);
        Assert.True(placed[0].Box.X + placed[0].Box.W < 196, "the label by the east edge went right of its mark");
        Assert.Contains(placed, p => p.Apart);
    }

    [Fact]
    public void A_picture_with_no_room_left_is_refused()
    {
        var labels = Enumerable.Range(0, 5).Select(i => L("screwdriver", 20, 10)).ToList();
        Assert.Throws<InvalidOperationException>(() => LabelPlacer.Place(labels, [], 90, 30));
    }
}
