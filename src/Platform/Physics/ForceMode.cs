namespace Greyhalls.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step (depends on mass).</summary>
    Force = 0,

    /// <summary>An acceleration in m/s², applied over the next fixed step (ignores mass).</summary>
    Acceleration = 5,

    /// <summary>An impulse in newton-seconds, applied at once: velocity changes by impulse / mass.</summary>
    Impulse = 1,

    /// <summary>A change of velocity in m/s, applied at once (ignores mass).</summary>
    VelocityChange = 2,
}
