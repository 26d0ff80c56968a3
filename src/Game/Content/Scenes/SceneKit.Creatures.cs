using Greyhalls.Game.Content.Levels;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>What hunts the player in a level: the danger light and the creatures the plan places.</summary>
    public static void Creatures(FloorPlan plan)
    {
        DangerLight();
    }
}
