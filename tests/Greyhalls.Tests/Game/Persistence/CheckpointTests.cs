/*
 * Checks where SettingsManager puts the player when a level is loaded, and when walking into a
 * checkpoint replaces the saved one. A restore prefers the last player position, then the
 * checkpoint at the saved spot, then the nearest checkpoint, and leaves the player where it stands
 * if nothing was saved. Level builds a bare scene for the restore tests and calls no restore
 * itself; the walking test builds its own scene with trigger boxes and a collider on the player,
 * since there the physics has to notice the entry.
 */
using System.Numerics;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Tests.Game.Persistence;

public sealed class CheckpointTests
{
    /// <summary>A level with checkpoints at the given spawn positions, a "Game" object and a stand-in player.</summary>
    private static (Greyhalls.Platform.Hosting.HeadlessHost Host, SettingsManager Settings, Transform Player) Level(params Vector3[] spawns)
    {
        // The host is handed to the caller, which must dispose of it; the tests do so with a using
        // variable beside the unpacked tuple.
        var host = GameFixture.With(("CheckpointLevel", () =>
        {
            var game = new GameObject("Game") { Tag = Tags.Game };
            game.AddComponent<SettingsManager>();
            var root = new GameObject("Checkpoints");
            for (int i = 0; i < spawns.Length; i++)
            {
                var go = new GameObject("Checkpoint" + (i + 1));
                go.Transform.SetParent(root.Transform, false);
                // The objects are left unmoved and differ only in spawnPosition, so a match has to
                // be made on that field and not on the transform.
                go.AddComponent<Checkpoint>().spawnPosition = spawns[i];
            }
            var player = new GameObject("Player") { Tag = Tags.Player };
            player.Transform.Position = new Vector3(1, 1, 1);
            player.Transform.Rotation = Rotations.Euler(0, 30, 0);
        }));
        host.LoadScene("CheckpointLevel");
        return (host, GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!, GameObject.Find("Player")!.Transform);
    }

    [Fact]
    public void With_no_saved_position_the_player_stays_and_keeps_its_yaw()
    {
        var (host, s, player) = Level(new Vector3(5, 0, 5));
        using var _ = host;
        s.LoadLastCheckpoint(player, out float v, out float h);
        // This is where Level put the player. The checkpoint at (5, 0, 5) is not used as a
        // fallback, and the yaw of 30 comes from the player's own rotation.
        HierarchyNear(new Vector3(1, 1, 1), player.Position);
        Assert.Equal(0f, v);
        Assert.Equal(30f, h, 3);
        Assert.Contains("ZVEK: Position was not saved yet", host.Engine.Log.Lines);
    }

    [Fact]
    public void The_last_player_position_wins_over_the_checkpoint()
    {
        var (host, s, player) = Level(new Vector3(5, 0, 5));
        using var _ = host;
        // Both records are filled with different positions and angles, so the result shows which
        // one was used.
        s.levelData.lastCheckpoint = new SettingsManager.PlayerPositionData(5, 0, 5, 1, 2);
        s.levelData.lastPlayerPosition = new SettingsManager.PlayerPositionData(7, 0, 8, 10, 20);
        s.LoadLastCheckpoint(player, out float v, out float h);
        HierarchyNear(new Vector3(7, 0, 8), player.Position);
        Assert.Equal((10f, 20f), (v, h));
        Assert.Contains("ZVEK: Load lastPlayerPosition (7, 0, 8)  / (10, 20) ", host.Engine.Log.Lines);
        Assert.False(s.levelData.lastPlayerPosition.IsNull()); // a restore changes no record
    }

    /// <summary>
    /// The saved spot is (10, 0, 5) throughout. In the first row the second checkpoint matches it
    /// exactly; in the second the distances are 2 and 1, so Checkpoint2 wins; in the third both are
    /// 1 away.
    /// </summary>
    public static TheoryData<Vector3[], Vector3, Vector3, string> Matches => new()
    {
        // checkpoints, saved, expected position, trace
        { [new(10, 0, 7), new(10, 0, 5)], new(10, 0, 5), new(10, 0, 5), "ZVEK: checkpoint Found!" },
        { [new(10, 0, 7), new(9, 0, 5)], new(10, 0, 5), new(9, 0, 5), "ZVEK: Load Checkpoint2" },
        // A tie goes to the earlier child.
        { [new(10, 0, 6), new(10, 0, 4)], new(10, 0, 5), new(10, 0, 6), "ZVEK: Load Checkpoint1" },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_saved_checkpoint_or_else_the_nearest_one_is_used_with_the_saved_angles(Vector3[] spawns, Vector3 saved, Vector3 expected, string trace)
    {
        var (host, s, player) = Level(spawns);
        using var _ = host;
        s.SaveLastCheckpoint(saved, 12f, 34f);
        s.LoadLastCheckpoint(player, out float v, out float h);
        HierarchyNear(expected, player.Position);
        // The angles come from the saved record even when the position is that of another,
        // nearer-matching checkpoint.
        Assert.Equal((12f, 34f), (v, h));
        Assert.Contains(trace, host.Engine.Log.Lines);
        Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("ZVEK: Checkpoint spawnPosition: (", StringComparison.Ordinal));
    }

    [Fact]
    public void Entering_saves_the_checkpoint_unless_it_already_is_the_last_one()
    {
        using var host = GameFixture.With(("CheckpointWalk", () =>
        {
            var game = new GameObject("Game") { Tag = Tags.Game };
            game.AddComponent<SettingsManager>();
            var root = new GameObject("Checkpoints");
            foreach (var (name, x) in new[] { ("CheckpointA", 0f), ("CheckpointB", 10f) })
            {
                var go = new GameObject(name);
                go.Transform.SetParent(root.Transform, false);
                go.Transform.LocalPosition = new Vector3(x, 1, 0);
                var box = go.AddComponent<BoxCollider>();
                // A box 2 wide reaches from -1 to 1 around A and from 9 to 11 around B, so the
                // player's sphere of radius 0.3 at x = 5 touches neither.
                box.Size = new Vector3(2, 2, 2);
                box.IsTrigger = true;
                var cp = go.AddComponent<Checkpoint>();
                cp.spawnPosition = new Vector3(x, 1, 0);
                // The vertical angle is left at its default, so a save made by the checkpoint
                // itself reads (x, 0, 90).
                cp.horizontalAngle = 90f;
            }
            var player = new GameObject("Player") { Tag = Tags.Player };
            player.Transform.Position = new Vector3(5, 1, 0);
            player.AddComponent<SphereCollider>().Radius = 0.3f;
        }));
        host.LoadScene("CheckpointWalk");
        host.Run(3);
        var s = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        var player = GameObject.Find("Player")!.Transform;
        (float X, float V, float H) Record()
        {
            var r = s.levelData.lastCheckpoint;
            return (r.posX, r.verticalAngle, r.horizontalAngle);
        }
        // Sets the player down at x without crossing the space between, then runs three frames for
        // the triggers to respond. Leaving a box therefore needs its own stop at x = 5.
        void WalkTo(float x)
        {
            player.Position = new Vector3(x, 1, 0);
            host.Run(3);
        }

        // Saved with a heading of the player's own, then woken inside it: the record keeps that heading.
        s.SaveLastCheckpoint(new Vector3(0, 1, 0), -5f, 33f);
        WalkTo(0f);
        // A save on entry would have turned this into (0, 0, 90). The record already names this
        // checkpoint's position, so it is left alone.
        Assert.Equal((0f, -5f, 33f), Record());
        // Another checkpoint, then back through the older one: each entry saves with the checkpoint's own.
        WalkTo(5f);
        WalkTo(10f);
        Assert.Equal((10f, 0f, 90f), Record());
        WalkTo(5f);
        WalkTo(0f);
        // The last record was B's, so coming back to A does save, and the earlier angles of -5 and
        // 33 are lost.
        Assert.Equal((0f, 0f, 90f), Record());
    }

    /// <summary>
    /// Allows for float rounding up to a distance of 0.0001; the message shows both points.
    /// </summary>
    private static void HierarchyNear(Vector3 a, Vector3 b) => Assert.True(Vector3.Distance(a, b) < 1e-4f, $"{a} vs {b}");
}
