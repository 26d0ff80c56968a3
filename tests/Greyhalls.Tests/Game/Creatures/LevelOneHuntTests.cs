using System.Numerics;
using Greyhalls.Game.Creatures;
using Greyhalls.Game.World;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;
using Xunit.Abstractions;

namespace Greyhalls.Tests.Game.Creatures;

/// <summary>The first level as shipped, headless: the monster's whole hunt, step by step.</summary>
public sealed class LevelOneHuntTests(ITestOutputHelper output)
{
    [Fact]
    public void The_monster_spawns_patrols_and_hunts_a_player_placed_in_its_path_and_the_danger_light_follows()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(Greyhalls.Game.Names.SceneNames.Level1);
        var monster = GameObject.Find("Monster")!.GetComponent<MonsterController>()!;
        var danger = GameObject.Find(LightFlicker.ObjectName)!.GetComponent<LightFlicker>()!;
        var log = host.Engine.Log;
        bool Logged(string line) => log.Lines.Contains(line);
        bool LoggedStart(string start) => log.Lines.Any(l => l.StartsWith(start, StringComparison.Ordinal));

        Assert.True(host.RunUntil(() => monster.Spawned, 5));
        var player = PlayerFixture.Player;
        player.CancelInvoke(); // no steady drain: the health falls only by the blow
        Assert.True(LoggedStart("Monster: spawned at"));
        Assert.True(CreatureSight.DistanceNoY(monster.Transform.Position, player.Transform.Position) > monster.spawnDistanceFromPlayer);

        // It patrols: it walks away from where it appeared.
        var spawn = monster.Transform.Position;
        Assert.True(host.RunUntil(() => CreatureSight.DistanceNoY(monster.Transform.Position, spawn) > 3f, 60 * 40), "it never walked");

        // The player is put a few metres ahead of it on its way, in plain view.
        Vector3? ahead = null;
        for (int tries = 0; tries < 60 * 40 && ahead == null; tries++)
        {
            host.Step();
            ahead = PointAheadInView(monster);
        }
        Assert.True(ahead.HasValue, "never found a point on its way in plain view");
        output.WriteLine($"monster at {monster.Transform.Position}, player placed at {ahead}");
        player.Transform.Position = ahead!.Value + new Vector3(0f, 0.95f, 0f);
        PhysicsQueries.SyncTransforms();

        Assert.True(host.RunUntil(() => Logged("Monster: sees the player"), 60));
        Assert.True(host.RunUntil(() => Logged("Monster: screams"), 5));
        Assert.False(danger.IsDangerLightOn);
        Assert.True(host.RunUntil(() => danger.IsDangerLightOn, 90), "the danger light never came on");
        Assert.True(Logged("TurnOnDangerLight 1"));
        Assert.NotNull(host.Engine.Rendering.GetOverride<LiftGammaGain>());
        Assert.True(host.RunUntil(() => Logged("Monster: stalks"), 90));
        Assert.True(host.RunUntil(() => Logged("Monster: attacks"), 60 * 8), $"no attack; the monster is at {monster.Transform.Position}");
        Assert.True(host.RunUntil(() => Logged("Monster: the blow lands"), 100));
        Assert.Equal(50, player.health);

        // Far off, with a wall between them within its sight's reach: it loses the player, and 3 s
        // later the light goes off.
        Vector3 behind = default;
        bool placed = false;
        var mesh = Greyhalls.Platform.Navigation.NavMeshSurface.Active!.Mesh;
        var head = monster.monsterHeadTransform.Position;
        for (int c = 0; c < 28 && !placed; c++)
        for (int r = 0; r < 17 && !placed; r++)
        {
            var cell = new Vector3((c + 0.5f) * 2.5f, 0f, (r + 0.5f) * 2.5f);
            if (!mesh.SamplePosition(cell, 0.3f, out var hit) || CreatureSight.DistanceNoY(hit.Position, monster.Transform.Position) < 20f) continue;
            var eye = hit.Position + new Vector3(0f, 1.6f, 0f);
            placed = PhysicsQueries.Raycast(head, CreatureSight.Direction(head, eye), 10f);
            behind = hit.Position;
        }
        Assert.True(placed, "no hidden floor far from the monster");
        player.Transform.Position = behind + new Vector3(0f, 0.95f, 0f);
        PhysicsQueries.SyncTransforms();
        Assert.True(host.RunUntil(() => Logged("Monster: lost sight of the player"), 60 * 3));
        host.RunSeconds(2.5f);
        Assert.True(danger.IsDangerLightOn);
        Assert.True(host.RunUntil(() => !danger.IsDangerLightOn, 60));
        Assert.True(Logged("Monster: the danger is over"));
        Assert.Null(host.Engine.Rendering.GetOverride<LiftGammaGain>());
        Assert.Equal(50, player.health);
        foreach (var line in log.Lines.Where(l => l.StartsWith("Monster", StringComparison.Ordinal) || l.StartsWith("TurnOnDanger", StringComparison.Ordinal)))
            output.WriteLine(line);
    }

    /// <summary>A floor point 4 to 8 m along the monster's path and at least 3 m from it, inside its view cone and with nothing between.</summary>
    private static Vector3? PointAheadInView(MonsterController monster)
    {
        var corners = monster.Agent.PathCorners;
        if (corners.Length < 2 || monster.Agent.IsStopped) return null;
        var at = monster.Transform.Position;
        float walked = 0f;
        for (int i = 1; i < corners.Length; i++)
        {
            var a = i == 1 ? at : corners[i - 1];
            var b = corners[i];
            float leg = Vector3.Distance(a, b);
            for (float s = 0f; s < leg; s += 0.5f)
            {
                var p = Vector3.Lerp(a, b, s / leg);
                float along = walked + s;
                if (along < 4f) continue;
                if (along > 8f) return null;
                // A path that doubles back can be 4 m long and end beside the monster.
                if (CreatureSight.DistanceNoY(p, at) < 3f) continue;
                var head = monster.monsterHeadTransform.Position;
                var eye = p + new Vector3(0f, 1.6f, 0f);
                var d = CreatureSight.Direction(head, eye);
                if (CreatureSight.Angle(d, -monster.monsterHeadTransform.Forward) > 50f) continue;
                if (PhysicsQueries.Linecast(head, eye, out _)) continue;
                return p;
            }
            walked += leg;
        }
        return null;
    }

    [Fact]
    public void The_monster_keeps_its_distance_from_a_player_restored_inside_its_territory()
    {
        using var host = GameFixture.Game().IntroSeen();
        File.WriteAllText(Path.Combine(host.DataFolder, "Level1.json"),
            "{\"lastPlayerPosition\":{\"posX\":66.25,\"posY\":0.95,\"posZ\":3.75,\"verticalAngle\":0,\"horizontalAngle\":0}}");
        host.LoadScene(Greyhalls.Game.Names.SceneNames.Level1);
        var monster = GameObject.Find("Monster")!.GetComponent<MonsterController>()!;
        Assert.True(host.RunUntil(() => monster.Spawned, 5));
        var player = PlayerFixture.Player.Transform.Position;
        Assert.Equal(66.25f, player.X, 2);
        // Its territory's floor reaches barely 18 m from this corner (a sliver of one cell), so it
        // settles for the farthest floor it drew there rather than leave the territory; measured from
        // the level's start it could have appeared right beside the player.
        float d = CreatureSight.DistanceNoY(monster.Transform.Position, player);
        Assert.True(d > 15f, $"spawned {d} m from the restored player");
        Assert.True(monster.InTerritory(monster.Transform.Position), $"spawned at {monster.Transform.Position}");
    }

    [Fact]
    public void The_monster_appears_and_patrols_inside_its_territory()
    {
        using var host = GameFixture.Game();
        host.LoadScene(Greyhalls.Game.Names.SceneNames.Level1);
        var monster = GameObject.Find("Monster")!.GetComponent<MonsterController>()!;
        Assert.True(monster.keepToTerritory);
        Assert.True(host.RunUntil(() => monster.Spawned, 5));
        // The rectangle's west edge is the ladder room's east wall: a draw in that wall snaps onto
        // the ladder room's floor a few centimetres outside it, so no tolerance here.
        bool Inside(Vector3 p) =>
            p.X >= monster.territoryMin.X && p.X <= monster.territoryMax.X
            && p.Z >= monster.territoryMin.Y && p.Z <= monster.territoryMax.Y;
        Assert.True(Inside(monster.Transform.Position), $"spawned at {monster.Transform.Position}");
        int misses = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = monster.GetRandomPoinOnNavMesh(0);
            if (p == Vector3.Zero) { misses++; continue; }
            Assert.True(Inside(p), $"patrol point {p} is outside the territory");
        }
        output.WriteLine($"{misses} of 2000 draws missed four times");
        // Four misses in a row stay rare: the territory is mostly the monster's own floor.
        Assert.True(misses < 20, $"{misses} of 2000 draws missed four times");
    }
}
