namespace Greyhalls.Game.Names;

/// <summary>The tags the game's components look objects up by. Scene data sets these exact texts.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Game = "Game";
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
    public const string GlobalVolume = "GlobalVolume";
    public const string Ladder = "Ladder";
    public const string LadderTrigger = "LadderTrigger";
    public const string FallDownTrigger = "FallDownTrigger";
    public const string DeathTrigger = "DeathTrigger";
    public const string PortalTrigger = "PortalTrigger";
    public const string LoadLevelTrigger = "LoadLevelTrigger";
    public const string CarboardBoxWireframe = "CarboardBox_Wireframe";
}
