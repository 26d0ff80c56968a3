namespace Greyhalls.Game.Persistence;

/// <summary>What the save moments need to know of the scene's way out.</summary>
/// <remarks>
/// The scene change controller implements it. Once a scene is being left, its state is final: the
/// moment that started the change has saved what it had to, and anything written later (a pause
/// during the fade, a death in it) would overwrite that save with a state the player never sees.
/// </remarks>
public interface ISceneChangeState
{
    /// <summary>True from a request to leave the scene until the next scene takes over.</summary>
    bool IsLeaving { get; }
}
