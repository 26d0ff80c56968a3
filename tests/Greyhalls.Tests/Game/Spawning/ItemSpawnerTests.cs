/*
 * Checks where, when and how often ItemSpawner puts copies of an item on the floor around the
 * player. Room builds a bare test scene with the wanted areas and returns its spawner; tests then
 * either let the timed loop run or call its steps directly: choosing the areas in range, picking
 * one, trying a point and testing that it is free. Two distances from the player rule the results,
 * more than 5 m and less than 20 m, along with limits on what is held and what lies nearby. The
 * last test applies the same calls to the real first level's areas.
 */
using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Names;
using Greyhalls.Game.Spawning;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Spawning;

public sealed class ItemSpawnerTests
{
    private const string Scene = "SpawnerTestRoom";
    private const string Food = "CannedFood";
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A wide floor with the player at the origin, the inventory, and a spawner of canned food on the
    /// inventory's object over the given areas (centre on the floor, width along X, depth along Z).
    /// </summary>
    private static HeadlessHost Room(out ItemSpawner spawner, (Vector3 Centre, float W, float D)[] areas, int period = 30,
        Action? extra = null)
    {
        // The floor box is 1 m thick and centred at -0.5, so its top is at height 0, where the
        // areas lie. Areas are named Area0, Area1 and so on in the order given, which the range
        // test relies on. The extra step runs before the player is made.
        var host = GameFixture.With((Scene, () =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(120, 1, 120);
            SceneKit.Sound();
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            SceneKit.PlayInterface();
            var inventory = SceneKit.Inventory(withResetLevelDialog: false);
            var objects = areas.Select((a, i) => SceneKit.SpawnArea("Area" + i, a.Centre, a.W, a.D)).ToList();
            SceneKit.Spawner(inventory, Item.Load(Food)!, objects).secondsBetweenSpawn = period;
            extra?.Invoke();
            SceneKit.Player(Vector3.Zero, 0f);
        }));
        host.LoadScene(Scene);
        spawner = GameObject.FindObjectsOfType<ItemSpawner>().Single();
        // Cancels the calls the player has scheduled, so none of them fires during the long
        // simulated runs.
        PlayerFixture.Player.CancelInvoke();
        return host;
    }

    /// <summary>
    /// Spans x from -5 to 5 and z from 9 to 15. Its nearest point is 9 m from the player at the
    /// origin and its farthest corner about 15.8 m, so the whole of it is usable.
    /// </summary>
    private static readonly (Vector3, float, float)[] OneArea = [(new Vector3(0f, 0f, 12f), 10f, 6f)];

    /// <summary>
    /// Counts markers, not the amounts they carry: one marker with an amount of 3 counts as one
    /// here.
    /// </summary>
    private static int Spawned() => GameObject.FindObjectsOfType<ItemMarker>().Count(m => m.item.name == Food);

    private static void Hold(int amount)
    {
        if (amount > 0) GameObject.FindObjectOfType<InventoryManager>()!.AddItem(Item.Load(Food)!, amount);
    }

    /// <summary>
    /// The first check falls at 30 s, between the samples at 29.5 and 30.5 s, and the second at 60
    /// s. With two held, the second copy still comes while one lies nearby, so held and lying items
    /// are limited separately, not added together.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_loop_spawns_every_30_s_while_the_player_holds_at_most_two(int held, bool spawns)
    {
        using var host = Room(out var spawner, OneArea);
        Hold(held);
        Assert.Equal(held, GameObject.FindObjectOfType<InventoryManager>()!.GetAmountInInventory(Food));
        host.RunSeconds(29.5f, Dt);
        Assert.Equal(0, Spawned());
        host.RunSeconds(1f, Dt);
        Assert.Equal(spawns ? 1 : 0, Spawned());
        if (!spawns) return;
        var item = GameObject.FindObjectsOfType<ItemMarker>().Single(m => m.item.name == Food);
        Assert.Equal(Food + "(Clone)", item.GameObject.Name);
        host.RunSeconds(30f, Dt);
        Assert.Equal(2, Spawned());
    }

    /// <summary>
    /// The amounts are summed against a limit of three: 1 + 1 and a single 2 leave room, while 1 +
    /// 1 + 1 and a single 3 do not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, true)]
    [InlineData(new[] { 1, 1, 1 }, false)]
    [InlineData(new[] { 3 }, false)]
    [InlineData(new[] { 2 }, true)]
    public void Three_lying_within_20_m_stop_the_loop_counting_each_markers_amount(int[] amounts, bool spawns)
    {
        using var host = Room(out var spawner, OneArea, period: 1, extra: () =>
        {
            // These lie 8.5 to 10 m from the player, inside the counting radius. The far one,
            // about 57 m away, carries 5 and would stop every case if it were counted.
            for (int i = 0; i < amounts.Length; i++)
                ItemTemplatesPlace(Food, "Lying" + i, new Vector3(-8f + i, 0.01f, -6f), amounts[i]);
            // Far away, these never count.
            ItemTemplatesPlace(Food, "FarAway", new Vector3(40f, 0.01f, 40f), 5);
        });
        // Includes the far marker, so the test compares the change in the count. At a period of 1
        // s, the 1.5 s run holds just one check.
        int before = Spawned();
        host.RunSeconds(1.5f, Dt);
        Assert.Equal(spawns ? before + 1 : before, Spawned());
    }

    private static void ItemTemplatesPlace(string def, string name, Vector3 at, int amount) =>
        Greyhalls.Game.Content.Items.ItemTemplates.Place(Item.Load(def)!, name, at, Quaternion.Identity, amount);

    [Fact]
    public void Areas_wholly_within_5_m_or_20_m_and_more_away_are_not_used()
    {
        using var host = Room(out var spawner,
        [
            (new Vector3(0f, 0f, 2f), 4f, 2f),      // every corner within 5 m
            (new Vector3(1f, 0f, 21f), 2f, 2f),     // nearest corner exactly 20 m away
            (new Vector3(0f, 0f, 10f), 4f, 4f),     // usable
            (new Vector3(0f, 0f, 19.5f), 2f, 1f),   // nearest corner just inside 20 m
        ]);
        // The farthest corner of Area0 is 3.6 m away, so no point of it can be used. The nearest
        // corner of Area1, (0, 20), is at exactly 20 m and counts as out; that of Area3, (1, 19),
        // is at about 19.03 m and counts as in.
        var inRange = spawner.GetAreaDataInRange(Vector3.Zero);
        Assert.Equal(["Area2", "Area3"], inRange.Select(a => a.area.Name));
        // Each record: the mesh's extents about the area's position, and its size.
        var a2 = spawner.Areas[2];
        // The bounds are relative to the area's position, not world coordinates; the world
        // position has to be added before use.
        Assert.Equal((-2f, 2f, -2f, 2f, 16f), (a2.minX, a2.maxX, a2.minZ, a2.maxZ, a2.square));
        // The total covers all four areas, including the two that are out of use for this player
        // position.
        Assert.Equal(8f + 4f + 16f + 2f, spawner.TotalSquare);
    }

    [Fact]
    public void A_point_within_5_m_of_the_player_is_drawn_again()
    {
        // An area around the player: over half its points lie within 5 m.
        using var host = Room(out var spawner, [(Vector3.Zero, 12f, 12f)]);
        var area = spawner.Areas[0];
        int placed = 0;
        for (int i = 0; i < 40; i++) if (spawner.TryToSpawn(area)) placed++;
        // The 5 m circle covers about 78.5 of the area's 144 square metres, so a single draw would
        // fail more than half the time and place about 18 of 40. Reaching 35 needs repeated draws,
        // with some room left for tries that still fail.
        Assert.True(placed >= 35, $"only {placed} of 40 found a point");
        var body = GameObject.FindWithTag(Tags.Player)!.Transform.Position;
        Assert.All(GameObject.FindObjectsOfType<ItemMarker>(), m => Assert.True(Vector3.Distance(m.Transform.Position, body) > 5f));
    }

    [Fact]
    public void Copies_go_only_where_they_are_counted_so_a_waiting_player_sees_no_pile()
    {
        // One corner well within 20 m, most of the area beyond it.
        using var host = Room(out var spawner, [(new Vector3(0f, 0f, 30f), 2f, 30f)], period: 1);
        // Ten checks pass, more than enough to reach the limit. The area runs from z 15 to 45, so
        // only about a sixth of it is within 20 m; copies placed beyond that would not be counted,
        // and the loop would go on adding more.
        host.RunSeconds(10.5f, Dt);
        var copies = GameObject.FindObjectsOfType<ItemMarker>().Where(m => m.item.name == Food).ToList();
        Assert.Equal(spawner.maxObjectsNearby, copies.Count);
        Assert.All(copies, m => Assert.True(Vector3.Distance(m.Transform.Position, Vector3.Zero) < spawner.spawnAreaRadius));
    }

    [Fact]
    public void A_small_last_area_in_range_takes_every_pick_even_beside_large_areas_out_of_range()
    {
        using var host = Room(out var spawner, [(new Vector3(0f, 0f, 60f), 30f, 30f), (new Vector3(0f, 0f, 10f), 1f, 1f)]);
        var inRange = spawner.GetAreaDataInRange(Vector3.Zero);
        var small = Assert.Single(inRange);
        // The weights must come from the areas passed in. Measured against all areas, the small
        // one would have 1 part in 901, since the distant one measures 900 square metres.
        for (int i = 0; i < 100; i++) Assert.Same(small, spawner.GetRandomAreaByProbability(inRange));
    }

    public static TheoryData<string, bool> Blockers => new()
    {
        { "nothing", true },
        { "moving item", true },
        { "trigger", true },
        { "solid", false },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Only_solid_things_that_are_not_moving_items_block_a_spawn(string blocker, bool free)
    {
        var at = new Vector3(0f, 0.5f, 10f);
        using var host = Room(out var spawner, OneArea, extra: () =>
        {
            if (blocker == "nothing") return;
            var go = new GameObject("Blocker");
            // The box is 0.3 m wide and shifted by only 0.05 m, so it contains the tested point
            // and overlaps an item of any size placed there. Only its layer or trigger flag can
            // make the point free.
            go.Transform.Position = at + new Vector3(0.05f, 0f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f, 0.3f, 0.3f);
            if (blocker == "trigger") box.IsTrigger = true;
            if (blocker == "moving item") go.Layer = Layers.NameToLayer(LayerNames.MovingItem);
        });
        host.Step(Dt);
        Assert.Equal(free, spawner.CanSpawnObject(at, spawner.getTemplateSize()));
    }

    [Fact]
    public void The_first_level_keeps_food_and_water_coming_from_open_floor_along_the_route()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        var inventory = GameObject.FindObjectOfType<InventoryManager>()!;
        var spawners = inventory.GameObject.GetComponents<ItemSpawner>();
        // Both spawners sit on the inventory's object, and the order of the components is checked
        // too.
        Assert.Equal([Food, "Water"], spawners.Select(s => s.templateToSpawn.Name));

        // Every area lies on plain floor at its own height, away from walls and pits, and has room
        // for its item: a wrongly placed rectangle would never yield a spawn.
        var plan = LevelFiles.Load(SceneNames.Level1);
        var player = GameObject.FindWithTag(Tags.Player)!;
        foreach (var spawner in spawners)
        foreach (var a in spawner.Areas)
        {
            // Guards against an area with no real surface, for which the grid walk below would
            // prove little.
            Assert.True(a.square > 1f, a.area.Name);
            // Samples the rectangle every 0.25 m, starting at its lower bounds, and turns each
            // local offset into a world position.
            for (float x = a.minX; x <= a.maxX; x += 0.25f)
            for (float z = a.minZ; z <= a.maxZ; z += 0.25f)
            {
                float wx = a.position.X + x, wz = a.position.Z + z;
                // The plan's rows run against Z: a point in the first cell along Z belongs to the
                // last row, Depth - 1, and the row falls as Z grows.
                var cell = CellKinds.Describe(plan.At((int)(wx / plan.CellSize), plan.Depth - 1 - (int)(wz / plan.CellSize)), plan.CeilingHeight);
                Assert.False(cell.Solid, $"{a.area.Name} reaches into a wall at ({wx}, {wz})");
                Assert.Equal(a.position.Y, cell.Floor);
            }
            // Above the area's middle, so that most of it lies between 5 m and 20 m away.
            player.Transform.Position = a.position + new Vector3((a.minX + a.maxX) / 2f, 4.5f, (a.minZ + a.maxZ) / 2f);
            int before = GameObject.FindObjectsOfType<ItemMarker>().Count;
            // With the player 4.5 m above the middle, only points within about 2.2 m sideways are
            // closer than 5 m (the root of 25 - 20.25), so even a modest area keeps usable floor.
            Assert.True(spawner.TryToSpawn(a), $"{a.area.Name} found no free point for {spawner.templateToSpawn.Name}");
            // Copies from earlier areas stay in the scene, so the count is taken afresh before
            // each try and must grow by exactly one.
            Assert.Equal(before + 1, GameObject.FindObjectsOfType<ItemMarker>().Count);
        }
    }
}
