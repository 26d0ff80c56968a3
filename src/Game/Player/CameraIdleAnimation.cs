using System.Numerics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Player;

/// <summary>
/// Sways its object about its starting place in a slow figure of two sine waves: sideways at
/// <see cref="frequency"/>, up and down half as far and half again as fast.
/// </summary>
public sealed class CameraIdleAnimation : Component
{
    /// <summary>Sideways amplitude, metres; the vertical one is half of it.</summary>
    public float moveAmount = 0.5f;

    /// <summary>Angular frequency of the sideways sway, radians a second.</summary>
    public float frequency = 1f;

    private float offsetX;
    private float offsetY;
    private Vector3 originalPosition;

    protected override void Start() => originalPosition = Transform.LocalPosition;

    protected override void Update()
    {
        float time = Time.GameTime;
        offsetX = moveAmount * MathF.Sin(time * frequency);
        offsetY = moveAmount * MathF.Sin(time * frequency * 1.5f) * 0.5f;
        Transform.LocalPosition = originalPosition + new Vector3(offsetX, offsetY, 0f);
    }
}
