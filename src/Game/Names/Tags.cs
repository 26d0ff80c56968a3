using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Names;

/// <summary>The tags the game's components look objects up by. Scene data sets these exact texts.</summary>
public static class Tags
{
    // The engine's own two: an object without a tag, and the camera it aims with.
    public const string Untagged = GameObject.UntaggedTag;
    public const string Game = "Game";
    public const string Player = "Player";
    public const string MainCamera = Camera.MainCameraTag;
    public const string GlobalVolume = "GlobalVolume";
    public const string Ladder = "Ladder";
    public const string LadderTrigger = "LadderTrigger";
    public const string FallDownTrigger = "FallDownTrigger";
    public const string DeathTrigger = "DeathTrigger";
    public const string PortalTrigger = "PortalTrigger";
    public const string LoadLevelTrigger = "LoadLevelTrigger";
    public const string CarboardBoxWireframe = "CarboardBox_Wireframe";
}
