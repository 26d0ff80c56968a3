using Greyhalls.Game;
using Greyhalls.Game.Content;
using Greyhalls.Platform.Hosting;

namespace Greyhalls.Tests.Game;

/// <summary>Hosts with the game's resources and scenes, plus small scenes of a test's own.</summary>
internal static class GameFixture
{
    /// <summary>The real game (every scene of the build), not yet in any scene.</summary>
    public static HeadlessHost Game(string? dataFolder = null)
    {
        var host = new HeadlessHost(GameSetup.Configure, dataFolder);
        return host;
    }

    /// <summary>The game's resources and scene list, with extra scenes registered after them.</summary>
    public static HeadlessHost With(params (string Name, Action Build)[] scenes)
    {
        return new HeadlessHost(e =>
        {
            GameSetup.Configure(e);
            foreach (var (name, build) in scenes) e.Scenes.Register(name, build);
        });
    }
}
