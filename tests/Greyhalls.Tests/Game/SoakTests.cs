using Greyhalls.Platform.Input;
using Greyhalls.Game.Names;

namespace Greyhalls.Tests.Game;

public sealed class SoakTests
{
    [Fact]
    public void A_random_player_survives_two_minutes_of_the_first_level_and_the_level_stays_consistent()
    {
        using var host = GameFixture.Game();
        host.Engine.Input.AddSource(new RandomPlayer(20261222, InputAxes.Vertical, InputAxes.Horizontal, InputAxes.LookX, InputButtons.Moves));
        host.LoadScene(SceneNames.Level1);
        var errors = new List<string>();
        host.Engine.Log.Written += (level, message) => { if (level == Greyhalls.Platform.App.LogLevel.Error) errors.Add(message); };
        host.Run(60 * 120);
        Assert.Empty(errors);
        var player = Greyhalls.Platform.Scenes.GameObject.FindWithTag(Tags.Player)!;
        Assert.InRange(player.Transform.Position.Y, -40f, 6f); // inside the building, or falling into a pit
        Assert.Equal(10, Greyhalls.Platform.Scenes.GameObject.FindObjectsOfType<Greyhalls.Platform.Audio.AudioSource>().Count); // pooled, never more
    }
}
