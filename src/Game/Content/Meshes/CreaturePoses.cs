using System.Numerics;

namespace Greyhalls.Game.Content.Meshes;

/// <summary>
/// Procedural poses of the creature models: the local rotation of every part, a pure function
/// of the animation clock and the creature's state. Rotations use the game's convention: a
/// positive turn about +X tilts +Z toward −Y, about +Y turns +Z toward +X, about +Z takes +X
/// toward +Y.
/// </summary>
/// <remarks>
/// <c>walkSpeed</c> is in metres per second; the stride lengthens with it at a fixed cadence, so a
/// smoothly changing speed never makes the cycle jump. <c>scream</c> is a blend weight from 0 to 1.
/// <c>attack</c> is the progress of one blow from 0 to 1 (wind-up, strike, recovery), at rest at
/// both ends. Values outside those ranges are clamped; non-finite ones count as 0.
/// </remarks>
public static class CreaturePoses
{
    public const int MonsterPartCount = (int)MonsterPart.LowerLegRight + 1;
    public const int BacteriaPartCount = (int)BacteriaPart.TendrilBackRightLower + 1;

    private const double MonsterCadence = 1.05;  // walk cycles per second
    private const double BacteriaCadence = 1.4;

    /// <summary>The monster's part rotations, indexed by <see cref="MonsterPart"/>.</summary>
    public static Quaternion[] Monster(float time, float walkSpeed, float scream, float attack)
    {
        var rotations = new Quaternion[MonsterPartCount];
        Monster(time, walkSpeed, scream, attack, rotations);
        return rotations;
    }

    /// <summary>Writes the monster's part rotations into a span of at least <see cref="MonsterPartCount"/>, without allocating.</summary>
    public static void Monster(float time, float walkSpeed, float scream, float attack, Span<Quaternion> rotations)
    {
        if (rotations.Length < MonsterPartCount) throw new ArgumentException("too few rotations", nameof(rotations));
        double t = Finite(time);
        float speed = MathF.Max(0f, Finite(walkSpeed));
        float walk = Smooth(0f, 0.3f, speed);
        float stride = Math.Clamp(speed / 3f, 0f, 1f);
        float sc = Math.Clamp(Finite(scream), 0f, 1f);
        float a = Math.Clamp(Finite(attack), 0f, 1f);
        float windUp = Smooth(0f, 0.35f, a) * (1f - Smooth(0.35f, 0.55f, a));
        float strike = Smooth(0.35f, 0.55f, a) * (1f - Smooth(0.6f, 1f, a));
        float idle = 1f - 0.7f * walk;

        float phase = Wave(t, MonsterCadence, 0);
        float phaseCos = Wave(t, MonsterCadence, Math.PI / 2);
        float tremble = sc * 3f * Wave(t, 6.1, 0);

        // Legs swing in opposition; a knee bends while its leg travels forward.
        float hipSwing = (18f + 20f * stride) * walk;
        float kneeL = walk * (6f + (25f + 30f * stride) * MathF.Max(0f, phaseCos));
        float kneeR = walk * (6f + (25f + 30f * stride) * MathF.Max(0f, -phaseCos));
        float brace = 12f * (windUp + strike);

        float lean = 6f + 14f * stride * walk;
        float breathe = 1.5f * idle * Wave(t, 0.27, 0);
        float torsoX = lean + breathe - 12f * sc - 8f * windUp + 25f * strike;
        float torsoY = 4f * walk * phase + 15f * windUp - 15f * strike;

        // Idle head: slow searching turns, an unsettling tilt and the odd sharp twitch.
        float look = 22f * idle * Wave(t, 0.05, 0) * Wave(t, 0.027, 1.0);
        float tilt = 9f * idle * Wave(t, 0.037, 0.5);
        float twitch = 14f * idle * MathF.Pow(MathF.Max(0f, Wave(t, 0.11, 0)), 40f);

        float armSwing = (10f + 15f * stride) * walk;
        float sway = 3f * idle * Wave(t, 0.14, 0);

        rotations[(int)MonsterPart.Hips] = Euler(0f, -3f * walk * phase, 0f);
        rotations[(int)MonsterPart.Torso] = Euler(torsoX, torsoY, 0f);
        rotations[(int)MonsterPart.Neck] = Euler(-lean * 0.5f - 15f * sc, look * 0.4f, 0f);
        rotations[(int)MonsterPart.Head] = Euler(-25f * sc - 10f * windUp + tremble, look * 0.6f + twitch, tilt + tremble);
        rotations[(int)MonsterPart.Jaw] = Euler(4f + 2f * idle * Wave(t, 0.2, 0) + 40f * sc + 28f * strike, 0f, 0f);

        rotations[(int)MonsterPart.UpperArmLeft] = Euler(armSwing * phase - 20f * sc - 30f * windUp - 70f * strike + tremble, 0f, -35f * sc - sway - 4f);
        rotations[(int)MonsterPart.LowerArmLeft] = Euler(-(10f + 10f * stride) * walk - 25f * sc - 20f * windUp - 10f * strike - 6f, 0f, 0f);
        rotations[(int)MonsterPart.UpperArmRight] = Euler(-armSwing * phase - 20f * sc - 160f * windUp - 50f * strike + tremble, 0f, 35f * sc + sway + 4f);
        rotations[(int)MonsterPart.LowerArmRight] = Euler(-(10f + 10f * stride) * walk - 25f * sc - 40f * windUp - 10f * strike - 6f, 0f, 0f);

        rotations[(int)MonsterPart.UpperLegLeft] = Euler(-hipSwing * phase - brace, 0f, -2f);
        rotations[(int)MonsterPart.LowerLegLeft] = Euler(kneeL + brace * 0.8f, 0f, 0f);
        rotations[(int)MonsterPart.UpperLegRight] = Euler(hipSwing * phase + brace * 0.6f, 0f, 2f);
        rotations[(int)MonsterPart.LowerLegRight] = Euler(kneeR + brace * 0.4f, 0f, 0f);
    }

    /// <summary>The bacteria creature's part rotations, indexed by <see cref="BacteriaPart"/>.</summary>
    public static Quaternion[] Bacteria(float time, float walkSpeed, float scream, float attack)
    {
        var rotations = new Quaternion[BacteriaPartCount];
        Bacteria(time, walkSpeed, scream, attack, rotations);
        return rotations;
    }

    /// <summary>Writes the bacteria creature's part rotations into a span of at least <see cref="BacteriaPartCount"/>.</summary>
    public static void Bacteria(float time, float walkSpeed, float scream, float attack, Span<Quaternion> rotations)
    {
        if (rotations.Length < BacteriaPartCount) throw new ArgumentException("too few rotations", nameof(rotations));
        double t = Finite(time);
        float speed = MathF.Max(0f, Finite(walkSpeed));
        float walk = Smooth(0f, 0.3f, speed);
        float stride = Math.Clamp(speed / 2f, 0f, 1f);
        float sc = Math.Clamp(Finite(scream), 0f, 1f);
        float a = Math.Clamp(Finite(attack), 0f, 1f);
        float windUp = Smooth(0f, 0.4f, a) * (1f - Smooth(0.4f, 0.55f, a));
        float strike = Smooth(0.4f, 0.55f, a) * (1f - Smooth(0.65f, 1f, a));
        float idle = 1f - 0.6f * walk;

        float phase = Wave(t, BacteriaCadence, 0);
        float pulse = Wave(t, 0.45, 0);
        Quaternion body = Euler(6f * stride * walk + 2f * idle * pulse - 8f * sc - 6f * windUp + 15f * strike,
            3f * walk * Wave(t, BacteriaCadence * 0.5, 0), 5f * walk * phase);
        rotations[(int)BacteriaPart.Body] = body;
        // Tendrils are posed in the floor's frame, so the body can sway while they stay planted.
        Quaternion unsway = Quaternion.Inverse(body);
        rotations[(int)BacteriaPart.Head] = Euler(-30f * sc - 15f * windUp + 12f * strike + 4f * idle * Wave(t, 0.3, 1.0),
            12f * idle * Wave(t, 0.07, 0.3), 6f * idle * Wave(t, 0.05, 2.0));
        rotations[(int)BacteriaPart.Maw] = Euler(6f + 4f * idle * (0.5f + 0.5f * pulse) + 45f * sc + 30f * strike, 0f, 0f);

        var tendrils = MeshLibrary.BacteriaTendrils;
        for (int i = 0; i < tendrils.Length; i++)
        {
            var layout = tendrils[i];
            Vector3 radial = MeshLibrary.TendrilDirection(layout.YawDeg);
            // Turning about this axis swings the hanging tendril's tip outward.
            var liftAxis = new Vector3(-radial.Z, 0f, radial.X);
            bool front = i < 2;
            double offset = i * Math.PI / 2.0 + (i % 2) * Math.PI;
            float step = MathF.Max(0f, Wave(t, BacteriaCadence, offset));
            float lift = 5f * idle * Wave(t, 0.2, i) + walk * (12f + 10f * stride) * step + 35f * sc + sc * 4f * Wave(t, 5.0, i);
            float curl = 4f * idle * (1f + Wave(t, 0.27, i * 0.7)) + walk * 10f * step;
            float reach = 15f * walk * Wave(t, BacteriaCadence, offset + Math.PI / 2);
            if (front)
            {
                lift += 95f * windUp + 35f * strike;
                curl += 40f * windUp - 25f * strike;
            }
            // The reach turns the tendril about the vertical, then the lift raises it outward.
            rotations[(int)layout.Upper] = unsway * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rad(reach)) * Quaternion.CreateFromAxisAngle(liftAxis, Rad(lift));
            // Curling lifts the tip inward and off the floor.
            rotations[(int)layout.Upper + 1] = Quaternion.CreateFromAxisAngle(liftAxis, Rad(curl));
        }
    }

    /// <summary>Degrees about X, Y and Z composed yaw × pitch × roll.</summary>
    private static Quaternion Euler(float xDeg, float yDeg, float zDeg) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rad(yDeg))
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(xDeg))
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rad(zDeg));

    private static float Rad(float deg) => deg * (MathF.PI / 180f);

    /// <summary>sin(2π·f·t + offset), with the phase reduced in double precision so long clocks stay smooth.</summary>
    private static float Wave(double time, double frequency, double offset)
    {
        double cycles = time * frequency;
        cycles -= Math.Floor(cycles);
        return (float)Math.Sin(cycles * 2.0 * Math.PI + offset);
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float k = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    private static float Finite(float x) => float.IsFinite(x) ? x : 0f;
}
