using System.Collections;
using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Spawning;

/// <summary>
/// Keeps a level supplied with one kind of item: every <see cref="secondsBetweenSpawn"/> seconds,
/// while the player is short of it and few enough lie nearby, one more copy of
/// <see cref="templateToSpawn"/> appears at a random free spot in a spawn area near the player.
/// </summary>
/// <remarks>
/// Sits on the object of the scene's <see cref="InventoryManager"/>, whose stock it asks. Spawn
/// areas are flat, unrotated mesh objects with a <see cref="SpawnAreaSettings"/>; their bounds are
/// the mesh's vertex extents scaled by the object's own scale, offset from its position. An area is
/// chosen in proportion to its size. The copies are ordinary items; the spawner keeps no list.
/// </remarks>
public sealed partial class ItemSpawner : Component
{
    /// <summary>One spawn area as it stood at scene start.</summary>
    public sealed class AreaData
    {
        public GameObject area = null!;
        public bool spawnInFirstGeneration;
        public float spawnProbability;
        public Vector3 position;
        public float minX, maxX, minZ, maxZ;
        public float sizeX, sizeZ;
        public float square;
    }

    public List<GameObject> spawnAreas = new();
    public GameObject templateToSpawn = null!;

    /// <summary>An area is usable while one of its corners is nearer than this; items lying this near are counted.</summary>
    public float spawnAreaRadius = 20f;

    /// <summary>Nothing is placed this near the player, and areas wholly this near are passed over.</summary>
    public float minSpawnAreaRadius = 5f;

    public int secondsBetweenSpawn = 30;

    /// <summary>The loop spawns only while the player holds at most this many.</summary>
    public int minAmountInInventoryForSpawn = 2;

    /// <summary>The loop spawns only while fewer than this many lie near the player.</summary>
    public int maxObjectsNearby = 3;

    private readonly List<AreaData> areaData = new();
    private float totalSquare;
    private InventoryManager inventoryManager = null!;
    private GameObject player = null!;
    private ItemMarker templateItemMarker = null!;

    protected override void Start()
    {
        inventoryManager = GetComponent<InventoryManager>()!;
        player = GameObject.FindWithTag(Tags.Player)!;
        templateItemMarker = templateToSpawn.GetComponent<ItemMarker>()!;
        foreach (var area in spawnAreas)
        {
            var data = GetAreaMeshSize(area);
            totalSquare += data.square;
            areaData.Add(data);
        }
        StartCoroutine(SpawnObjectsLoop());
    }

    private IEnumerator SpawnObjectsLoop()
    {
        while (true)
        {
            yield return Wait.ForSeconds(secondsBetweenSpawn);
            int held = inventoryManager.GetAmountInInventory(templateToSpawn.Name);
            if (held > minAmountInInventoryForSpawn) continue;
            var p = player.Transform.Position;
            if (GetAmountOfObjectsNearby(p) >= maxObjectsNearby) continue;
            var areas = GetAreaDataInRange(p);
            if (areas.Count == 0) continue;
            TryToSpawn(areas);
        }
    }

    // Read by tests.
    internal IReadOnlyList<AreaData> Areas => areaData;
    internal float TotalSquare => totalSquare;
}
