namespace Greyhalls.Platform.Physics;

/// <summary>Where a <see cref="CharacterController"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>The move touched nothing.</summary>
    None = 0,

    /// <summary>Something blocked the capsule's sides.</summary>
    Sides = 1,

    /// <summary>Something above stopped the capsule while it moved up.</summary>
    Above = 2,

    /// <summary>The capsule stands on something (see <see cref="CharacterController.IsGrounded"/>).</summary>
    Below = 4,
}
