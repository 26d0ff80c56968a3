using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Physics;

/// <summary>Base of every collider shape attached to a scene object.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports enter and leave instead of blocking.</summary>
    public bool IsTrigger { get; set; }
}
