/*
 * Turns each 'H' cell of a floor plan into a ladder against the first neighbouring cell that is
 * not solid and whose floor is clearly higher. Each ladder is two objects sharing a number: the
 * visible, solid ladder and a trigger volume in front of it. Both are placed from the same face
 * point and direction, so they stay aligned.
 */
using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>
    /// A ladder at every 'H' cell, leaning on the face of the neighbouring raised cell: its solid
    /// rails tagged "Ladder", and in front of it the climbing volume tagged "LadderTrigger".
    /// </summary>
    public static void Ladders(FloorPlan plan)
    {
        // Counts ladders built, not cells visited, so the names stay consecutive when an 'H' cell
        // has no suitable neighbour.
        int n = 0;
        foreach (var (c, r) in plan.CellsOf('H'))
        {
            (int dc, int dr)[] around = [(1, 0), (-1, 0), (0, -1), (0, 1)];
            foreach (var (dc, dr) in around)
            {
                var target = CellKinds.Describe(plan.At(c + dc, r + dr), plan.CeilingHeight);
                var here = CellKinds.Describe(plan.At(c, r), plan.CeilingHeight);
                // Walls are skipped, and so are steps of 0.5 or less: from a floor at 0, a
                // neighbour at 0.5 gets no ladder.
                if (target.Solid || target.Floor <= here.Floor + 0.5f) continue;
                n++;
                float s = plan.CellSize;
                var centre = plan.CellCentre(c, r, here.Floor);
                // Direction from this cell toward the raised one, in world space (rows grow toward −Z).
                var toward = new Vector3(dc, 0f, -dr);
                float height = target.Floor - here.Floor;
                var face = centre + toward * (s * 0.5f);

                var ladder = new GameObject("Ladder" + n) { Tag = Tags.Ladder };
                ladder.Transform.Position = face - toward * 0.06f + new Vector3(0f, height * 0.5f, 0f);
                ladder.Transform.Rotation = Platform.Maths.Rotations.LookRotation(toward);
                var box = ladder.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.6f, height, 0.1f);
                var mesh = new MeshBuilder();
                for (int side = -1; side <= 1; side += 2)
                    mesh.AddBox(new Vector3(side * 0.27f, 0f, 0f), new Vector3(0.05f, height, 0.06f));
                // Rungs start 0.3 above the foot. With a height of 2, y runs -0.7, -0.4, -0.1,
                // 0.2, 0.5, 0.8, which makes six rungs.
                for (float y = -height * 0.5f + 0.3f; y < height * 0.5f; y += 0.3f)
                    mesh.AddBox(new Vector3(0f, y, 0f), new Vector3(0.5f, 0.035f, 0.035f));
                var mr = ladder.AddComponent<MeshRenderer>();
                mr.Mesh = mesh.ToMesh("ladder");
                mr.SharedMaterial = Materials.Metal;
                mr.Static = true;

                var volume = new GameObject("LadderVolume" + n) { Tag = Tags.LadderTrigger, Layer = Layers.IgnoreRaycast };
                // The volume reaches from the lower floor to 1 unit above the upper one, so a
                // climber is still inside it at the top edge. In depth it covers 0.05 to 0.85 from
                // the face.
                volume.Transform.Position = face - toward * 0.45f + new Vector3(0f, height * 0.5f + 0.5f, 0f);
                volume.Transform.Rotation = ladder.Transform.Rotation;
                var trigger = volume.AddComponent<BoxCollider>();
                trigger.Size = new Vector3(0.9f, height + 1f, 0.8f);
                trigger.IsTrigger = true;
                // One ladder per cell: the first match in the order of the array wins.
                break;
            }
        }
    }
}
