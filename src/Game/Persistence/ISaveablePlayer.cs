namespace Greyhalls.Game.Persistence;

/// <summary>What a save at an application pause needs of the player body.</summary>
/// <remarks>The player controller implements it; persistence does not depend on the player's code.</remarks>
public interface ISaveablePlayer
{
    /// <summary>False from the moment of death: a dead player's spot and health are never saved.</summary>
    bool IsAlive { get; }

    int CurrentHealth { get; }
    float CurrentStamina { get; }
    float VerticalAngle { get; }
    float HorizontalAngle { get; }
}
