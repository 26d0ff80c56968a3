using System.Numerics;

namespace Greyhalls.Platform.Maths;

/// <summary>
/// The one shared random source of the game, seedable so that a soak run or a test can be replayed.
/// </summary>
/// <remarks>
/// Float ranges include both ends; whole-number ranges exclude the upper end. Main thread only.
/// </remarks>
public static class Rand
{
    [ThreadStatic] private static System.Random? rng;

    private static System.Random Rng => rng ??= new System.Random();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => rng = new System.Random(seed);

    /// <summary>A value in 0..1, both ends included.</summary>
    public static float Value => (float)(Rng.Next(0, 16777217) / 16777216.0);

    /// <summary>A float in min..max, both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in min..max−1; returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    /// <summary>A point inside the unit sphere, uniformly distributed.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the unit sphere, uniformly distributed.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                float sq = p.LengthSquared();
                if (sq > 1e-4f) return p / MathF.Sqrt(sq);
            }
        }
    }

    /// <summary>A point inside the unit circle (X, Y).</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
