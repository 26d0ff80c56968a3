using System.Numerics;
using Greyhalls.Game;
using Greyhalls.Game.Content;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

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

    /// <summary>
    /// A player record in the host's data folder saying the intro was seen: the first level then
    /// starts in play instead of with its intro.
    /// </summary>
    public static HeadlessHost IntroSeen(this HeadlessHost host)
    {
        File.WriteAllText(Path.Combine(host.DataFolder, Greyhalls.Game.Persistence.SaveFiles.PLAYER_DATA_FILE_NAME), "{\"health\":100,\"stamina\":100,\"introSceneShowed\":true}");
        return host;
    }

    /// <summary>
    /// The bare room most game tests play in: a 40 m square floor with its top at 0, the sound manager,
    /// the "Game" object's managers and the fade panel.
    /// </summary>
    public static void FloorWithManagers()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        SceneKit.Sound();
        SceneKit.GameManagers();
        SceneKit.FadePanel();
    }
}
