/*
 * Builds the two creature models as trees of separately pivoted parts. Monster and Bacteria each
 * fill an array with one entry per enum value, giving a part a pivot measured from its parent's
 * pivot and shapes measured from its own. PartName makes the strings that tie a part to its
 * parent, so both sides of the link go through it. Order matters within a builder: Color applies
 * to shapes added after it is set, and Paint recolours from a vertex index onward, so painting
 * comes before details that keep their own colour. Lumps and Blotch are pure functions, so the
 * bacteria comes out the same on each build.
 */
using System.Numerics;
using System.Text;

namespace Greyhalls.Game.Content.Meshes;

public static partial class MeshLibrary
{
    private static readonly Vector4 AshSkin = new(0.62f, 0.60f, 0.56f, 1f);
    private static readonly Vector4 DarkSkin = new(0.44f, 0.42f, 0.40f, 1f);
    /// <summary>
    /// Fills the claws as well as the eyes and nose, so a change here recolours the monster's
    /// fingers too.
    /// </summary>
    private static readonly Vector4 Void = new(0.02f, 0.02f, 0.02f, 1f);
    /// <summary>
    /// Used for the mouths of both creatures, as Teeth is.
    /// </summary>
    private static readonly Vector4 Gums = new(0.28f, 0.06f, 0.06f, 1f);
    private static readonly Vector4 Teeth = new(0.86f, 0.83f, 0.70f, 1f);

    /// <summary>
    /// The tall, thin monster standing on Y = 0 and facing +Z, about 2.25 m tall with arms that
    /// reach below its knees. Parts follow <see cref="MonsterPart"/>; limbs hang along −Y from
    /// their joints in the rest pose.
    /// </summary>
    public static Model Monster()
    {
        // Slots are indexed by the enum's numeric value, so the values must run from 0 without
        // gaps, and a member that is not added below leaves its slot at the default.
        var parts = new ModelPart[Enum.GetValues<MonsterPart>().Length];
        void Add(MonsterPart part, MonsterPart? parent, Vector3 pivot, MeshBuilder b) =>
            parts[(int)part] = Part(PartName(part), parent is { } p ? PartName(p) : null, pivot, b);

        // The pivots add up to a standing height: hips 1.10 - 0.04 - 0.52 puts the knee at 0.54,
        // and the foot's underside lies 0.54 below that, at Y = 0. Changing a leg length means
        // changing this pivot too.
        var hips = new MeshBuilder { Color = DarkSkin };
        hips.AddEllipsoid(Vector3.Zero, new(0.15f, 0.09f, 0.1f), 6, 10);
        Add(MonsterPart.Hips, null, new(0, 1.10f, 0), hips);

        var torso = new MeshBuilder { Color = AshSkin };
        torso.AddCylinder(Vector3.Zero, new(0, 0.3f, 0), 0.085f, 0.11f, 8);
        // Remembers where the chest starts, so that the rib paint leaves the waist cylinder alone.
        int ribs = torso.VertexCount;
        torso.AddEllipsoid(new(0, 0.42f, 0), new(0.18f, 0.2f, 0.12f), 10, 12);
        // Rib shadows: darker bands across the chest.
        torso.Paint(ribs, p => MathF.Sin(p.Y * 95f) > 0.55f && p.Y < 0.52f ? DarkSkin : AshSkin);
        // Shoulders are added after the paint, otherwise the rib test would also run over them.
        torso.AddEllipsoid(new(0, 0.57f, -0.01f), new(0.26f, 0.05f, 0.075f), 6, 10);
        torso.Color = DarkSkin;
        // Six spine knobs from Y = 0.1 to 0.5. The upper three (i > 2) sit 0.02 further back to
        // follow the bulge of the chest.
        for (int i = 0; i < 6; i++) torso.AddEllipsoid(new(0, 0.1f + i * 0.08f, -0.1f - (i > 2 ? 0.02f : 0)), new(0.02f, 0.025f, 0.02f), 3, 6);
        Add(MonsterPart.Torso, MonsterPart.Hips, new(0, 0.06f, 0), torso);

        var neck = new MeshBuilder { Color = AshSkin };
        neck.AddCylinder(Vector3.Zero, new(0, 0.17f, 0.03f), 0.045f, 0.038f, 8);
        Add(MonsterPart.Neck, MonsterPart.Torso, new(0, 0.6f, 0.02f), neck);

        var head = new MeshBuilder { Color = AshSkin };
        int skull = head.VertexCount;
        head.AddEllipsoid(new(0, 0.15f, 0.02f), new(0.095f, 0.16f, 0.115f), 10, 12);
        // The inside of the mouth shows when the jaw drops.
        head.Paint(skull, p => p.Y < 0.06f && p.Z > 0.02f ? Gums : AshSkin);
        head.Color = Void;
        head.AddEllipsoid(new(-0.038f, 0.17f, 0.115f), new(0.026f, 0.02f, 0.014f), 4, 8);
        head.AddEllipsoid(new(0.038f, 0.17f, 0.115f), new(0.026f, 0.02f, 0.014f), 4, 8);
        head.AddEllipsoid(new(0, 0.115f, 0.13f), new(0.008f, 0.018f, 0.006f), 3, 6);
        Add(MonsterPart.Head, MonsterPart.Neck, new(0, 0.15f, 0.03f), head);

        // The jaw hinges at Y = 0.06 in head space, the same height below which the front of the
        // skull is painted as gums, so opening it uncovers that colour. Move both together.
        var jaw = new MeshBuilder { Color = DarkSkin };
        jaw.AddEllipsoid(new(0, -0.04f, 0.06f), new(0.07f, 0.035f, 0.07f), 6, 10);
        jaw.Color = Teeth;
        for (int i = 0; i < 5; i++)
        {
            // Fans five teeth over -0.9 to 0.9 radians around the front of the jaw; i = 2 gives a
            // = 0 and the foremost root, at Z = 0.11. The cones end at radius 0, so they need no
            // end cap.
            float a = (i - 2) * 0.45f;
            var root = new Vector3(MathF.Sin(a) * 0.05f, -0.015f, 0.06f + MathF.Cos(a) * 0.05f);
            jaw.AddCylinder(root, root + new Vector3(0, 0.025f, 0), 0.006f, 0f, 4, capB: false);
        }
        Add(MonsterPart.Jaw, MonsterPart.Head, new(0, 0.06f, 0.03f), jaw);

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            bool left = side < 0;
            var upper = new MeshBuilder { Color = AshSkin };
            // A ball centred on the pivot stays in place however the limb turns, and covers the
            // gap that opens at a bent joint.
            upper.AddEllipsoid(Vector3.Zero, new(0.05f, 0.05f, 0.05f), 5, 8);
            upper.AddCylinder(Vector3.Zero, new(0, -0.5f, 0), 0.042f, 0.032f, 7);
            Add(left ? MonsterPart.UpperArmLeft : MonsterPart.UpperArmRight, MonsterPart.Torso, new(side * 0.25f, 0.56f, 0), upper);

            var lower = new MeshBuilder { Color = AshSkin };
            lower.AddEllipsoid(Vector3.Zero, new(0.035f, 0.035f, 0.035f), 4, 8);
            lower.AddCylinder(Vector3.Zero, new(0, -0.45f, 0), 0.032f, 0.022f, 7);
            lower.Color = DarkSkin;
            lower.AddEllipsoid(new(0, -0.5f, 0.01f), new(0.022f, 0.055f, 0.036f), 5, 8);
            lower.Color = Void;
            for (int f = 0; f < 4; f++)
            {
                // Spreads four claws from Z = -0.024 to 0.024 at the hand. The tips fan out by 1.6
                // and reach forward by 0.03, and -side leans them toward the body.
                float z = -0.024f + f * 0.016f;
                lower.AddCylinder(new(0, -0.54f, z), new(-side * 0.01f, -0.74f, z * 1.6f + 0.03f), 0.008f, 0.0015f, 5, capB: false);
            }
            // The pivot equals the far end of the upper arm's cylinder, at Y = -0.5. If the two
            // differ, the forearm comes away from the elbow; the knees below follow the same rule
            // with -0.52.
            Add(left ? MonsterPart.LowerArmLeft : MonsterPart.LowerArmRight, left ? MonsterPart.UpperArmLeft : MonsterPart.UpperArmRight, new(0, -0.5f, 0), lower);
        }

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            bool left = side < 0;
            var upper = new MeshBuilder { Color = DarkSkin };
            upper.AddCylinder(Vector3.Zero, new(0, -0.52f, 0), 0.065f, 0.042f, 8);
            Add(left ? MonsterPart.UpperLegLeft : MonsterPart.UpperLegRight, MonsterPart.Hips, new(side * 0.1f, -0.04f, 0), upper);

            var lower = new MeshBuilder { Color = DarkSkin };
            lower.AddEllipsoid(Vector3.Zero, new(0.045f, 0.045f, 0.045f), 4, 8);
            lower.AddCylinder(Vector3.Zero, new(0, -0.49f, 0), 0.042f, 0.028f, 7);
            lower.AddEllipsoid(new(0, -0.515f, 0.05f), new(0.04f, 0.025f, 0.1f), 5, 8);
            Add(left ? MonsterPart.LowerLegLeft : MonsterPart.LowerLegRight, left ? MonsterPart.UpperLegLeft : MonsterPart.UpperLegRight, new(0, -0.52f, 0), lower);
        }
        return new Model("monster", parts);
    }

    /// <summary>Where each tendril of the bacteria creature grows, shared with its poses.</summary>
    internal readonly record struct TendrilLayout(BacteriaPart Upper, float YawDeg, float Height, float UpperLength, float LowerLength, float Thickness);

    /// <summary>
    /// Each Upper value must be followed in the enum by its matching lower part, because Bacteria
    /// adds 1 to reach it. Heights and lengths are tuned as a set: the front pair ends at 0.62 -
    /// 0.38 * 0.66 - 0.40 * 0.94, about -0.007, so the tips just meet the floor.
    /// </summary>
    internal static readonly TendrilLayout[] BacteriaTendrils =
    [
        new(BacteriaPart.TendrilFrontLeftUpper, -35f, 0.62f, 0.38f, 0.40f, 1.2f),
        new(BacteriaPart.TendrilFrontRightUpper, 35f, 0.62f, 0.38f, 0.40f, 1.2f),
        new(BacteriaPart.TendrilSideLeftUpper, -95f, 0.42f, 0.30f, 0.25f, 1f),
        new(BacteriaPart.TendrilSideRightUpper, 95f, 0.42f, 0.30f, 0.25f, 1f),
        new(BacteriaPart.TendrilBackLeftUpper, -150f, 0.35f, 0.28f, 0.18f, 0.9f),
        new(BacteriaPart.TendrilBackRightUpper, 150f, 0.35f, 0.28f, 0.18f, 0.9f),
    ];

    /// <summary>Horizontal direction a tendril grows toward (yaw from +Z toward +X).</summary>
    internal static Vector3 TendrilDirection(float yawDeg)
    {
        // Takes degrees: 0 gives +Z, 90 gives +X, and the negative yaws of the left tendrils give
        // -X.
        float a = yawDeg * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>
    /// The bacteria creature: a lumpy blob about 1.1 m tall resting on Y = 0 and facing +Z, with a
    /// head, a hinged maw and six two-jointed tendrils it drags itself along on. Parts follow
    /// <see cref="BacteriaPart"/>.
    /// </summary>
    public static Model Bacteria()
    {
        var parts = new ModelPart[Enum.GetValues<BacteriaPart>().Length];
        void Add(BacteriaPart part, BacteriaPart? parent, Vector3 pivot, MeshBuilder b) =>
            parts[(int)part] = Part(PartName(part), parent is { } p ? PartName(p) : null, pivot, b);

        var flesh = new Vector4(0.63f, 0.66f, 0.42f, 1f);
        var bruise = new Vector4(0.42f, 0.3f, 0.32f, 1f);
        // The cap on the radius factor below keeps the underside from dropping under 0.5 - 0.48 =
        // 0.02, whatever the lumps do. It applies only where dir.Y is negative, which also keeps
        // the divisor above zero.
        var body = new MeshBuilder();
        // Lumpy all over, but flattened underneath where it rests on the floor.
        body.AddEllipsoid(new(0, 0.5f, 0), new(0.48f, 0.45f, 0.42f), 12, 16,
            dir => dir.Y < 0f ? MathF.Min(Lumps(dir, 1), 0.48f / (0.45f * -dir.Y)) : Lumps(dir, 1));
        body.Paint(0, p => Vector4.Lerp(flesh, bruise, Blotch(p, 7f)));
        // Pustules scattered over the upper body.
        body.Color = new Vector4(0.78f, 0.74f, 0.45f, 1f);
        for (int i = 0; i < 9; i++)
        {
            // Steps of 2.4 radians, about 137.5 degrees, keep successive pustules from lining up.
            // The upward part stays between 0.15 and 0.65 before normalising, so they land on the
            // upper half.
            float yaw = i * 2.4f, up = 0.15f + 0.5f * ((i * 0.37f) % 1f);
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(yaw), up, MathF.Cos(yaw)));
            // Repeats the body's centre, radii and lump variant to find the same surface point,
            // then sinks it by 3 percent so the pustule is rooted in the flesh. A change to the
            // body ellipsoid must be copied here.
            var at = new Vector3(0, 0.5f, 0) + dir * new Vector3(0.48f, 0.45f, 0.42f) * Lumps(dir, 1) * 0.97f;
            float r = 0.025f + 0.012f * (i % 3);
            body.AddEllipsoid(at, new(r, r, r), 4, 6);
        }
        Add(BacteriaPart.Body, null, Vector3.Zero, body);

        var head = new MeshBuilder();
        head.AddEllipsoid(new(0, 0.1f, 0.1f), new(0.26f, 0.24f, 0.25f), 10, 14, dir => Lumps(dir, 2));
        // Painted before the eyes are added, so they stay dark. The front below Y = 0.08 becomes
        // gums, behind the maw hinged at Y = 0.02.
        head.Paint(0, p => p.Z > 0.27f && p.Y < 0.08f ? Gums : Vector4.Lerp(flesh, bruise, Blotch(p, 11f)));
        head.Color = Void;
        ReadOnlySpan<Vector3> eyes = [new(-0.09f, 0.2f, 0.3f), new(0.08f, 0.22f, 0.31f), new(0.0f, 0.27f, 0.28f), new(-0.16f, 0.13f, 0.27f), new(0.15f, 0.12f, 0.28f)];
        foreach (var e in eyes) head.AddEllipsoid(e, new(0.025f, 0.025f, 0.02f), 4, 6);
        Add(BacteriaPart.Head, BacteriaPart.Body, new(0, 0.78f, 0.22f), head);

        var maw = new MeshBuilder { Color = bruise };
        maw.AddEllipsoid(new(0, -0.04f, 0.08f), new(0.17f, 0.055f, 0.11f), 6, 12);
        maw.Color = Teeth;
        for (int i = 0; i < 7; i++)
        {
            // Seven teeth on an elliptical arc of 0.13 by 0.085, inside the maw's own 0.17 by 0.11
            // outline; i = 3 is the front one, at Z = 0.165.
            float a = (i - 3) * 0.38f;
            var root = new Vector3(MathF.Sin(a) * 0.13f, -0.01f, 0.08f + MathF.Cos(a) * 0.085f);
            maw.AddCylinder(root, root + new Vector3(0, 0.04f, 0.005f), 0.01f, 0f, 4, capB: false);
        }
        Add(BacteriaPart.Maw, BacteriaPart.Head, new(0, 0.02f, 0.22f), maw);

        foreach (var t in BacteriaTendrils)
        {
            Vector3 radial = TendrilDirection(t.YawDeg);
            // Radius of the body's cross-section at the tendril's height, treating it as a sphere
            // of radius 0.45 around Y = 0.5. For 0.62 that is about 0.434, and the 0.85 below
            // buries the root at 0.369. The Max keeps the square root from going negative for
            // heights outside 0.05 to 0.95.
            float bodyRadius = 0.45f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((t.Height - 0.5f) / 0.45f, 2f)));
            Vector3 root = new Vector3(0, t.Height, 0) + radial * bodyRadius * 0.85f;
            // The factor pairs 0.75 and 0.66, and 0.35 and 0.94, each have a length of about 1, so
            // the segments keep their listed lengths while the lower one hangs more steeply.
            Vector3 elbow = radial * t.UpperLength * 0.75f + new Vector3(0, -t.UpperLength * 0.66f, 0);
            Vector3 tip = radial * t.LowerLength * 0.35f + new Vector3(0, -t.LowerLength * 0.94f, 0);
            float r = 0.06f * t.Thickness;

            var upper = new MeshBuilder { Color = flesh };
            upper.AddEllipsoid(Vector3.Zero, new(r * 1.2f, r * 1.2f, r * 1.2f), 4, 8);
            upper.AddCylinder(Vector3.Zero, elbow, r, r * 0.7f, 7);
            Add(t.Upper, BacteriaPart.Body, root, upper);

            var lower = new MeshBuilder { Color = flesh };
            lower.AddEllipsoid(Vector3.Zero, new(r * 0.8f, r * 0.8f, r * 0.8f), 4, 8);
            lower.AddCylinder(Vector3.Zero, tip, r * 0.7f, r * 0.2f, 7);
            // Fades from flesh at the elbow to bruise near the tip. The tip lies at 0.94 of the
            // length, past the 0.9 divisor, so the clamp holds it at full bruise; it also holds
            // the top of the joint ball at flesh.
            lower.Paint(0, p => Vector4.Lerp(flesh, bruise, Math.Clamp(-p.Y / (t.LowerLength * 0.9f), 0f, 1f)));
            Add(t.Upper + 1, t.Upper, elbow, lower);
        }
        return new Model("bacteria", parts);
    }

    /// <summary>Deterministic lumps: a radius factor for a unit direction, a sum of a few waves.</summary>
    private static float Lumps(Vector3 d, int variant)
    {
        // The variant only shifts the phase of the waves, giving body and head different shapes.
        // The amplitudes sum to 0.15, so the factor stays within 0.85 to 1.15.
        float v = variant * 1.7f;
        return 1f + 0.07f * MathF.Sin(d.X * 5.1f + v) * MathF.Sin(d.Y * 4.3f + 1.2f)
                  + 0.05f * MathF.Sin(d.Z * 7.7f + d.X * 3.1f + v * 2f)
                  + 0.03f * MathF.Sin(d.Y * 11.3f + d.Z * 6.2f + v);
    }

    private static float Blotch(Vector3 p, float frequency)
    {
        // Unequal factors per axis keep the pattern from repeating evenly, and a higher frequency
        // gives smaller blotches.
        float n = MathF.Sin(p.X * frequency + 1.3f) * MathF.Sin(p.Y * frequency * 1.3f + 0.4f) * MathF.Sin(p.Z * frequency * 0.9f + 2.1f);
        // Products up to 0.15 leave the flesh clean, and from 0.49 upward the result holds at
        // 0.85, so some flesh colour always shows through.
        return Math.Clamp((n - 0.15f) * 2.5f, 0f, 0.85f);
    }

    /// <summary>UpperArmLeft → "upper_arm_left".</summary>
    internal static string PartName<T>(T part) where T : struct, Enum
    {
        string name = part.ToString();
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // Each capital after the first character starts a new word, so a run of capitals would
            // be split letter by letter. The i > 0 test prevents a leading underscore.
            if (char.IsUpper(name[i]) && i > 0) sb.Append('_');
            sb.Append(char.ToLowerInvariant(name[i]));
        }
        return sb.ToString();
    }
}
