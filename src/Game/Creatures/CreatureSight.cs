using System.Numerics;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;

namespace Greyhalls.Game.Creatures;

/// <summary>The sight test the creatures share: the direction to the player's eye, the view angle and the ray.</summary>
internal static class CreatureSight
{
    // Hits of one sight ray, nearest first; the creatures look one at a time on the main thread.
    [ThreadStatic] private static RaycastHit[]? hits;

    /// <summary>The unit direction from <paramref name="from"/> to <paramref name="to"/>, or zero when they (nearly) meet.</summary>
    public static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 1e-5f ? d / length : Vector3.Zero;
    }

    /// <summary>Degrees between two directions; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * 57.29578f;
    }

    /// <summary>Distance in the horizontal plane, ignoring height.</summary>
    public static float DistanceNoY(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The first collider a sight ray meets, looking past the colliders of <paramref name="body"/>
    /// itself.
    /// </summary>
    /// <remarks>
    /// The player's capsule wraps its own camera, whose collider is what a creature must reach to see
    /// the player: a ray aimed at the eye would otherwise always stop on the body around it.
    /// </remarks>
    public static bool Cast(Vector3 origin, Vector3 direction, float distance, int layerMask, Transform body, out RaycastHit hit)
    {
        var buffer = hits ??= new RaycastHit[16];
        int n = PhysicsQueries.RaycastNonAlloc(origin, direction, buffer, distance, layerMask);
        for (int i = 0; i < n; i++)
        {
            if (buffer[i].Collider.Transform == body) continue;
            hit = buffer[i];
            Array.Clear(buffer, 0, n);
            return true;
        }
        Array.Clear(buffer, 0, n);
        hit = default;
        return false;
    }
}
