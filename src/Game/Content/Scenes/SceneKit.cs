using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Game.Content.Scenes;

/// <summary>The pieces every scene is assembled from: architecture, lamps, managers and markers.</summary>
public static partial class SceneKit
{
    /// <summary>
    /// The colour the fog thickens to. The cameras clear to it as well: the renderer stops drawing where
    /// the fog has become solid, and beyond that the background shows, which must be the same darkness
    /// or every long corridor ends in a hard-edged hole.
    /// </summary>
    public static readonly Vector4 FogColour = new(0.045f, 0.04f, 0.025f, 1f);

    /// <summary>The office maze's air: dim, yellowed, with darkness between the lamps.</summary>
    public static void Atmosphere(float fogEnd = 26f)
    {
        var rs = RenderSettings.Current;
        rs.Fog = true;
        rs.FogMode = FogMode.Linear;
        rs.FogColor = FogColour;
        rs.FogStartDistance = 3f;
        rs.FogEndDistance = fogEnd;
        rs.AmbientLight = new Vector4(0.075f, 0.07f, 0.05f, 1f);
        rs.HeldAmbientLight = HeldAmbient;
    }

    /// <summary>
    /// The least light of what the hands hold: enough that the dark flashlight and pistol read by
    /// their shapes and colours in a corridor whose lamps are dead, not as black holes.
    /// </summary>
    public static readonly Vector4 HeldAmbient = new(0.6f, 0.57f, 0.5f, 1f);

    /// <summary>The plan's walls, floors and ceilings as batched static meshes plus merged solid boxes.</summary>
    public static LevelGeometry Architecture(FloorPlan plan)
    {
        var geometry = LevelGeometry.Build(plan);
        var root = new GameObject("Architecture");
        foreach (var chunk in geometry.Chunks)
        {
            var go = new GameObject($"{chunk.Surface}_{chunk.ChunkX}_{chunk.ChunkZ}");
            go.Transform.SetParent(root.Transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = chunk.Mesh;
            r.SharedMaterial = SurfaceMaterial(chunk.Surface);
            r.Static = true;
        }
        var solids = new GameObject("Solids");
        int i = 0;
        foreach (var box in geometry.Solids)
        {
            var go = new GameObject("Solid_" + (i++).ToString(CultureInfo.InvariantCulture));
            go.Transform.SetParent(solids.Transform, false);
            go.Transform.LocalPosition = box.Center;
            go.AddComponent<BoxCollider>().Size = box.Size;
        }
        return geometry;
    }

    /// <summary>How far the creatures keep from walls: the navigation mesh is baked for this radius.</summary>
    public const float CreatureRadius = 0.4f;

    /// <summary>
    /// The level's navigation mesh for creatures: its floors, baked at load with every solid box of
    /// the scene as an obstacle (walls, low ceilings, ladders; the floors' own slabs do not block).
    /// </summary>
    public static NavMeshSurface Navigation(LevelGeometry geometry)
    {
        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        surface.AgentRadius = CreatureRadius;
        surface.AgentHeight = 2f;
        foreach (var f in geometry.Floors)
        {
            var half = f.Size * 0.5f;
            surface.Floors.Add(NavFloor.Rectangle(f.Center.X - half.X, f.Center.Z - half.Z, f.Center.X + half.X, f.Center.Z + half.Z, f.Center.Y));
        }
        return surface;
    }

    /// <summary>A fluorescent panel in the ceiling of every lamp cell, lit unless the plan marks it dead.</summary>
    /// <returns>The "Lamps" object that holds them.</returns>
    public static GameObject Lamps(FloorPlan plan)
    {
        var root = new GameObject("Lamps");
        var flickering = FlickeringLampCells(plan);
        int n = 0;
        for (int r = 0; r < plan.Depth; r++)
        for (int c = 0; c < plan.Width; c++)
        {
            var cell = CellKinds.Describe(plan.At(c, r), plan.CeilingHeight);
            if (cell.Lamp == CellKinds.Lamp.None) continue;
            n++;
            var lamp = new GameObject("Lamp_" + n.ToString(CultureInfo.InvariantCulture));
            lamp.Transform.SetParent(root.Transform, false);
            lamp.Transform.LocalPosition = plan.CellCentre(c, r, cell.Ceiling);
            var parts = ModelSpawner.SpawnModel(MeshLibrary.LampPanel(1.2f, 0.6f), lamp.Transform, staticParts: true);
            bool lit = cell.Lamp != CellKinds.Lamp.Dead;
            foreach (var p in parts)
            {
                var mr = p.GetComponent<MeshRenderer>();
                if (mr?.SharedMaterial == Materials.LampDiffuser)
                {
                    // Each lamp owns its diffuser so one can flicker or die without the others.
                    var own = new Material(Materials.LampDiffuser);
                    if (!lit) own.DisableKeyword(Material.EmissionKeyword);
                    mr.SharedMaterial = own;
                }
            }
            if (!lit) continue;
            var lightGo = new GameObject("Light");
            lightGo.Transform.SetParent(lamp.Transform, false);
            lightGo.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
            var light = lightGo.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Vector4(1f, 0.95f, 0.78f, 1f);
            light.Intensity = cell.Lamp == CellKinds.Lamp.Flickering ? 1.4f : 2.0f;
            light.Range = 9f;
            if (cell.Lamp == CellKinds.Lamp.Flickering || flickering.Contains((c, r))) MakeFlickering(lamp, light);
            // Steady lamps never change, so the renderer bakes their light into the walls and floors;
            // a flickering one is baked at rest and its dips are added over that every frame.
            light.Baked = !light.Flickers;
        }
        return root;
    }

    private static Material SurfaceMaterial(Surface surface) => surface switch
    {
        Surface.Wall => Materials.Wall,
        Surface.Floor => Materials.Floor,
        Surface.Ceiling => Materials.Ceiling,
        _ => Materials.Shaft,
    };

    /// <summary>The object tagged and named "Game": the save records and the scene changes.</summary>
    public static GameObject GameManagers()
    {
        var game = new GameObject(Tags.Game) { Tag = Tags.Game };
        game.AddComponent<SettingsManager>();
        game.AddComponent<SceneChangeController>();
        return game;
    }

    /// <summary>The process-wide sound manager; a copy in a later scene stays idle.</summary>
    public static void Sound() => new GameObject("SoundManager").AddComponent<SoundManager>();

    /// <summary>Checkpoints from the plan's digits, in digit order, under "Checkpoints".</summary>
    public static void Checkpoints(FloorPlan plan, float playerCentreHeight)
    {
        var cells = new List<(char Digit, int Col, int Row)>();
        for (int r = 0; r < plan.Depth; r++)
        for (int c = 0; c < plan.Width; c++)
            if (char.IsDigit(plan.At(c, r))) cells.Add((plan.At(c, r), c, r));
        if (cells.Count == 0) return;
        var root = new GameObject("Checkpoints");
        foreach (var (digit, c, r) in cells.OrderBy(x => x.Digit))
        {
            var go = new GameObject("Checkpoint" + digit);
            go.Transform.SetParent(root.Transform, false);
            var floor = CellKinds.Describe(plan.At(c, r), plan.CeilingHeight).Floor;
            go.Transform.LocalPosition = plan.CellCentre(c, r, floor + plan.CeilingHeight * 0.5f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(plan.CellSize, plan.CeilingHeight, plan.CellSize);
            box.IsTrigger = true;
            go.Layer = Layers.IgnoreRaycast;
            var cp = go.AddComponent<Checkpoint>();
            cp.spawnPosition = plan.CellCentre(c, r, floor + playerCentreHeight);
            cp.horizontalAngle = OpenHeading(plan, c, r);
        }
    }

    /// <summary>The heading (degrees) toward the most open neighbouring cell, so a restart faces down the corridor.</summary>
    internal static float OpenHeading(FloorPlan plan, int c, int r)
    {
        (int dc, int dr, float yaw)[] dirs = [(0, -1, 0f), (1, 0, 90f), (0, 1, 180f), (-1, 0, 270f)];
        float best = 0f;
        int bestRun = -1;
        foreach (var (dc, dr, yaw) in dirs)
        {
            int run = 0;
            for (int k = 1; k < 8 && !CellKinds.Describe(plan.At(c + dc * k, r + dr * k), plan.CeilingHeight).Solid; k++) run++;
            if (run > bestRun) { bestRun = run; best = yaw; }
        }
        return best;
    }

    /// <summary>Named empty markers from the plan's object list (spawn points and the like).</summary>
    public static void Markers(FloorPlan plan, string kind)
    {
        foreach (var o in plan.Objects.Where(o => o.Kind == kind))
        {
            var go = new GameObject(o.Name);
            go.Transform.Position = o.Position;
            go.Transform.Rotation = Rotations.Euler(0f, o.Float("yaw", 0f), 0f);
        }
    }
}
