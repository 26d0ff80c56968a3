using System.Globalization;
using System.Numerics;

namespace Greyhalls.Game.Content.Levels;

/// <summary>
/// A level's floor plan and placed objects, read from a readable text file so a level can be
/// changed without code and its object names stay stable from build to build.
/// </summary>
/// <remarks>
/// The file holds settings lines (<c>cell 2.5</c>, <c>height 3</c>), a <c>plan</c> … <c>end</c>
/// block in which each character is one square cell, further blocks <c>plan at COL ROW</c> …
/// <c>end</c> whose top-left cell lands COL columns east and ROW rows south of the first block's
/// (negative ROW: north of it), and object lines
/// <c>KIND NAME x y z [key=value …]</c> with positions in metres. Row 0 of the plan is its
/// northern edge (largest Z); the centre of the cell in column c, row r is
/// ((c + 0.5)·cell, (rows − r − 0.5)·cell) in X and Z. Lines starting with '#' outside the plan are
/// comments. Cells that the legend does not know are refused with the line and column.
/// <para>
/// The blocks are laid into one grid. The first block's south-west corner stays the level's origin,
/// so growing the level never moves what is already in it: a further block may reach north and east
/// but not south or west of it. Where blocks overlap they share the cells: a space leaves the cell
/// to the other block, open space wins over wall (so either block can cut a doorway into a shared
/// wall), and two different open cells on one spot are refused. Cells no block covers are wall.
/// </para>
/// </remarks>
public sealed class FloorPlan
{
    public required string Name { get; init; }
    public float CellSize { get; init; } = 2.5f;
    public float CeilingHeight { get; init; } = 3f;
    public required string[] Rows { get; init; }
    public required IReadOnlyList<PlacedObject> Objects { get; init; }

    public int Width => Rows.Length == 0 ? 0 : Rows.Max(r => r.Length);
    public int Depth => Rows.Length;

    /// <summary>The character at a cell; outside the plan everything is solid wall.</summary>
    public char At(int col, int row) =>
        row < 0 || row >= Rows.Length || col < 0 || col >= Rows[row].Length ? '#' : Rows[row][col];

    public Vector3 CellCentre(int col, int row, float y = 0f) =>
        new((col + 0.5f) * CellSize, y, (Rows.Length - row - 0.5f) * CellSize);

    /// <summary>Every cell holding the character, in reading order.</summary>
    public IEnumerable<(int Col, int Row)> CellsOf(char c)
    {
        for (int r = 0; r < Rows.Length; r++)
        for (int col = 0; col < Rows[r].Length; col++)
            if (Rows[r][col] == c) yield return (col, r);
    }

    public static FloorPlan Parse(string text, string sourceName)
    {
        string name = sourceName;
        float cell = 2.5f, height = 3f;
        var blocks = new List<PlanBlock>();
        List<string>? rows = null;
        var objects = new List<PlacedObject>();
        bool inPlan = false;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            int lineNo = i + 1;
            if (inPlan)
            {
                if (raw.Trim() == "end") { inPlan = false; continue; }
                rows!.Add(raw.TrimEnd());
                continue;
            }
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "name": name = Need(parts, 2, lineNo, sourceName)[1]; break;
                case "cell": cell = Number(Need(parts, 2, lineNo, sourceName)[1], lineNo, sourceName); break;
                case "height": height = Number(Need(parts, 2, lineNo, sourceName)[1], lineNo, sourceName); break;
                case "plan":
                {
                    int col = 0, row = 0;
                    if (blocks.Count == 0 && parts.Length > 1)
                        throw new FormatException($"{sourceName}:{lineNo}: the first plan block is the level's origin and takes no \"at\".");
                    if (blocks.Count > 0)
                    {
                        if (parts.Length != 4 || parts[1] != "at")
                            throw new FormatException($"{sourceName}:{lineNo}: a further plan block needs \"plan at COL ROW\".");
                        col = Whole(parts[2], lineNo, sourceName);
                        row = Whole(parts[3], lineNo, sourceName);
                    }
                    rows = new List<string>();
                    blocks.Add(new PlanBlock(col, row, rows, lineNo));
                    inPlan = true;
                    break;
                }
                default:
                {
                    Need(parts, 5, lineNo, sourceName);
                    var pos = new Vector3(Number(parts[2], lineNo, sourceName), Number(parts[3], lineNo, sourceName), Number(parts[4], lineNo, sourceName));
                    var props = new Dictionary<string, string>(StringComparer.Ordinal);
                    for (int k = 5; k < parts.Length; k++)
                    {
                        int eq = parts[k].IndexOf('=');
                        if (eq <= 0) throw new FormatException($"{sourceName}:{lineNo}: \"{parts[k]}\" should be key=value.");
                        props[parts[k][..eq]] = parts[k][(eq + 1)..];
                    }
                    objects.Add(new PlacedObject(parts[0], parts[1], pos, props, lineNo));
                    break;
                }
            }
        }
        if (inPlan) throw new FormatException($"{sourceName}: the plan has no \"end\" line.");
        if (blocks.Count == 0 || blocks[0].Rows.Count == 0) throw new FormatException($"{sourceName}: there is no plan.");
        if (!(cell > 0) || !(height > 0)) throw new FormatException($"{sourceName}: cell and height must be positive.");
        foreach (var b in blocks)
        {
            if (b.Rows.Count == 0) throw new FormatException($"{sourceName}:{b.Line}: the plan block is empty.");
            for (int r = 0; r < b.Rows.Count; r++)
            for (int c = 0; c < b.Rows[r].Length; c++)
                if (!CellKinds.IsKnown(b.Rows[r][c]))
                    throw new FormatException(b.Line == blocks[0].Line
                        ? $"{sourceName}: plan row {r + 1}, column {c + 1}: unknown cell '{b.Rows[r][c]}'."
                        : $"{sourceName}:{b.Line}: block row {r + 1}, column {c + 1}: unknown cell '{b.Rows[r][c]}'.");
        }
        var grid = Compose(blocks, sourceName);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in objects)
            if (!names.Add(o.Name)) throw new FormatException($"{sourceName}:{o.Line}: the name \"{o.Name}\" is used twice; names are save keys and must be unique.");
        return new FloorPlan { Name = name, CellSize = cell, CeilingHeight = height, Rows = grid, Objects = objects };
    }

    /// <summary>One <c>plan</c> … <c>end</c> block: its rows and where its top-left cell lies, in cells from the first block's.</summary>
    private sealed record PlanBlock(int Col, int Row, List<string> Rows, int Line);

    /// <summary>Lays the blocks into one rectangular grid, anchored at the first block's south-west corner.</summary>
    private static string[] Compose(List<PlanBlock> blocks, string src)
    {
        var first = blocks[0];
        if (blocks.Count == 1)
        {
            // A level of one block keeps its rows as written (short rows are wall beyond their end).
            return first.Rows.ToArray();
        }
        int firstDepth = first.Rows.Count;
        int top = 0, width = 0;
        foreach (var b in blocks)
        {
            int bw = b.Rows.Max(r => r.Length);
            if (b.Col < 0 || b.Row + b.Rows.Count > firstDepth)
                throw new FormatException($"{src}:{b.Line}: the block reaches west or south of the first block; the first block's south-west corner is the level's origin, so blocks grow the level only north and east.");
            top = Math.Min(top, b.Row);
            width = Math.Max(width, b.Col + bw);
        }
        int depth = firstDepth - top;
        var grid = new char[depth, width];
        foreach (var b in blocks)
        for (int r = 0; r < b.Rows.Count; r++)
        for (int c = 0; c < b.Rows[r].Length; c++)
        {
            char ch = b.Rows[r][c];
            if (ch == ' ') continue;
            int gr = b.Row + r - top, gc = b.Col + c;
            char old = grid[gr, gc];
            if (old == '\0' || old == '#') grid[gr, gc] = ch;
            else if (ch != '#' && ch != old)
                throw new FormatException($"{src}:{b.Line}: block row {r + 1}, column {c + 1} puts '{ch}' where another block has '{old}' (column {gc}, row {b.Row + r} of the first block's grid).");
        }
        var rows = new string[depth];
        var line = new char[width];
        for (int r = 0; r < depth; r++)
        {
            for (int c = 0; c < width; c++) line[c] = grid[r, c] == '\0' ? '#' : grid[r, c];
            rows[r] = new string(line);
        }
        return rows;
    }

    private static int Whole(string s, int line, string src) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new FormatException($"{src}:{line}: \"{s}\" is not a whole number.");

    private static string[] Need(string[] parts, int n, int line, string src) =>
        parts.Length >= n ? parts : throw new FormatException($"{src}:{line}: \"{string.Join(' ', parts)}\" needs {n - 1} values.");

    private static float Number(string s, int line, string src) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
            ? f
            : throw new FormatException($"{src}:{line}: \"{s}\" is not a number.");
}

/// <summary>A named object placed in a level: its kind, position and extra settings.</summary>
public sealed record PlacedObject(string Kind, string Name, Vector3 Position, IReadOnlyDictionary<string, string> Properties, int Line)
{
    public float Float(string key, float fallback)
    {
        if (!Properties.TryGetValue(key, out var s)) return fallback;
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
            ? f
            : throw new FormatException($"line {Line}: {key}=\"{s}\" is not a number.");
    }

    public string String(string key, string fallback) => Properties.TryGetValue(key, out var s) ? s : fallback;

    public Vector3 Vector(string key, Vector3 fallback)
    {
        if (!Properties.TryGetValue(key, out var s)) return fallback;
        var p = s.Split(',');
        if (p.Length != 3) throw new FormatException($"line {Line}: {key}=\"{s}\" should be x,y,z.");
        float F(string v) => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
            ? f : throw new FormatException($"line {Line}: {key}=\"{s}\" should be x,y,z.");
        return new Vector3(F(p[0]), F(p[1]), F(p[2]));
    }
}
