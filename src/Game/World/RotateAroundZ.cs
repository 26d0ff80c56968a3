using System.Numerics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

/// <summary>Turns its object steadily about its own Z axis (a fan, a spinning sign).</summary>
public sealed class RotateAroundZ : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 30f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, rotationSpeed * Time.DeltaTime);
}
