/*
 * Turns the finished grid and the lists of arrows and props into lines of level text. Generate
 * runs Build first and Write after it, since Write looks cells up in the grid that Build has
 * filled. Write cuts the grid into rows through Block and formats each object through Obj, with
 * World turning cells into metres. Nothing here draws a random number or changes the grid, so
 * edits to the wording leave the layout alone.
 */
using System.Text;

namespace Greyhalls.LevelTools;

// The section's text: two plan blocks, then the object lines.
public sealed partial class HallsGenerator
{
    /// <summary>
    /// Bounds are inclusive, and a skipped cell or one missing from the grid becomes a space. A row
    /// left blank stays in the list as an empty string, so a line's index still gives its row.
    /// </summary>
    private List<string> Block(int c0, int r0, int c1, int r1, Func<int, int, bool> skip)
    {
        var rows = new List<string>();
        var sb = new StringBuilder();
        for (int r = r0; r <= r1; r++)
        {
            sb.Clear();
            for (int c = c0; c <= c1; c++)
                sb.Append(skip(c, r) ? ' ' : GridOr(c, r, ' '));
            // Only trailing spaces go; leading ones hold the later cells in their columns.
            rows.Add(sb.ToString().TrimEnd(' '));
        }
        return rows;
    }

    private static string Obj(string kind, string name, (double X, double Y, double Z) pos, params (string Key, string Value)[] settings)
    {
        var sb = new StringBuilder();
        sb.Append(kind).Append(' ').Append(name).Append(' ')
          .Append(Numbers.Level(pos.X)).Append(' ').Append(Numbers.Level(pos.Y)).Append(' ').Append(Numbers.Level(pos.Z));
        foreach (var (k, v) in settings) sb.Append(' ').Append(k).Append('=').Append(v);
        return sb.ToString();
    }

    private List<string> Write()
    {
        var lines = new List<string>
        {
            Begin,
            "# The halls east of the first block (its east wall shared) and north of both (the first",
            "# block's north wall shared). A space leaves the cell to the first block.",
            $"plan at {Invariant(FirstCols - 1)} 0",
        };
        // Only '#' is blanked in the shared column, so an opening carved there is still written.
        // The direct lookup works because Build fills that column for every row.
        lines.AddRange(Block(FirstCols - 1, 0, Col1, Row1, (c, r) => c == FirstCols - 1 && _grid[(c, r)] == '#'));
        lines.Add("end");
        lines.Add($"plan at 0 {Invariant(Row0)}");
        // Row 0 east of the first block appears in both plans, with the same characters because
        // both read one grid.
        lines.AddRange(Block(0, Row0, Col1, 0, (c, r) => r == 0 && c < FirstCols && _grid[(c, r)] == '#'));
        lines.Add("end");
        lines.Add("");

        var (lx, _, lz) = World(LiftShaft.C, LiftShaft.R);
        var fall = World(Fall.C, Fall.R);
        var cabinet = World(RecordsCabinet.C, RecordsCabinet.R);
        lines.Add("# The way out, at the far end of the north corridor: the lift stands open, heading west.");
        // Half a cell west of the centre is the shaft's west edge. LevelMap finds this lift by
        // name and steps another half cell west: a shaft in column 10 puts the lift at 10 cells,
        // and 9.5 floors to landing column 9.
        lines.Add(Obj("Lift", "LiftExit", (lx - Cell / 2, 0, lz), ("yaw", "270"), ("button", "ButtonBaseExit"), ("trigger", "LoadLevelTrigger2"),
            ("open", "true"), ("controlled", "false"), ("count", "true"), ("sign", "1")));
        lines.Add("# Where the floor gave way on the way to the pillar hall: walking east, it drops you a metre.");
        lines.Add(Obj("FallDown", "FallDown2", (fall.X - Cell / 2 - 0.25, 0.125, fall.Z), ("size", "0.4,0.25,2.5"), ("moveX", "1"), ("moveZ", "0")));
        lines.Add("# The last cell of a dead end off the dark stretch is not really there.");
        lines.Add(Obj("Portal", "Portal2", World(PortalEnd[^1].C, PortalEnd[^1].R, 0.15), ("size", "1.4,0.3,1.4")));
        lines.Add("# The pillar hall's pit: no need to wait for the long fall.");
        // Centre and size follow the pit cut in PlaceMechanisms, columns 53 to 55 and rows 13 to
        // 16, so change them together.
        lines.Add(Obj("DeathZone", "DeathZone2", World(54, 14.5, -4), ("size", "7.5,4,10")));
        lines.Add("# The records door, locked; the key lies in the upper drawer of the cabinet in the records office");
        lines.Add("# off the long corridor.");
        lines.Add(Obj("door", "Door_Records", World(Door.C, Door.R), ("yaw", "180"), ("id", "records"), ("locked", "1")));
        lines.Add(Obj("cabinet", "Cabinet_Records", (cabinet.X + 1.0, 0, cabinet.Z), ("yaw", "0"),
            ("drawers", "Drawer_R1,Drawer_R2"), ("contents", "Water:Water_Records,KeyRecords:Key_Records")));
        lines.Add("# Food along the new halls, and areas there for the level's two spawners (their lines name them).");
        foreach (var (name, def, cell, yaw) in Items)
            lines.Add(Obj("item", name, World(cell.C, cell.R, 0.005), ("def", def), ("yaw", Invariant(yaw))));
        lines.Add(Obj("SpawnArea", "SpawnArea_Office", World(32.5, 28), ("size", "16,1.5")));
        lines.Add(Obj("SpawnArea", "SpawnArea_Long", World(24, -10), ("size", "40,1.5")));
        lines.Add(Obj("SpawnArea", "SpawnArea_North", World(40, -22), ("size", "25,1.5")));
        lines.Add("# Signs of the way: arrows painted on the carpet where the way turns or passes an opening.");
        for (int i = 0; i < _arrows.Count; i++)
        {
            var (c, r, yaw) = _arrows[i];
            lines.Add(Obj("Prop", $"Arrow_{Invariant(i + 1)}", World(c, r, 0.004), ("model", "arrow"), ("yaw", Invariant(yaw))));
        }
        lines.Add("# What the offices left behind.");
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (kind, x, y, z, yaw) in _props)
        {
            // Numbers run per kind from 1 in list order, so a prop inserted early renames the
            // later ones of its kind.
            int n = counts[kind] = counts.GetValueOrDefault(kind) + 1;
            string name = char.ToUpperInvariant(kind[0]) + kind[1..];
            // The floored remainder keeps yaw from 0 up to 360: -90 is written as 270.
            lines.Add(Obj("Prop", $"{name}_{Invariant(n)}", (x, y, z), ("model", kind), ("yaw", Numbers.Level(Numbers.FlooredMod(yaw, 360)))));
        }
        lines.Add(End);
        return lines;
    }
}
