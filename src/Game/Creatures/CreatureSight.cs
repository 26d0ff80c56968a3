using System.Numerics;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using PhysicsQueries = Greyhalls.Platform.Physics.Physics;

namespace Greyhalls.Game.Creatures;

/// <summary>The sight test the creatures share: the direction to the player's eye, the view angle and the ray.</summary>
internal static class CreatureSight
{
    /// <summary>The player's "Main Camera", wherever it sits below the player: what a creature looks for.</summary>
    /// <exception cref="InvalidOperationException">The player has none.</exception>
    public static Transform PlayerCamera(Transform player) =>
        FindDescendant(player, "Main Camera") ?? throw new InvalidOperationException("The player has no \"Main Camera\".");

    private static Transform? FindDescendant(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name) return child;
            var found = FindDescendant(child, name);
            if (found != null) return found;
        }
        return null;
    }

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
    /// the player: a ray aimed at the eye would otherwise always stop on the body around it. A ray
    /// that meets the body goes on from there (a ray that starts inside a collider does not hit it),
    /// so that the look allocates nothing.
    /// </remarks>
    public static bool Cast(Vector3 origin, Vector3 direction, float distance, int layerMask, Transform body, out RaycastHit hit)
    {
        float travelled = 0f;
        for (int pass = 0; pass < 4; pass++)
        {
            var from = origin + direction * travelled;
            if (!PhysicsQueries.Raycast(from, direction, out hit, distance - travelled, layerMask)) return false;
            if (hit.Collider.Transform != body) return true;
            travelled += hit.Distance + 1e-3f;
            if (travelled >= distance) break;
        }
        hit = default;
        return false;
    }
}
