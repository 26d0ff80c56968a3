using System.Numerics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;
using Greyhalls.Game.Content.Levels;

namespace Greyhalls.Tests.Game.Content.Scenes;

/// <summary>The first level as shipped: its ladder, ledge and crawlspace work with the real player.</summary>
public sealed class LevelOneTests
{
    /// <summary>The north-east corner of the old maze, the level's first plan block (28 × 35 cells).</summary>
    private static readonly Vector2 OldMazeEnd = new(28 * 2.5f, 35 * 2.5f);

    /// <summary>
    /// The level's mesh with every door and gate open: closed ones cut the creatures' ways, and these
    /// tests are about the ways the walls leave.
    /// </summary>
    internal static Greyhalls.Platform.Navigation.NavMesh OpenMesh()
    {
        var mesh = Greyhalls.Platform.Navigation.NavMeshSurface.Active!.Mesh;
        for (int i = 0; i < mesh.DoorwayCount; i++) mesh.SetDoorwayClosed(i, false);
        return mesh;
    }

    private static Greyhalls.Platform.Hosting.HeadlessHost Level1At(float x, float z, float yaw, float pitchUp, float y = 0.95f)
    {
        var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        var p = PlayerFixture.Player;
        p.Transform.Position = new Vector3(x, y, z);
        host.Input.SetAxis("LookX", yaw / 5f);
        host.Input.SetAxis("LookY", pitchUp / 5f);
        host.Step();
        host.Input.SetAxis("LookX", 0f);
        host.Input.SetAxis("LookY", 0f);
        PlayerFixture.Settle(host);
        return host;
    }

    [Fact]
    public void The_ladder_climbs_onto_the_high_platform()
    {
        // The ladder's foot is the cell in column 15, row 11; the platform lies west of it.
        using var host = Level1At(15.5f * 2.5f, (17 - 11 - 0.5f) * 2.5f, 270f, 30f);
        var p = PlayerFixture.Player;
        host.Input.SetAxis("Vertical", 1f);
        host.RunUntil(() => p.Transform.Position.Y > 3.2f && p.Capsule.IsGrounded, 60 * 20);
        Assert.True(p.Transform.Position.Y > 3.2f, $"still at {p.Transform.Position}");
        host.Run(60); // walk on, away from the top of the ladder
        Assert.True(p.Transform.Position.X < 15f * 2.5f - 1f, $"not on the platform: {p.Transform.Position}");
        Assert.True(p.Transform.Position.Y > 3.2f, $"fell off: {p.Transform.Position}");
    }

    [Fact]
    public void Off_the_ladders_platform_the_way_drops_to_the_floor_west_of_it_and_a_jump_from_there_reaches_the_ledge()
    {
        // On the platform (column 14, row 29 of the old maze), facing west: the floor beyond its
        // edge shares the platform's head room, so the player walks off and drops there.
        using var host = Level1At(14.5f * 2.5f, (35 - 29 - 0.5f) * 2.5f, 270f, 0f, CellKinds.PlatformHeight + 0.95f);
        var p = PlayerFixture.Player;
        Assert.True(p.Transform.Position.Y > CellKinds.PlatformHeight, $"not on the platform: {p.Transform.Position}");
        host.Input.SetAxis("Vertical", 1f);
        host.RunUntil(() => p.Transform.Position.X < 14f * 2.5f - 0.5f && p.Transform.Position.Y < 1.2f && p.Capsule.IsGrounded, 240);
        Assert.True(p.Transform.Position.X < 14f * 2.5f - 0.5f && p.Transform.Position.Y < 1.2f, $"did not drop off the platform: {p.Transform.Position}");

        // North of that floor, the ledge: walked against, then jumped onto.
        host.Input.SetAxis("Vertical", 0f);
        host.Input.SetAxis("LookX", 90f / 5f);
        host.Step();
        host.Input.SetAxis("LookX", 0f);
        host.Input.SetAxis("Vertical", 1f);
        host.Run(60);
        Assert.True(p.Transform.Position.Y < 1.2f, "walked up a 0.9 m ledge");
        host.Input.Tap(InputButtons.Jump);
        host.RunUntil(() => p.Transform.Position.Y > 1.7f && p.Capsule.IsGrounded, 300);
        Assert.True(p.Transform.Position.Y > 1.7f, $"the jump did not reach the ledge: {p.Transform.Position}");
    }

    [Fact]
    public void The_storage_rooms_vent_cover_knocked_off_by_a_player_standing_against_it_falls_into_the_room()
    {
        // Against the south wall of the storage room (row 31), the cover at the player's feet, aimed
        // at. The knock sends it up or down at random: seeds that give both.
        var knocked = new HashSet<bool>();
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6 })
        {
            using var host = Level1At(28.75f, 7.78f, 180f, -78.5f);
            var cover = GameObject.Find("Vent_Storage")!;
            float startY = cover.Transform.Position.Y;
            Greyhalls.Tests.Game.Inventory.InventoryFixture.Manager.AddItem(
                Greyhalls.Game.Inventory.Item.Load(Greyhalls.Game.Content.Items.ItemCatalogue.Screwdriver)!, 1);
            host.Step();
            Greyhalls.Platform.Maths.Rand.InitState(seed);
            host.Input.Tap(InputButtons.PickUp);
            host.Run(4);
            Assert.True(cover.GetComponent<Greyhalls.Game.World.Vent>()!.IsOpened(), "the cover was not aimed at");
            knocked.Add(cover.Transform.Position.Y > startY);
            host.Run(60 * 4);
            var at = cover.Transform.Position;
            Assert.True(at.Y > -0.1f && at.Z > 7.5f && at.Z < 10f && at.X > 22.5f && at.X < 35f, $"seed {seed}: the cover left the room: {at}");
        }
        Assert.Equal(2, knocked.Count);
    }

    [Fact]
    public void The_ledge_is_too_high_to_walk_onto_but_a_jump_reaches_it()
    {
        // Row 9 of the plan: the ledge room's open floor runs from column 15 east; the ledge ('=')
        // is at column 14 and beyond, west of the player.
        using var host = Level1At(15.5f * 2.5f, (17 - 9 - 0.5f) * 2.5f, 270f, 0f);
        var p = PlayerFixture.Player;
        host.Input.SetAxis("Vertical", 1f);
        host.Run(120);
        Assert.True(p.Transform.Position.Y < 1.2f, "walked up a 0.9 m ledge");
        host.Input.Tap(InputButtons.Jump);
        host.RunUntil(() => p.Transform.Position.Y > 1.7f && p.Capsule.IsGrounded, 300);
        Assert.True(p.Transform.Position.Y > 1.7f, $"the jump did not reach the ledge: {p.Transform.Position}");
    }

    [Fact]
    public void The_crawlspace_stops_a_standing_player_and_lets_a_crouching_one_in()
    {
        // Row 6: the crawlspace ('c', ceiling 1.25 m) is columns 5 and 6; the player starts in column 8.
        using var host = Level1At(8.5f * 2.5f, (17 - 6 - 0.5f) * 2.5f, 270f, 0f);
        var p = PlayerFixture.Player;
        host.Input.SetAxis("Vertical", 1f);
        host.Run(240);
        Assert.True(p.Transform.Position.X > 7f * 2.5f, $"walked upright under a 1.25 m ceiling: {p.Transform.Position}");
        host.Input.Tap(InputButtons.Crouch);
        host.Run(360);
        Assert.True(p.IsCrouching());
        Assert.True(p.Transform.Position.X < 7f * 2.5f - 0.5f, $"could not crawl in: {p.Transform.Position}");
    }

    [Fact]
    public void The_level_bakes_a_navigation_mesh_that_joins_its_corridors_and_keeps_off_the_walls()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        var mesh = OpenMesh();
        // From the second checkpoint to the third, beyond the closing walls: across the maze. (The
        // way from the start leaves through the crawlspace, where no creature goes.)
        var start = GameObject.Find("Checkpoint2")!.GetComponent<Greyhalls.Game.Persistence.Checkpoint>()!.spawnPosition with { Y = 0f };
        var cp3 = GameObject.Find("Checkpoint3")!.GetComponent<Greyhalls.Game.Persistence.Checkpoint>()!.spawnPosition with { Y = 0f };
        var path = new Greyhalls.Platform.Navigation.NavPath();
        Assert.True(mesh.CalculatePath(start, cp3, path));
        Assert.Equal(Greyhalls.Platform.Navigation.NavPathStatus.Complete, path.Status);
        Assert.True(path.Length > Vector3.Distance(start, cp3), "the path should wind round walls");
        Assert.False(mesh.SamplePosition(new Vector3(0.5f, 0f, 20f), 0.3f, out _)); // inside the outer wall
    }

    [Fact]
    public void Paths_between_the_start_and_the_checkpoints_are_the_shortest_through_the_mesh()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        var mesh = OpenMesh();
        var points = new List<Vector3> { PlayerFixture.Player.Transform.Position with { Y = 0f } };
        // The old maze's: the reference below is a visibility graph, quadratic in the corners it is
        // given, and is kept to the old maze. Its way is one-way in places (a crawlspace, drops, a
        // ladder, a box ledge, a pit crossed on platforms), so only some pairs share a floor.
        foreach (var i in new[] { 0, 1, 2, 3, 9 })
            if (GameObject.Find("Checkpoint" + i) is { } cp)
                points.Add(cp.GetComponent<Greyhalls.Game.Persistence.Checkpoint>()!.spawnPosition with { Y = 0f });
        Assert.True(points.Count >= 6, "the level has fewer checkpoints than expected");

        var path = new Greyhalls.Platform.Navigation.NavPath();
        int compared = 0;
        for (int a = 0; a < points.Count; a++)
        for (int b = a + 1; b < points.Count; b++)
        {
            Assert.True(mesh.CalculatePath(points[a], points[b], path));
            if (path.Status != Greyhalls.Platform.Navigation.NavPathStatus.Complete) continue; // up a ladder: another level of the mesh
            var from = new Vector2(path.Corners[0].X, path.Corners[0].Z);
            var to = new Vector2(path.Corners[^1].X, path.Corners[^1].Z);
            // The old maze joins the new halls by one doorway, so its shortest paths never leave it.
            float shortest = Greyhalls.Tests.Platform.Navigation.NavGeometry.MeshShortestLength(mesh, from, to, path.Corners[0].Y,
                p => p.MinX < OldMazeEnd.X && p.MinZ < OldMazeEnd.Y);
            Assert.InRange(path.Length, shortest - 1e-3f, shortest * 1.01f + 1e-3f);
            compared++;
        }
        Assert.True(compared >= 4, $"only {compared} paths stayed on one floor");
    }
}

/// <summary>The new halls of the first level: the way from the old maze to the exit lift.</summary>
public sealed class LevelOneHallsTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static Vector3 Spawn(string checkpoint) =>
        GameObject.Find(checkpoint)!.GetComponent<Greyhalls.Game.Persistence.Checkpoint>()!.spawnPosition with { Y = 0f };

    [Fact]
    public void Creatures_find_their_way_along_every_leg_from_the_old_maze_to_the_exit_lift_round_the_props()
    {
        using var host = GameFixture.Game();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        var mesh = LevelOneTests.OpenMesh();
        var landing = GameObject.Find("LiftExit")!.Transform.Position + new Vector3(-1.25f, 0f, 0f);
        var path = new Greyhalls.Platform.Navigation.NavPath();
        string[] stops = ["Checkpoint3", "Checkpoint4", "Checkpoint5", "Checkpoint6", "Checkpoint7", "Checkpoint8"];
        float total = 0f;
        for (int i = 0; i < stops.Length; i++)
        {
            // The old maze's last stretch, the one a creature can walk, starts on the far bank of the
            // platforms' pit: the third checkpoint lies north of it, beyond one-way drops.
            var a = i == 0 ? new Vector3(38.75f, 0f, 3.75f) : Spawn(stops[i]);
            var b = i + 1 < stops.Length ? Spawn(stops[i + 1]) : landing;
            Assert.True(mesh.CalculatePath(a, b, path), $"no path on from {stops[i]}");
            Assert.Equal(Greyhalls.Platform.Navigation.NavPathStatus.Complete, path.Status);
            output.WriteLine($"{stops[i]} on: {path.Length:0.0} m");
            total += path.Length;
        }
        // The new halls are a long way: well over the 150 m across that they measure.
        Assert.True(total > 300f, $"the way from the third checkpoint to the lift is only {total:0} m");
    }

    [Fact]
    public void Past_the_records_door_the_way_on_goes_only_through_it()
    {
        var plan = Greyhalls.Game.Content.Levels.LevelFiles.Load(SceneNames.Level1);
        (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / plan.CellSize), plan.Depth - 1 - (int)MathF.Floor(p.Z / plan.CellSize));
        PlacedObject Line(string name) => plan.Objects.Single(o => o.Name == name);
        var door = CellOf(Line("Door_Records").Position);
        var start = plan.CellsOf('P').Single();
        var beyond = plan.CellsOf('7').Single();
        var lift = CellOf(Line("LiftExit").Position + new Vector3(-1.25f, 0f, 0f));
        var key = CellOf(Line("Cabinet_Records").Position);

        HashSet<(int, int)> Reach((int, int) from, bool doorOpen)
        {
            var seen = new HashSet<(int, int)> { from };
            var todo = new Queue<(int, int)>([from]);
            while (todo.Count > 0)
            {
                var (c, r) = todo.Dequeue();
                foreach (var n in new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) })
                {
                    if (!doorOpen && n == door) continue;
                    if (Greyhalls.Game.Content.Levels.CellKinds.Describe(plan.At(n.Item1, n.Item2), plan.CeilingHeight).Solid) continue;
                    if (seen.Add(n)) todo.Enqueue(n);
                }
            }
            return seen;
        }

        var shut = Reach(start, doorOpen: false);
        Assert.Contains(key, shut);          // the key's cabinet is on this side of its door
        Assert.DoesNotContain(beyond, shut); // no way round the door to the seventh checkpoint
        Assert.DoesNotContain(lift, shut);
        var open = Reach(start, doorOpen: true);
        Assert.Contains(beyond, open);
        Assert.Contains(lift, open);
    }

    [Fact]
    public void The_records_key_lies_in_the_upper_drawer_of_the_records_office_cabinet_and_comes_out_on_pick_up()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.Engine.App.ScreenWidth = 1280;
        host.Engine.App.ScreenHeight = 720;
        host.LoadScene(SceneNames.Level1);
        host.Run(10);
        var cabinet = GameObject.Find("Cabinet_Records")!.Transform.Position;
        // West of the cabinet against the office's east wall, looking down at its upper drawer.
        PlayerFixture.Player.Transform.Position = new Vector3(cabinet.X - 0.95f, 0.95f, cabinet.Z);
        PlayerFixture.Settle(host);
        Greyhalls.Tests.Game.World.PlatformPitTests.Face(host, 90f, 57f);
        host.Run(2);
        var inventory = GameObject.FindObjectOfType<Greyhalls.Game.Inventory.InventoryManager>()!;
        var drawer = GameObject.Find("Drawer_R2")!;
        Assert.Same(drawer, inventory.lastOutlinedObject);
        var key = GameObject.Find("Key_Records")!.Transform;
        var lying = key.Position;
        host.Input.Tap("PickUp");
        host.RunSeconds(1.5f);
        Assert.True(drawer.GetComponent<Greyhalls.Game.World.Drawer>()!.IsOpen);
        // It came out with the drawer, toward the player, and stayed in it.
        Assert.True(key.Position.X < lying.X - 0.2f && key.Position.Y > 0.2f && MathF.Abs(key.Position.Z - cabinet.Z) < 0.3f, $"the key is at {key.Position}, from {lying}");
        // A look down into the drawer at the key, and it is taken.
        var eye = GameObject.FindWithTag(Tags.MainCamera)!.Transform.Position;
        float down = MathF.Atan2(eye.Y - key.Position.Y, key.Position.X - eye.X) * 180f / MathF.PI;
        Greyhalls.Tests.Game.World.PlatformPitTests.Face(host, 90f, down);
        host.Run(2);
        output.WriteLine($"looking {down:0} degrees down at {inventory.lastOutlinedObject?.Name} from {eye}");
        host.Input.Tap("PickUp");
        host.RunSeconds(0.5f);
        Assert.True(inventory.HasKeyForDoor("records", removeKey: false), "the key was not picked up");
    }
}
