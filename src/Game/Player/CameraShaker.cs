using System.Collections;
using System.Numerics;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Player;

/// <summary>
/// Shakes the rotation of its object: for a while it aims it a random small angle away from its rest
/// rotation every 0.05 s and lets it swing there and back at a given angular speed, then settles it
/// back at rest.
/// </summary>
/// <remarks>
/// The shake's length counts real time, so a shake ends on time whatever the time scale does; the
/// steps between tilts follow game time, so a frozen game also freezes the tilting. Acts on the local
/// rotation, every frame, and does nothing at all once at rest.
/// </remarks>
public sealed class CameraShaker : Component
{
    private const float SAME_ROTATION = 0.999999f;
    private const float TILT_INTERVAL = 0.05f;

    private Quaternion startRotation = new(0f, 0f, 0f, 0f);
    private Quaternion? targetRotation;
    private float degVelocity;
    private bool isShaking;
    private bool shakeFinished = true;
    private Routine? vibrateCameraCor;
    private readonly Wait tiltWait = Wait.ForSeconds(TILT_INTERVAL);

    internal bool IsShaking => isShaking;
    internal bool ShakeFinished => shakeFinished;

    /// <summary>Shakes for <paramref name="duration"/> seconds of real time, tilting up to <paramref name="maxAngle"/> degrees at <paramref name="degVelocity"/> degrees a second.</summary>
    /// <remarks>A new shake during one restarts it from the current, tilted rotation as its rest.</remarks>
    public void ShakeCamera(float duration, float maxAngle, float degVelocity)
    {
        startRotation = Transform.LocalRotation;
        if (vibrateCameraCor != null) StopCoroutine(vibrateCameraCor);
        vibrateCameraCor = null;
        isShaking = false;
        vibrateCameraCor = StartCoroutine(VibrateCameraCor(duration, maxAngle, degVelocity));
    }

    /// <summary>One tilt toward a direction on the view's plane; ignored while a shake runs.</summary>
    public void ShakeRotateCamera(Vector2 direction, float angleDeg, float degVelocity)
    {
        if (isShaking) return;
        // With no shake yet there is no rest rotation: the object's current one is where it rests.
        if (startRotation == new Quaternion(0f, 0f, 0f, 0f)) startRotation = Transform.LocalRotation;
        ShakeRotateCameraInternal(new Vector3(direction.X, direction.Y, 0f), angleDeg, degVelocity);
    }

    public IEnumerator VibrateCameraCor(float duration, float maxAngle, float degVelocity)
    {
        isShaking = true;
        shakeFinished = false;
        float elapsed = 0f;
        float last = Time.RealtimeSinceStartup;
        while (elapsed < duration)
        {
            float now = Time.RealtimeSinceStartup;
            elapsed += now - last;
            last = now;
            ShakeRotateCameraInternal(Rand.OnUnitSphere, Rand.Range(0f, maxAngle), degVelocity);
            yield return tiltWait;
        }
        isShaking = false;
        vibrateCameraCor = null;
    }

    private void ShakeRotateCameraInternal(Vector3 direction, float angleDeg, float velocity)
    {
        degVelocity = velocity;
        var d = direction.Length() > 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;
        var f = Transform.Forward;
        var aim = f + d * MathF.Tan(angleDeg * Mathx.Deg2Rad);
        aim = aim.Length() > 0.00001f ? Vector3.Normalize(aim) : Vector3.Zero;
        var q = Rotations.FromToRotation(f, aim);
        targetRotation = q * startRotation;
        shakeFinished = false;
    }

    protected override void Update()
    {
        if (shakeFinished) return;
        var goal = targetRotation ?? startRotation;
        var current = Transform.LocalRotation;
        // q and −q are the same rotation: compare the absolute dot, or a rotation that reached its
        // goal with the opposite sign would never count as arrived and the shake would never end.
        if (MathF.Abs(Quaternion.Dot(goal, current)) > SAME_ROTATION)
        {
            if (!isShaking) shakeFinished = true;
            return;
        }
        float angle = Rotations.Angle(current, goal);
        float t = angle > 0f ? Mathx.Clamp01(Time.DeltaTime * degVelocity / angle) : 1f;
        var next = Rotations.Nlerp(current, goal, t);
        Transform.LocalRotation = next;
        if (targetRotation is Quaternion target && MathF.Abs(Quaternion.Dot(next, target)) > SAME_ROTATION) targetRotation = null;
    }
}
