using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.World;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

// The draught up out of every pit of a plan: a pit is cut deep, with only its lip and darker rim to
// see it by in a dim corridor, and a player should hear the drop before walking into it.
public static partial class SceneKit
{
    /// <summary>Full level within this many metres of a pit's edge cells.</summary>
    public const float DraughtNear = 1.5f;

    /// <summary>Heard no further than this beyond its full level: it warns of the edge, it is no way to walk toward.</summary>
    public const float DraughtReach = 7.5f;

    /// <summary>
    /// One quiet looping draught (under a "PitDraughts" object) in the middle of each run of pit cells
    /// that touch side by side, a metre below the floor, heard at its full level out to a pace past
    /// the run's farthest cell and fading to nothing a few cells further.
    /// </summary>
    public static void PitDraughts(FloorPlan plan)
    {
        GameObject? root = null;
        var seen = new HashSet<(int, int)>();
        var run = new List<(int Col, int Row)>();
        for (int r = 0; r < plan.Depth; r++)
        for (int c = 0; c < plan.Width; c++)
        {
            if (!IsPit(plan, c, r) || !seen.Add((c, r))) continue;
            run.Clear();
            run.Add((c, r));
            for (int i = 0; i < run.Count; i++)
            {
                var (cc, rr) = run[i];
                foreach (var (nc, nr) in new[] { (cc + 1, rr), (cc - 1, rr), (cc, rr + 1), (cc, rr - 1) })
                    if (IsPit(plan, nc, nr) && seen.Add((nc, nr))) run.Add((nc, nr));
            }
            var middle = Vector3.Zero;
            foreach (var (pc, pr) in run) middle += plan.CellCentre(pc, pr, -1f);
            middle /= run.Count;
            // A long pit is heard at its full level along all of it, not only at its middle.
            float spread = 0f;
            foreach (var (pc, pr) in run) spread = MathF.Max(spread, Vector3.Distance(middle, plan.CellCentre(pc, pr, -1f)));
            root ??= new GameObject("PitDraughts");
            var go = new GameObject($"PitDraught_{c}_{r}");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = middle;
            var draught = go.AddComponent<PitDraught>();
            draught.fullLevelDistance = DraughtNear + spread;
            draught.hearingDistance = DraughtNear + spread + DraughtReach;
        }
    }

    private static bool IsPit(FloorPlan plan, int c, int r) =>
        CellKinds.Describe(plan.At(c, r), plan.CeilingHeight) is { Solid: false, Floor: CellKinds.PitFloor };
}
