namespace Greyhalls.LevelTools;

/// <summary>A rectangle of the picture in pixels: left, top, width and height.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public bool Overlaps(in PixelRect o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;

    public bool Inside(int width, int height) => X >= 0 && Y >= 0 && X + W <= width && Y + H <= height;
}

/// <summary>A label to put beside its mark: its text, the mark's centre and the text's size in pixels.</summary>
public readonly record struct LabelRequest(string Text, int AnchorX, int AnchorY, int Width, int Height);

/// <summary>Where a label went, and whether it stands apart from its mark (and wants a leader line to it).</summary>
public readonly record struct PlacedLabel(LabelRequest Request, PixelRect Box, bool Apart);

/// <summary>
/// Places a map's labels so that no two overlap and none leaves the picture: each goes to the first
/// of a few spots round its mark that is free (below right, as the map always put them, then above,
/// left, straight below or above), first keeping clear of the other marks too, then only of the other
/// labels; where the marks crowd (a stack of boxes beside a screwdriver and a vent), it moves a line
/// at a time further up or down, and at last to the nearest free spot of the picture.
/// </summary>
public static class LabelPlacer
{
    /// <summary>Gap between a mark's centre and its label.</summary>
    private const int Gap = 5;

    /// <summary>How many lines a label may be moved up or down before the wider search.</summary>
    private const int Lines = 6;

    /// <summary>Places the labels in order; earlier ones keep the better spots.</summary>
    /// <param name="marks">What the labels should not cover when they can help it.</param>
    public static List<PlacedLabel> Place(IReadOnlyList<LabelRequest> labels, IReadOnlyList<PixelRect> marks, int width, int height)
    {
        var placed = new List<PlacedLabel>(labels.Count);
        var taken = new List<PixelRect>(labels.Count);
        foreach (var l in labels)
        {
            var spot = First(l, width, height, box => Free(box, taken) && Free(box, marks))
                ?? First(l, width, height, box => Free(box, taken))
                ?? Nearest(l, width, height, taken);
            if (spot is not var (box, apart))
                throw new InvalidOperationException($"no room on the map for the label \"{l.Text}\"");
            taken.Add(box);
            placed.Add(new PlacedLabel(l, box, apart));
        }
        return placed;
    }

    private static bool Free(in PixelRect box, IReadOnlyList<PixelRect> others)
    {
        for (int i = 0; i < others.Count; i++)
            if (box.Overlaps(others[i])) return false;
        return true;
    }

    /// <summary>The spots round the mark, nearest first, and then a line at a time further away.</summary>
    private static IEnumerable<(PixelRect Box, bool Apart)> Spots(LabelRequest l)
    {
        int x = l.AnchorX, y = l.AnchorY, w = l.Width, h = l.Height;
        int right = x + Gap, left = x - Gap - w, below = y + Gap - 1, above = y - Gap + 1 - h;
        yield return (new PixelRect(right, below, w, h), false);
        yield return (new PixelRect(right, above, w, h), false);
        yield return (new PixelRect(left, below, w, h), false);
        yield return (new PixelRect(left, above, w, h), false);
        yield return (new PixelRect(x - w / 2, y + Gap + 1, w, h), false);
        yield return (new PixelRect(x - w / 2, y - Gap - 1 - h, w, h), false);
        yield return (new PixelRect(x + Gap + 2, y - h / 2, w, h), false);
        yield return (new PixelRect(x - Gap - 2 - w, y - h / 2, w, h), false);
        for (int k = 1; k <= Lines; k++)
            foreach (int left0 in new[] { right, left })
            {
                yield return (new PixelRect(left0, below + k * h, w, h), true);
                yield return (new PixelRect(left0, above - k * h, w, h), true);
            }
    }

    private static (PixelRect, bool)? First(LabelRequest l, int width, int height, Func<PixelRect, bool> ok)
    {
        foreach (var (box, apart) in Spots(l))
            if (box.Inside(width, height) && ok(box)) return (box, apart);
        return null;
    }

    /// <summary>The free spot of the picture nearest the mark, searched in rings two pixels apart.</summary>
    private static (PixelRect, bool)? Nearest(LabelRequest l, int width, int height, List<PixelRect> taken)
    {
        int reach = Math.Max(width, height);
        for (int d = 2; d < reach; d += 2)
        for (int dy = -d; dy <= d; dy += 2)
        for (int dx = -d; dx <= d; dx += 2)
        {
            if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != d) continue;
            var box = new PixelRect(l.AnchorX + Gap + dx, l.AnchorY + Gap - 1 + dy, l.Width, l.Height);
            if (box.Inside(width, height) && Free(box, taken)) return (box, true);
        }
        return null;
    }
}
