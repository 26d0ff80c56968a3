using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.World;

/// <summary>
/// The panel beside a hall lift that offers to start its level afresh. Locked until the level
/// can be entered; the lifts hall unlocks it at scene start.
/// </summary>
public sealed class ResetLevelPanel : Component
{
    public int levelNumber;
    public bool isLevelLocked = true;

    /// <summary>
    /// What using the panel does: false when it is locked (the caller says "Level locked"), else it
    /// asks the scene's reset-level dialog to offer a reset of <see cref="levelNumber"/>.
    /// </summary>
    /// <remarks>The dialog is whichever component of the scene implements <see cref="IResetLevelDialog"/>.</remarks>
    public bool Use()
    {
        if (isLevelLocked) return false;
        GameObject.FindObjectOfType<IResetLevelDialog>()?.ShowResetLevelDialog(levelNumber);
        return true;
    }
}

/// <summary>The dialog that asks whether to forget one level's progress (the inventory's panel offers it).</summary>
public interface IResetLevelDialog
{
    void ShowResetLevelDialog(int levelNumber);
}
