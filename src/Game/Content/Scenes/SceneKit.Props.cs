using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

// Props placed by a level's object lines, furniture and traces that make offices of the halls:
//   Prop NAME x y z model=MODEL [yaw=DEG]
// Models: desk, chair, shelf, cooler, cabinet (a filing cabinet, not the one with drawers to open),
// carton, cables, stain, tile (a fallen ceiling tile), arrow (painted on the floor, pointing at yaw),
// radio (small enough to stand on a desk or a cabinet).
// Props never move: their parts are static, so the renderer merges them with the architecture, and
// those a player would walk into get a solid box.
public static partial class SceneKit
{
    private sealed record PropKind(Func<Model> Make, Vector3 Solid);

    private static readonly Dictionary<string, PropKind> PropKinds = new(StringComparer.Ordinal)
    {
        ["desk"] = new(MeshLibrary.Desk, new(1.4f, 0.75f, 0.7f)),
        ["chair"] = new(MeshLibrary.OfficeChair, new(0.55f, 0.9f, 0.55f)),
        ["shelf"] = new(MeshLibrary.Shelf, new(1.0f, 1.9f, 0.42f)),
        ["cooler"] = new(MeshLibrary.WaterCooler, new(0.34f, 1.42f, 0.34f)),
        ["cabinet"] = new(MeshLibrary.FilingCabinet, new(0.45f, 1.3f, 0.6f)),
        ["carton"] = new(MeshLibrary.Carton, MeshLibrary.CartonSize),
        ["cables"] = new(MeshLibrary.Cables, Vector3.Zero),
        ["stain"] = new(MeshLibrary.Stain, Vector3.Zero),
        ["tile"] = new(MeshLibrary.FallenTile, Vector3.Zero),
        ["arrow"] = new(MeshLibrary.FloorArrow, Vector3.Zero),
        ["radio"] = new(MeshLibrary.Radio, Vector3.Zero),
    };

    /// <summary>Every "Prop" line of the plan, under one "Props" object.</summary>
    /// <exception cref="FormatException">A line names a model there is none of.</exception>
    public static void Props(FloorPlan plan)
    {
        GameObject? root = null;
        // One model per kind for the whole level: every desk shares the desk's meshes.
        var models = new Dictionary<string, Model>(StringComparer.Ordinal);
        foreach (var o in plan.Objects)
        {
            if (o.Kind != "Prop") continue;
            string model = o.String("model", "");
            if (!PropKinds.TryGetValue(model, out var kind))
                throw new FormatException($"{plan.Name}:{o.Line}: \"{o.Name}\" has no model \"{model}\"; there are {string.Join(", ", PropKinds.Keys)}.");
            root ??= new GameObject("Props");
            if (!models.TryGetValue(model, out var m)) models[model] = m = kind.Make();
            var go = new GameObject(o.Name);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.SetPositionAndRotation(o.Position, Rotations.Euler(0f, o.Float("yaw", 0f), 0f));
            ModelSpawner.SpawnModel(m, go.Transform, staticParts: true);
            if (model == "arrow") GlowingPaint(go);
            if (kind.Solid == Vector3.Zero) continue;
            var box = go.AddComponent<BoxCollider>();
            box.Size = kind.Solid;
            box.Center = new Vector3(0f, kind.Solid.Y * 0.5f, 0f);
        }
    }
}
