namespace Greyhalls.Game.Names;

/// <summary>The build's scenes, by name. Scene data and saves refer to these exact texts.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string LobbyHall = "LobbyHall";
    public const string Level1 = "Level1";
    public const string Level2 = "Level2";
    public const string Level3 = "Level3";
    public const string Level4 = "Level4";
    public const string Level5 = "Level5";
    public const string Level6 = "Level6";
    public const string Level7 = "Level7";
    public const string Level8 = "Level8";

    /// <summary>The prefix every level scene's name starts with.</summary>
    public const string LevelPrefix = "Level";

    /// <summary>The number of level scenes in the build.</summary>
    public const int LevelCount = 8;

    /// <summary>The build's scene list, in build order.</summary>
    public static readonly IReadOnlyList<string> BuildOrder =
        [MainMenu, LobbyHall, Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8];

    /// <summary>The scene name of level <paramref name="n"/> (1 to <see cref="LevelCount"/>).</summary>
    public static string Level(int n) => n switch
    {
        1 => Level1, 2 => Level2, 3 => Level3, 4 => Level4,
        5 => Level5, 6 => Level6, 7 => Level7, 8 => Level8,
        _ => throw new ArgumentOutOfRangeException(nameof(n), n, "levels are numbered 1 to 8"),
    };
}
