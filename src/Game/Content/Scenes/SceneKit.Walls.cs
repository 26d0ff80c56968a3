using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.World;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>How far each moving wall reaches back into the solid cells beside the corridor.</summary>
    /// <remarks>More than a wall ever travels (half the corridor's width), so its back never shows.</remarks>
    public const float MovingWallThickness = 1.4f;

    /// <summary>
    /// The closing-walls corridors of the plan's "WallsCorridor" lines: a one-cell corridor along Z
    /// of the plan, given by the centre of its floor and <c>length=M</c> (metres, along Z), with
    /// <c>lamps=N</c> ceiling lamps spaced evenly along it.
    /// </summary>
    public static void WallsCorridors(FloorPlan plan)
    {
        foreach (var o in plan.Objects)
        {
            if (o.Kind != "WallsCorridor") continue;
            float length = o.Float("length", 4f * plan.CellSize);
            int lamps = (int)o.Float("lamps", 5f);
            WallsCorridor(o.Name, o.Position, length, plan.CellSize, plan.CeilingHeight, lamps);
        }
    }

    /// <summary>
    /// One corridor: its volume (a collider that only describes it: switched off, it neither blocks
    /// nor triggers), its two moving walls and its lamps, each lamp with a "Spot Light" and a "LampRect"
    /// that the trap switches off.
    /// </summary>
    /// <remarks>
    /// The walls start a hair inside the corridor's cell so that their faces never fight with the
    /// level's own walls behind them. Lamp and wall names are derived from the corridor's name; the
    /// walls carry the fixed names the trap looks for, so a level holds one such corridor.
    /// </remarks>
    public static WallsMover WallsCorridor(string name, Vector3 floorCentre, float length, float cellWidth, float height, int lampCount)
    {
        const float inset = 0.02f;
        float width = cellWidth - 2f * inset;
        var root = new GameObject(name);
        root.Transform.Position = floorCentre + new Vector3(0f, height * 0.5f, 0f);
        var volume = root.AddComponent<BoxCollider>();
        volume.Size = new Vector3(width, height, length);
        volume.Enabled = false;

        MovingWall(WallsMover.LeftWallName, root.Transform, -width * 0.5f, -1f, length, height);
        MovingWall(WallsMover.RightWallName, root.Transform, width * 0.5f, 1f, length, height);

        var mover = root.AddComponent<WallsMover>();
        for (int i = 0; i < lampCount; i++)
        {
            float z = lampCount == 1 ? 0f : -length * 0.5f + length * (i + 0.5f) / lampCount;
            mover.lamps.Add(CorridorLamp(name + "Lamp_" + (i + 1).ToString(CultureInfo.InvariantCulture), root.Transform, new Vector3(0f, height * 0.5f, z)));
        }
        return mover;
    }

    /// <summary>A wall whose origin is its face toward the corridor; its body lies outward, on the side <paramref name="outward"/>.</summary>
    private static void MovingWall(string name, Transform corridor, float faceX, float outward, float length, float height)
    {
        var wall = new GameObject(name);
        wall.Transform.SetParent(corridor, false);
        wall.Transform.LocalPosition = new Vector3(faceX, 0f, 0f);
        var size = new Vector3(MovingWallThickness, height - 0.02f, length);
        var offset = new Vector3(outward * MovingWallThickness * 0.5f, 0f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = offset;
        var body = new GameObject(name + "Body");
        body.Transform.SetParent(wall.Transform, false);
        body.Transform.LocalPosition = offset;
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = MeshLibrary.Box(size);
        r.SharedMaterial = Materials.Wall;
    }

    /// <summary>A ceiling panel long along the corridor, narrow enough to stay clear of walls a player can live between.</summary>
    private static GameObject CorridorLamp(string name, Transform corridor, Vector3 ceiling)
    {
        var lamp = new GameObject(name);
        lamp.Transform.SetParent(corridor, false);
        lamp.Transform.LocalPosition = ceiling;
        // Not static: its glow goes out and comes back, so it must not be merged into a batch.
        foreach (var part in ModelSpawner.SpawnModel(MeshLibrary.LampPanel(0.4f, 1.2f), lamp.Transform, staticParts: false))
        {
            var mr = part.GetComponent<MeshRenderer>();
            if (mr?.SharedMaterial != Materials.LampDiffuser) continue;
            mr.SharedMaterial = new Material(Materials.LampDiffuser);
            part.Name = WallsMover.LampPanelName;
            part.Transform.SetParent(lamp.Transform, true);
        }
        var lightGo = new GameObject(WallsMover.LampLightName);
        lightGo.Transform.SetParent(lamp.Transform, false);
        lightGo.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Vector4(1f, 0.95f, 0.78f, 1f);
        light.Intensity = 1.8f;
        light.Range = 7f;
        light.Flickers = true; // it goes out when the trap springs: never baked
        return lamp;
    }
}
