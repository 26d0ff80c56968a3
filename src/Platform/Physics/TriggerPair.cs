using System.Runtime.CompilerServices;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Physics;

/// <summary>Two colliders overlapping while at least one is a trigger volume; the order does not matter.</summary>
internal readonly struct TriggerPair(Collider a, Collider b, GameObject targetA, GameObject targetB) : IEquatable<TriggerPair>
{
    public readonly Collider A = a;
    public readonly Collider B = b;

    /// <summary>The objects whose components hear about the pair: a collider's rigid body's object, else its own.</summary>
    public readonly GameObject TargetA = targetA;
    public readonly GameObject TargetB = targetB;

    public bool Equals(TriggerPair other) =>
        (ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B)) || (ReferenceEquals(A, other.B) && ReferenceEquals(B, other.A));

    public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(A) ^ RuntimeHelpers.GetHashCode(B);
}
