namespace Greyhalls.Game.Persistence;

/// <summary>What a save at an application pause needs of the player body.</summary>
/// <remarks>The player controller implements it; persistence does not depend on the player's code.</remarks>
public interface ISaveablePlayer
{
    int CurrentHealth { get; }
    float CurrentStamina { get; }
    float VerticalAngle { get; }
    float HorizontalAngle { get; }
}
