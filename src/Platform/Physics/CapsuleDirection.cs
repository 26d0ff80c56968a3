namespace Greyhalls.Platform.Physics;

/// <summary>The local axis along which a <see cref="CapsuleCollider"/> stretches.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}
