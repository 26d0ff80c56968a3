using Greyhalls.Game.Content;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Platform.Hosting;

namespace Greyhalls.Game;

/// <summary>The game's start-up: its resources and its scene list, registered with an engine.</summary>
public static class GameSetup
{
    /// <summary>The scene a new run opens in.</summary>
    public const string FirstScene = "MainMenu";

    public static void Configure(Engine engine)
    {
        GameResources.Register(engine.Resources);
        GameScenes.Register(engine.Scenes);
    }
}
