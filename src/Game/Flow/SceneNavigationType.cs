namespace Greyhalls.Game.Flow;

/// <summary>Where a scene change goes; a level number n (1..8) maps to the value n + 3.</summary>
public enum SceneNavigationType
{
    BACK_TO_MAIN_MENU = 0,
    RESTART_CURRENT_SCENE = 1,
    LAST_PLAYED_SCENE = 2,
    CHOOSE_LEVEL = 3,
    LEVEL1 = 4,
    LEVEL2 = 5,
    LEVEL3 = 6,
    LEVEL4 = 7,
    LEVEL5 = 8,
    LEVEL6 = 9,
    LEVEL7 = 10,
    LEVEL8 = 11,
}
