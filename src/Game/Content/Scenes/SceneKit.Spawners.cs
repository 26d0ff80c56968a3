using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Spawning;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>
    /// The plan's spawn areas ("SpawnArea NAME x y z size=W,D": a flat rectangle centred on the
    /// point, W along X and D along Z) and its item spawners ("ItemSpawner NAME x y z def=ITEM
    /// areas=A,B,…", the position unused), each spawner on the inventory's own object.
    /// </summary>
    public static void ItemSpawners(FloorPlan plan, InventoryManager inventory)
    {
        var areas = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var o in plan.Objects)
        {
            if (o.Kind != "SpawnArea") continue;
            var size = o.String("size", "").Split(',');
            if (size.Length != 2
                || !float.TryParse(size[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float w) || !(w > 0f)
                || !float.TryParse(size[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float d) || !(d > 0f))
                throw new FormatException($"{plan.Name}:{o.Line}: \"{o.Name}\" needs size=WIDTH,DEPTH in metres.");
            areas[o.Name] = SpawnArea(o.Name, o.Position, w, d);
        }
        foreach (var o in plan.Objects)
        {
            if (o.Kind != "ItemSpawner") continue;
            string def = o.String("def", "");
            var item = Item.Load(def) ?? throw new FormatException($"{plan.Name}:{o.Line}: there is no item \"{def}\".");
            var list = new List<GameObject>();
            foreach (var name in o.String("areas", "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                list.Add(areas.TryGetValue(name, out var a) ? a : throw new FormatException($"{plan.Name}:{o.Line}: there is no spawn area \"{name}\"."));
            Spawner(inventory, item, list);
        }
    }

    /// <summary>
    /// A spawn area: a flat mesh the spawner measures (never drawn: its renderer is off) and its
    /// settings, lying unrotated with its centre on the floor point given.
    /// </summary>
    public static GameObject SpawnArea(string name, Vector3 floorCentre, float width, float depth)
    {
        var go = new GameObject(name);
        go.Transform.Position = floorCentre;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshLibrary.Plane(width, depth);
        r.Enabled = false;
        go.AddComponent<SpawnAreaSettings>();
        return go;
    }

    /// <summary>A spawner of one item kind on the inventory's object, using the areas given.</summary>
    public static ItemSpawner Spawner(InventoryManager inventory, Item item, IEnumerable<GameObject> areas)
    {
        var spawner = inventory.GameObject.AddComponent<ItemSpawner>();
        spawner.templateToSpawn = item.itemTemplate;
        spawner.spawnAreas.AddRange(areas);
        return spawner;
    }
}
