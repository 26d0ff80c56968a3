namespace Greyhalls.Platform.Physics;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/> (true unless changed).</summary>
    UseGlobal = 0,

    /// <summary>Trigger volumes are never reported.</summary>
    Ignore = 1,

    /// <summary>Trigger volumes are reported like solid colliders.</summary>
    Collide = 2,
}
