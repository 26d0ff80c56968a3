using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Player;

/// <summary>How far a scripted fall through this volume carries the player sideways.</summary>
public sealed class FallDownTriggerSettings : Component
{
    public float moveX;
    public float moveZ;
}
