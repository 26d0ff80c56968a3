using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Names;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;

namespace Greyhalls.Game.Spawning;

public sealed partial class ItemSpawner
{
    /// <summary>How many of the item lie within the spawn radius of the point, counting each marker's amount.</summary>
    /// <remarks>What the player carries is not a marker and does not count.</remarks>
    public int GetAmountOfObjectsNearby(Vector3 playerPosition)
    {
        int total = 0;
        string kind = templateItemMarker.item.name;
        foreach (var marker in GameObject.FindObjectsOfType<ItemMarker>())
        {
            if (marker.item == null || marker.item.name != kind) continue;
            if (Vector3.Distance(marker.Transform.Position, playerPosition) < spawnAreaRadius) total += marker.amount;
        }
        return total;
    }

    /// <summary>Up to three areas tried, each picked by size; true at the first that takes an item.</summary>
    public bool TryToSpawn(List<AreaData> areas)
    {
        for (int i = 0; i < 3; i++)
            if (TryToSpawn(GetRandomAreaByProbability(areas))) return true;
        return false;
    }

    /// <summary>
    /// Up to ten points of the area tried; the first that is free, farther from the player than the
    /// minimum and nearer than the spawn radius takes the item.
    /// </summary>
    /// <remarks>
    /// An area is usable when only one corner is within the spawn radius, so part of it may lie
    /// beyond the radius within which lying copies are counted. A copy put there would not count
    /// against <see cref="maxObjectsNearby"/>, and a player who waits would see the copies pile up
    /// for ever (each one kept in the level's save); such points are drawn again instead.
    /// </remarks>
    public bool TryToSpawn(AreaData area)
    {
        for (int i = 0; i < 10; i++)
        {
            var size = getTemplateSize();
            var pos = GetRandomPointInArea(area, size);
            float distance = Vector3.Distance(pos, player.Transform.Position);
            if (distance > minSpawnAreaRadius && distance < spawnAreaRadius && CanSpawnObject(pos, size))
            {
                var copy = GameObject.Instantiate(templateToSpawn, pos, Rotations.Euler(0f, Rand.Range(0f, 360f), 0f));
                // Once a cycle at most: a spawn is rare enough to be worth a line when reading a run's log.
                Application.Log(string.Create(CultureInfo.InvariantCulture,
                    $"ItemSpawner: {copy.Name} in \"{area.area.Name}\" at ({pos.X:0.00}, {pos.Y:0.00}, {pos.Z:0.00})"));
                return true;
            }
        }
        return false;
    }

    /// <summary>The item's size: its first mesh's bounds, scaled by the template's own scale.</summary>
    public Vector3 getTemplateSize()
    {
        var mesh = templateToSpawn.GetComponentInChildren<MeshRenderer>(true)?.Mesh;
        if (mesh == null) return Vector3.Zero;
        return 2f * mesh.Bounds.Extents * templateToSpawn.Transform.LocalScale;
    }

    /// <summary>Nothing solid inside the item's box at the point; items being carried about and trigger volumes do not count.</summary>
    public bool CanSpawnObject(Vector3 position, Vector3 size) =>
        !PhysicsQueries.CheckBox(position, size / 2f, Quaternion.Identity, ~Layers.GetMask(LayerNames.MovingItem), QueryTriggerInteraction.Ignore);
}
