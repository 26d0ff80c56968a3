using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.World;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

// Platforms that rise out of a pit, and the wall switch that works them, from a level's object lines:
//   Platform NAME x y z [size=W,H,D]        (x y z: the middle of its top face, where it hides)
//   PlatformsSwitch NAME x y z yaw=DEG platforms=NAME,NAME,...   (a point on a wall face; yaw faces into the room)
public static partial class SceneKit
{
    public static readonly Vector3 DefaultPlatformSize = new(1.1f, 3f, 1.4f);

    /// <summary>Builds the plan's platforms, then the switches that move them (a switch names its platforms).</summary>
    public static List<PlatformsSwitch> Platforms(FloorPlan plan)
    {
        var built = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var o in plan.Objects)
            if (o.Kind == "Platform") built[o.Name] = RisingPlatform(o.Name, o.Position, o.Vector("size", DefaultPlatformSize));
        var switches = new List<PlatformsSwitch>();
        foreach (var o in plan.Objects)
        {
            if (o.Kind != "PlatformsSwitch") continue;
            var names = o.String("platforms", "").Split(',', StringSplitOptions.RemoveEmptyEntries);
            var platforms = names.Select(n => built.TryGetValue(n, out var p) ? p
                : throw new FormatException($"line {o.Line}: the switch {o.Name} names no platform \"{n}\".")).ToArray();
            if (platforms.Length == 0) throw new FormatException($"line {o.Line}: the switch {o.Name} moves no platforms.");
            switches.Add(PlatformsSwitch(o.Name, o.Position, Rotations.Euler(0f, o.Float("yaw", 0f), 0f), platforms));
        }
        return switches;
    }

    /// <summary>A concrete column with a steel top; its position is the middle of its top face.</summary>
    public static GameObject RisingPlatform(string name, Vector3 top, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = top;
        var column = new MeshBuilder();
        column.AddBox(new Vector3(0f, -size.Y * 0.5f, 0f), size);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = column.ToMesh(name + "_column");
        r.SharedMaterial = Materials.Shaft;
        // A worn steel plate on top, with a yellow edge: the one thing in the pit that says "step here".
        var plate = new GameObject(name + "_Top");
        plate.Transform.SetParent(go.Transform, false);
        var pb = new MeshBuilder { Color = new Vector4(0.85f, 0.68f, 0.12f, 1f) };
        pb.AddBox(new Vector3(0f, 0.006f, 0f), new Vector3(size.X, 0.012f, size.Z));
        pb.Color = new Vector4(0.36f, 0.36f, 0.34f, 1f);
        pb.AddBox(new Vector3(0f, 0.008f, 0f), new Vector3(size.X - 0.12f, 0.012f, size.Z - 0.12f));
        var pr = plate.AddComponent<MeshRenderer>();
        pr.Mesh = pb.ToMesh(name + "_plate");
        pr.SharedMaterial = ItemTemplates.Paint;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -size.Y * 0.5f, 0f);
        box.Size = size;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    /// <summary>A switch box on a wall face (its back on the wall, facing along the rotation), named <paramref name="name"/>.</summary>
    public static PlatformsSwitch PlatformsSwitch(string name, Vector3 wallPoint, Quaternion rotation, GameObject[] platforms)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(wallPoint, rotation);
        var b = new MeshBuilder { Color = new Vector4(0.2f, 0.21f, 0.2f, 1f) };
        b.AddBox(new Vector3(0f, 0f, 0.03f), new Vector3(0.2f, 0.3f, 0.06f));
        b.Color = new Vector4(0.85f, 0.68f, 0.12f, 1f);
        b.AddBox(new Vector3(0f, 0f, 0.061f), new Vector3(0.16f, 0.26f, 0.004f));
        b.Color = new Vector4(0.12f, 0.12f, 0.12f, 1f);
        b.AddBox(new Vector3(0f, 0f, 0.064f), new Vector3(0.12f, 0.2f, 0.004f));
        b.Color = new Vector4(0.75f, 0.1f, 0.08f, 1f);
        b.AddBox(new Vector3(0f, 0.03f, 0.09f), new Vector3(0.04f, 0.1f, 0.05f));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(name + "_switch");
        r.SharedMaterial = ItemTemplates.Paint;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 0.05f);
        box.Size = new Vector3(0.22f, 0.32f, 0.1f);
        go.AddComponent<Highlight>().Enabled = false;
        var control = go.AddComponent<PlatformsSwitch>();
        control.platforms = platforms;
        return control;
    }
}
