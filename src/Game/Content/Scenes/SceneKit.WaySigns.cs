using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.World;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

// Signs of the way that are not painted on the floor: sounds to walk toward and lamps that keep a
// dark stretch from going black, from a level's object lines:
//   WaySound NAME x y z sound=radio|machine|lift [volume=V] [near=M] [reach=M]
//       a loop heard from x y z, at its full level within near metres and silent from reach on
//   DimLamp NAME x y z [intensity=I] [range=M] [flicker=1]
//       a ceiling panel in the cell at x, z (one the plan gives no lamp), weaker than the plan's
//       lamps; flicker=1 makes it a dying one
public static partial class SceneKit
{
    /// <summary>The loops a way sound may play and their captions, by the name its line gives.</summary>
    private static readonly Dictionary<string, (string Clip, string Caption)> WaySoundClips = new(StringComparer.Ordinal)
    {
        ["radio"] = ("Sound/way_radio", "[A radio playing]"),
        ["machine"] = ("Sound/way_machine", "[A machine humming]"),
        ["lift"] = ("Sound/way_lift", "[A lift chiming]"),
    };

    /// <summary>
    /// The plan's "WaySound" lines under one "WaySounds" object, and its "DimLamp" lines as lamps among
    /// the plan's own, under <paramref name="lamps"/> (what <see cref="Lamps"/> made), so that they hum
    /// and bake like the rest.
    /// </summary>
    /// <exception cref="FormatException">A sound there is no loop for, or a lamp in a wall or in a cell that already has one.</exception>
    public static void WaySigns(FloorPlan plan, GameObject lamps)
    {
        GameObject? sounds = null;
        foreach (var o in plan.Objects)
        {
            if (o.Kind == "WaySound")
            {
                string sound = o.String("sound", "");
                if (!WaySoundClips.TryGetValue(sound, out var kind))
                    throw new FormatException($"{plan.Name}:{o.Line}: \"{o.Name}\" has no sound \"{sound}\"; there are {string.Join(", ", WaySoundClips.Keys)}.");
                sounds ??= new GameObject("WaySounds");
                var go = new GameObject(o.Name);
                go.Transform.SetParent(sounds.Transform, false);
                go.Transform.LocalPosition = o.Position;
                var way = go.AddComponent<WaySound>();
                way.clipPath = kind.Clip;
                way.caption = kind.Caption;
                way.volume = o.Float("volume", way.volume);
                way.fullLevelDistance = o.Float("near", way.fullLevelDistance);
                way.hearingDistance = o.Float("reach", way.hearingDistance);
                // Captioned once it is more than a whisper at the edge of its hearing.
                way.captionDistance = way.hearingDistance * 0.6f;
            }
            else if (o.Kind == "DimLamp")
            {
                var (c, r, cell) = DimLampCell(plan, o);
                DimLamp(plan, o, lamps, c, r, cell);
            }
        }
    }

    /// <summary>The open, lampless cell a "DimLamp" line names.</summary>
    private static (int Col, int Row, CellKinds.Cell Cell) DimLampCell(FloorPlan plan, PlacedObject o)
    {
        int c = (int)MathF.Floor(o.Position.X / plan.CellSize);
        int r = plan.Depth - 1 - (int)MathF.Floor(o.Position.Z / plan.CellSize);
        var cell = CellKinds.Describe(plan.At(c, r), plan.CeilingHeight);
        if (cell.Solid)
            throw new FormatException($"{plan.Name}:{o.Line}: \"{o.Name}\" is inside a wall.");
        if (cell.Lamp != CellKinds.Lamp.None)
            throw new FormatException($"{plan.Name}:{o.Line}: \"{o.Name}\" is in a cell that has a lamp of its own.");
        return (c, r, cell);
    }

    private static void DimLamp(FloorPlan plan, PlacedObject o, GameObject root, int c, int r, CellKinds.Cell cell)
    {
        var lamp = new GameObject(o.Name);
        lamp.Transform.SetParent(root.Transform, false);
        lamp.Transform.LocalPosition = plan.CellCentre(c, r, cell.Ceiling);
        var light = new GameObject("Light").AddComponent<Light>();
        light.Transform.SetParent(lamp.Transform, false);
        light.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        light.Type = LightType.Point;
        // A tube near the end of its life: dimmer and a little warmer than the plan's lamps.
        light.Color = new Vector4(1f, 0.9f, 0.68f, 1f);
        light.Intensity = o.Float("intensity", 1f);
        light.Range = o.Float("range", 7f);
        var parts = ModelSpawner.SpawnModel(MeshLibrary.LampPanel(1.2f, 0.6f), lamp.Transform, staticParts: true);
        foreach (var p in parts)
        {
            var mr = p.GetComponent<MeshRenderer>();
            if (mr?.SharedMaterial != Materials.LampDiffuser) continue;
            // A worn tube glows dull behind its diffuser, well below the plan's lamps (which shine at 2
            // behind the full glow), so it reads as failing and not as one more working panel.
            var own = new Material(Materials.LampDiffuser);
            var full = Materials.LampDiffuser.EmissionColor;
            own.EmissionColor = new Vector4(new Vector3(full.X, full.Y, full.Z) * 0.6f * MathF.Min(1f, light.Intensity / 2f), full.W);
            mr.SharedMaterial = own;
        }
        if (o.Float("flicker", 0f) > 0f) MakeFlickering(lamp, light);
        light.Baked = !light.Flickers;
    }

    /// <summary>
    /// The arrows' paint glows faintly, the way safety paint does after the lamps go out: a sign of
    /// the way that cannot be read in the dark is no sign, and the dark is where one is needed. It
    /// stays well below the carpet under a lamp, and the fog still takes it with distance.
    /// </summary>
    private static void GlowingPaint(GameObject arrow)
    {
        foreach (var r in arrow.GetComponentsInChildren<MeshRenderer>()) r.SharedMaterial = Paint.Value;
    }

    // One material for every arrow, so that they merge with the static geometry in one batch.
    private static readonly Lazy<Material> Paint = new(() =>
    {
        var m = new Material(Materials.Metal);
        m.EmissionColor = new Vector4(0.16f, 0.13f, 0.05f, 1f);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    });
}
