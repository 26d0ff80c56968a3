using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.World;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Persistence;

// The level's changes that survive a save: moved and lost boxes, knocked-off vent covers, the items
// lying in the level and the doors and gates unlocked with a key or card. Everything is keyed by
// scene-object name; look-ups find active objects only.
public sealed partial class SettingsManager
{
    /// <summary>Remembers a door or gate as unlocked (no duplicate check: unlocking happens once per object).</summary>
    public void SaveUnlockedState(string name) => levelData.unlockedObjects.Add(name);

    /// <summary>Unlocks every recorded door or gate that the scene still has; other names are ignored.</summary>
    public void LoadUnlockedStates()
    {
        foreach (var name in levelData.unlockedObjects)
        {
            var go = GameObject.Find(name);
            if (go == null) continue;
            if (go.GetComponent<Door>() is Door door) door.locked = false;
            else if (go.GetComponent<GateControl>() is GateControl gate) gate.locked = false;
        }
    }

    /// <summary>The poses of every box still in the level (the carried one included) and of every opened vent cover.</summary>
    public void SaveMovedObjectsPositions()
    {
        levelData.movedObjects = new List<TransformData>();
        foreach (var box in GameObject.FindObjectsOfType<MoveableItemMarker>())
        {
            if (levelData.removedGameObjects.Contains(box.GameObject.Name)) continue;
            levelData.movedObjects.Add(PoseOf(box.GameObject));
        }
        foreach (var vent in GameObject.FindObjectsOfType<Vent>())
            if (vent.IsOpened()) levelData.movedObjects.Add(PoseOf(vent.GameObject));
    }

    /// <summary>Puts boxes and covers back, lowest first so that a stack is rebuilt from the bottom; hides lost boxes.</summary>
    public void LoadMovedObjectsPositions()
    {
        levelData.movedObjects.Sort(static (a, b) => a.posY.CompareTo(b.posY));
        foreach (var moved in levelData.movedObjects)
        {
            var go = GameObject.Find(moved.gameObjectName);
            if (go == null) continue;
            go.Transform.Rotation = new Quaternion(moved.rotX, moved.rotY, moved.rotZ, moved.rotW);
            go.Transform.Position = new Vector3(moved.posX, moved.posY, moved.posZ);
        }
        foreach (var name in levelData.removedGameObjects)
            GameObject.Find(name)?.SetActive(false);
    }

    /// <summary>Every item marker lying in the level now.</summary>
    public void SaveItemsPositionsOnLevel() => levelData.levelItems = CurrentLevelItems();

    /// <summary>The item markers the level scene itself holds, recorded so that a newer build's additions can be told apart.</summary>
    public void SaveLastBuildLevelItemsPositions() => levelData.lastBuildLevelItems = CurrentLevelItems();

    /// <summary>Markers in the scene that the last recorded build did not have: a newer build placed them.</summary>
    public List<ItemMarker> GetAddedLevelItemsInLastBuild()
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in levelData.lastBuildLevelItems) known.Add(item.gameObjectName);
        var added = new List<ItemMarker>();
        foreach (var marker in GameObject.FindObjectsOfType<ItemMarker>())
            if (!known.Contains(marker.GameObject.Name)) added.Add(marker);
        return added;
    }

    /// <summary>The scene's own markers, less the ones a newer build added, by item definition name.</summary>
    public Dictionary<string, List<ItemMarker>> GetPredefinedLevelItemsMap()
    {
        var added = GetAddedLevelItemsInLastBuild();
        SaveLastBuildLevelItemsPositions();
        var map = new Dictionary<string, List<ItemMarker>>(StringComparer.Ordinal);
        foreach (var marker in GameObject.FindObjectsOfType<ItemMarker>())
        {
            if (added.Contains(marker) || marker.item == null) continue;
            string key = marker.item.name;
            if (!map.TryGetValue(key, out var list)) map[key] = list = new List<ItemMarker>();
            list.Add(marker);
        }
        return map;
    }

    /// <summary>
    /// Puts the saved items back: each saved item takes the first unused scene marker of its kind
    /// (matched by definition name only) or a fresh clone of its template; scene markers left over
    /// were taken or lost and are destroyed. Markers a newer build added stay as built.
    /// </summary>
    public void LoadItemsPositionsOnLevel()
    {
        if (levelData.levelItems.Count == 0)
        {
            SaveLastBuildLevelItemsPositions();
            return;
        }
        var map = GetPredefinedLevelItemsMap();
        foreach (var saved in levelData.levelItems)
        {
            var position = new Vector3(saved.posX, saved.posY, saved.posZ);
            var rotation = new Quaternion(saved.rotX, saved.rotY, saved.rotZ, saved.rotW);
            if (map.TryGetValue(saved.scriptableObjectName, out var list) && list.Count > 0)
            {
                var marker = list[0];
                marker.Transform.Position = position;
                marker.Transform.Rotation = rotation;
                marker.amount = saved.amount;
                list.RemoveAt(0);
                continue;
            }
            var item = Item.Load(saved.scriptableObjectName);
            if (item == null)
            {
                // An old or edited save may name an item this build does not have: keep the rest.
                Application.LogWarning(TRACE + "Unknown item \"" + saved.scriptableObjectName + "\" in the level's items; skipped.");
                continue;
            }
            var clone = GameObject.Instantiate(item.itemTemplate, position, rotation);
            clone.GetComponent<ItemMarker>()!.amount = saved.amount;
        }
        foreach (var list in map.Values)
            foreach (var marker in list) GameObject.Destroy(marker.GameObject);
    }

    private static List<LevelItemData> CurrentLevelItems()
    {
        var items = new List<LevelItemData>();
        foreach (var marker in GameObject.FindObjectsOfType<ItemMarker>())
        {
            // A marker that says of no item could be neither saved nor restored.
            if (marker.item == null) continue;
            var t = marker.Transform;
            var p = t.Position;
            var r = t.Rotation;
            items.Add(new LevelItemData(marker.GameObject.Name, marker.item.name, marker.amount, p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W));
        }
        return items;
    }

    private static TransformData PoseOf(GameObject go)
    {
        var p = go.Transform.Position;
        var r = go.Transform.Rotation;
        return new TransformData(go.Name, p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W);
    }

    partial void CaptureLevelState()
    {
        SaveMovedObjectsPositions();
        SaveItemsPositionsOnLevel();
    }

    partial void RestoreLevelState()
    {
        LoadMovedObjectsPositions();
        LoadItemsPositionsOnLevel();
        LoadUnlockedStates();
    }
}
