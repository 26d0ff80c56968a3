using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Input;

namespace Greyhalls.Tests.Game;

public sealed class SoakTests
{
    [Fact]
    public void A_random_player_survives_two_minutes_of_the_first_level_and_the_level_stays_consistent()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.Engine.Input.AddSource(new RandomPlayer(20261222, InputAxes.Vertical, InputAxes.Horizontal, InputAxes.LookX, InputButtons.Moves));
        host.LoadScene(SceneNames.Level1);
        var errors = new List<string>();
        host.Engine.Log.Written += (level, message) => { if (level == Greyhalls.Platform.App.LogLevel.Error) errors.Add(message); };
        // The bot may well fall into a pit: that kills once, below −10, and the level restarts at a
        // checkpoint after the death fade. What must never happen is a player left in the shaft: alive
        // below the death height, or dead for longer than the fade and the reload take.
        const int frames = 60 * 120, longestDeath = 60 * 4;
        int deadFor = 0, deaths = 0, longestDead = 0;
        for (int frame = 0; frame < frames || deadFor > 0; frame++)
        {
            Assert.True(frame < frames + longestDeath, "the player was still dead when the run ended");
            host.Step();
            var body = Greyhalls.Platform.Scenes.GameObject.FindWithTag(Tags.Player);
            var controller = body?.GetComponent<PlayerController>();
            if (controller == null || !controller.IsAlive())
            {
                if (deadFor++ == 0) deaths++;
                longestDead = Math.Max(longestDead, deadFor);
                continue;
            }
            deadFor = 0;
            Assert.True(body!.Transform.Position.Y >= controller.autoDeathPositionY,
                $"alive at {body.Transform.Position} after frame {frame}, below the death height");
        }
        Assert.Empty(errors);
        Assert.True(longestDead <= longestDeath, $"dead for {longestDead / 60f:0.0} s in one go ({deaths} deaths)");
        var player = Greyhalls.Platform.Scenes.GameObject.FindWithTag(Tags.Player)!;
        Assert.True(player.GetComponent<PlayerController>()!.IsAlive());
        Assert.InRange(player.Transform.Position.Y, -10f, 6f); // on a floor of the building, or just stepped off one
        // Pooled, never more: the sound manager's ten, the lamps' hum's two and one for each way sound
        // and each pit's draught.
        var sources = Greyhalls.Platform.Scenes.GameObject.FindObjectsOfType<Greyhalls.Platform.Audio.AudioSource>();
        int placedLoops = Greyhalls.Platform.Scenes.GameObject.FindObjectsOfType<Greyhalls.Game.World.WaySound>().Count
            + Greyhalls.Platform.Scenes.GameObject.FindObjectsOfType<Greyhalls.Game.World.PitDraught>().Count;
        Assert.Equal(10, sources.Count(s => s.GameObject.Name.StartsWith("AudioSource_", StringComparison.Ordinal)));
        Assert.Equal(2, sources.Count(s => s.GameObject.Name.StartsWith("LampHum_", StringComparison.Ordinal)));
        Assert.Equal(12 + placedLoops, sources.Count);
    }
}
