using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Raylib_cs;

namespace Greyhalls.LevelTools;

/// <summary>
/// Draws a <see cref="LevelMap"/> into a PNG with raylib's CPU image functions (no window, no GPU):
/// top-down, north up, one cell to <see cref="LevelMap.Px"/> pixels. Walls dark, floors carpet, lamps
/// as dots (pale: working, orange: flickering, grey: dead), pits black, low ceilings hatched, ledges
/// and platforms lighter; the way green; mechanisms marked and named from the object lines; a legend
/// strip below.
/// </summary>
public static class MapPainter
{
    private const int Px = LevelMap.Px;
    private const int LegendStrip = 22;

    private static Color Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

    private static readonly Color Floor = new(118, 100, 66, 255);
    private static readonly Color Background = Hex(0x1c1812);
    private static readonly Color CrawlHatch = new(60, 50, 34, 255);
    private static readonly Color WayGreen = Hex(0x40ff70);
    private static readonly Color Danger = Hex(0xff6060);
    private static readonly Color Mechanism = Hex(0xffe080);
    private static readonly Color Territory = Hex(0xff4040);
    private static readonly Color Tool = Hex(0x80d0ff);
    private static readonly Color ToolText = Hex(0xc0e8ff);
    private static readonly Color LegendText = Hex(0xe0d8c0);
    private static readonly Color Sound = Hex(0xc080ff);

    private static Color CellColour(char ch) => ch switch
    {
        '#' => new(28, 24, 18, 255),
        '_' => new(0, 0, 0, 255),
        'V' => new(10, 10, 30, 255),
        'c' => new(92, 78, 52, 255),
        '=' => new(150, 128, 86, 255),
        '^' => new(170, 150, 104, 255),
        'H' => new(120, 104, 70, 255),
        'E' => new(60, 90, 150, 255),
        'O' => new(70, 58, 40, 255),
        _ => Floor,
    };

    private static Color? LampColour(char ch) => ch switch
    {
        'L' => Hex(0xfff4c0),
        'F' => Hex(0xff9a30),
        'D' => Hex(0x6a6a6a),
        _ => null,
    };

    /// <summary>Object kinds marked on the map, with their label (an empty label: not marked).</summary>
    private static readonly Dictionary<string, string> Labels = new(StringComparer.Ordinal)
    {
        ["door"] = "door", ["gate"] = "gate", ["cabinet"] = "key", ["vent"] = "vent", ["box"] = "box", ["FallDown"] = "fall",
        ["Portal"] = "portal", ["DeathZone"] = "", ["Bacteria"] = "bacteria", ["WallsCorridor"] = "walls", ["Lift"] = "EXIT",
        ["Monster"] = "monster",
    };

    /// <summary>Marks that warn: what hurts, moves or drops the player.</summary>
    private static readonly HashSet<string> Dangerous = new(StringComparer.Ordinal) { "Portal", "FallDown", "Bacteria", "Monster", "WallsCorridor" };

    /// <summary>Items worth finding on the map: the tools, the archive key and the duck.</summary>
    private static readonly HashSet<string> MarkedItems = new(StringComparer.Ordinal) { "Flashlight", "Pistol", "Screwdriver", "KeyArchive", "DuckToy" };

    /// <summary>Draws the map and writes it to <paramref name="pngPath"/>.</summary>
    /// <exception cref="IOException">The font cannot be read or the picture cannot be written.</exception>
    public static void Save(LevelMap map, string fontPath, string pngPath)
    {
        if (!File.Exists(fontPath)) throw new IOException($"no font at {fontPath}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        int w = map.Width, d = map.Depth;
        var img = Raylib.GenImageColor(w * Px, d * Px + LegendStrip, Background);
        var text = new TextPainter(fontPath);
        try
        {
            DrawCells(ref img, map.Plan);
            DrawWay(ref img, map.Way);
            var labels = new List<(LabelRequest Request, Color Colour)>();
            var marks = new List<PixelRect>();
            DrawObjects(ref img, text, map, labels, marks);
            foreach (var (c, r, ch) in map.Stops)
            {
                var (x, y) = Centre(c, r);
                Disc(ref img, x, y, 5, WayGreen);
                marks.Add(new PixelRect(x - 5, y - 5, 11, 11));
                text.Draw(ref img, ch == 'P' ? "S" : ch.ToString(), x - 3, y + 4, 10, Color.Black);
            }
            DrawLabels(ref img, text, labels, marks, w * Px, d * Px);
            string Metres(int cells) => (cells * map.Plan.CellSize).ToString("G6", CultureInfo.InvariantCulture);
            var onWay = map.Stops.Where(s => s.Ch != 'P' && !LevelMap.SideTripCheckpoints.Contains(s.Ch)).Select(s => s.Ch).ToList();
            string checkpoints = onWay.Count switch { 0 => "", 1 => $" to checkpoint {onWay[0]}", _ => $" to checkpoints {onWay[0]}-{onWay[^1]}" };
            // The legend sits inside its strip, whole (the line's 14 pixels in the strip's 22).
            text.Draw(ref img, $"{map.Plan.Name}: {Metres(w)} m x {Metres(d)} m. Green: the way, start S{checkpoints} and the exit lift; red frame: the monster; rings: sounds",
                6, d * Px + 4, 12, LegendText);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(img, pngPath)) throw new IOException($"could not write {pngPath}");
        }
        finally
        {
            text.Dispose();
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// A filled disc of every pixel whose centre lies within about half a pixel of the radius: round
    /// even at radius 2, where raylib's own circle comes out as a diamond.
    /// </summary>
    private static void Disc(ref Image img, int cx, int cy, int radius, Color colour)
    {
        for (int dy = -radius; dy <= radius; dy++)
        for (int dx = -radius; dx <= radius; dx++)
            if (dx * dx + dy * dy <= radius * radius + radius)
                Raylib.ImageDrawPixel(ref img, cx + dx, cy + dy, colour);
    }

    private static (int X, int Y) Centre(int c, int r) => (c * Px + Px / 2, r * Px + Px / 2);

    private static void DrawCells(ref Image img, FloorPlan plan)
    {
        for (int r = 0; r < plan.Depth; r++)
        for (int c = 0; c < plan.Width; c++)
        {
            char ch = plan.At(c, r);
            Raylib.ImageDrawRectangle(ref img, c * Px, r * Px, Px, Px, CellColour(ch));
            if (ch != 'c') continue;
            // Low ceilings hatched: diagonal stripes two pixels wide, one in three.
            for (int y = r * Px; y < (r + 1) * Px; y++)
            for (int x = c * Px; x < (c + 1) * Px; x++)
                if ((y + x) / 2 % 3 == 0) Raylib.ImageDrawPixel(ref img, x, y, CrawlHatch);
        }
        for (int r = 0; r < plan.Depth; r++)
        for (int c = 0; c < plan.Width; c++)
            if (LampColour(plan.At(c, r)) is { } lamp)
            {
                var (x, y) = Centre(c, r);
                Disc(ref img, x, y, 2, lamp);
            }
    }

    private static void DrawWay(ref Image img, IReadOnlyList<(int Col, int Row)> way)
    {
        // Each step of the way is one cell east, west, north or south: a straight band two pixels
        // wide along the cells' centres, overlapping at the corners; lamps on the way peek out of it.
        for (int i = 0; i + 1 < way.Count; i++)
        {
            var (x0, y0) = Centre(way[i].Col, way[i].Row);
            var (x1, y1) = Centre(way[i + 1].Col, way[i + 1].Row);
            int left = Math.Min(x0, x1) - 1, top = Math.Min(y0, y1) - 1;
            Raylib.ImageDrawRectangle(ref img, left, top, Math.Abs(x1 - x0) + 2, Math.Abs(y1 - y0) + 2, WayGreen);
        }
    }

    /// <summary>Label size on the map, in pixels to the em.</summary>
    private const int LabelEm = 10;

    /// <summary>
    /// Draws the marks of the object lines and asks for their labels (drawn after every mark, by
    /// <see cref="DrawLabels"/>, so that they can be placed clear of each other). A label the same as
    /// one asked for within two cells is left out: one "box" names a stack of boxes.
    /// </summary>
    private static void DrawObjects(ref Image img, TextPainter text, LevelMap map, List<(LabelRequest Request, Color Colour)> labels, List<PixelRect> marks)
    {
        void Label(string s, int x, int y, Color colour)
        {
            foreach (var (l, _) in labels)
                if (l.Text == s && Math.Abs(l.AnchorX - x) <= 2 * Px && Math.Abs(l.AnchorY - y) <= 2 * Px) return;
            var (tw, th) = text.Measure(s, LabelEm);
            labels.Add((new LabelRequest(s, x, y, tw, th), colour));
        }

        foreach (var o in map.Plan.Objects)
        {
            var (c, r) = LevelMap.CellOf(map.Plan, o.Position.X, o.Position.Z);
            var (px, py) = Centre(c, r);
            if (o.Kind == "Monster" && o.Properties.TryGetValue("territory", out var t))
            {
                var v = t.Split(',').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                if (v.Length == 4)
                {
                    var (a, b) = LevelMap.CellOf(map.Plan, v[0], v[3] - 0.01);
                    var (e, f) = LevelMap.CellOf(map.Plan, v[2] - 0.01, v[1]);
                    Raylib.ImageDrawRectangleLines(ref img, new Rectangle(a * Px, b * Px, (e + 1 - a) * Px + 1, (f + 1 - b) * Px + 1), 1, Territory);
                }
            }
            if (o.Kind == "WaySound")
            {
                // A ring with no label: a sound often shares its cell with what makes it (a cabinet, the lift).
                Raylib.ImageDrawCircleLines(ref img, px, py, 6, Sound);
                Raylib.ImageDrawCircleLines(ref img, px, py, 9, Sound);
                marks.Add(new PixelRect(px - 9, py - 9, 19, 19));
            }
            else if (o.Kind == "item" && o.Properties.TryGetValue("def", out var def) && MarkedItems.Contains(def))
            {
                Disc(ref img, px, py, 3, Tool);
                marks.Add(new PixelRect(px - 3, py - 3, 7, 7));
                Label(def.ToLowerInvariant(), px, py, ToolText);
            }
            else if (Labels.TryGetValue(o.Kind, out var label) && label.Length > 0)
            {
                var colour = Dangerous.Contains(o.Kind) ? Danger : Mechanism;
                Raylib.ImageDrawRectangle(ref img, px - 3, py - 3, 7, 7, colour);
                marks.Add(new PixelRect(px - 3, py - 3, 7, 7));
                Label(label, px, py, colour);
            }
        }
    }

    /// <summary>The labels, none over another and all on the picture; one set apart from its mark gets a line to it.</summary>
    private static void DrawLabels(ref Image img, TextPainter text, List<(LabelRequest Request, Color Colour)> labels, List<PixelRect> marks, int width, int height)
    {
        var placed = LabelPlacer.Place([.. labels.Select(l => l.Request)], marks, width, height);
        for (int i = 0; i < placed.Count; i++)
        {
            var (request, box, apart) = placed[i];
            var colour = labels[i].Colour;
            if (apart)
            {
                // To the nearest point of the label's box.
                int x = Math.Clamp(request.AnchorX, box.X, box.X + box.W - 1), y = Math.Clamp(request.AnchorY, box.Y, box.Y + box.H - 1);
                Raylib.ImageDrawLine(ref img, request.AnchorX, request.AnchorY, x, y, colour);
            }
            text.Draw(ref img, request.Text, box.X, box.Y, LabelEm, colour);
        }
    }

    /// <summary>Text placed by its top-left corner and sized by its em in pixels, from the game's own font.</summary>
    private sealed class TextPainter : IDisposable
    {
        private readonly string _path;
        private readonly Dictionary<int, Font> _fonts = new();

        public TextPainter(string path) => _path = path;

        private Font FontFor(int em)
        {
            // raylib sizes a font by its line height (ascent + descent); the map's sizes are em sizes.
            // DejaVu Sans: ascent 0.928 em, descent 0.236 em.
            int size = (int)Math.Round(1.164 * em);
            if (!_fonts.TryGetValue(size, out var font))
            {
                font = Raylib.LoadFontEx(_path, size, null, 0);
                if (font.GlyphCount == 0) throw new IOException($"could not read the font {_path}");
                _fonts[size] = font;
            }
            return font;
        }

        /// <summary>The width and line height of a text, in pixels.</summary>
        public (int Width, int Height) Measure(string s, int em)
        {
            var font = FontFor(em);
            var size = Raylib.MeasureTextEx(font, s, font.BaseSize, 0f);
            return ((int)MathF.Ceiling(size.X), font.BaseSize);
        }

        public void Draw(ref Image img, string s, int x, int top, int em, Color colour)
        {
            var font = FontFor(em);
            Raylib.ImageDrawTextEx(ref img, font, s, new Vector2(x, top), font.BaseSize, 0f, colour);
        }

        public void Dispose()
        {
            foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
            _fonts.Clear();
        }
    }
}
