/*
 * Tests the procedural poses of the two creatures, which turn a clock, a walking speed, a scream
 * amount and an attack progress into one rotation per model part. Some tests look at the rotations
 * directly: repeatable, finite, of unit length, and wide enough in the jaw, maw and legs. Others
 * pass them through Model.ComputePartTransforms, by way of PartPoint or Extent, and measure where
 * hands, joints or vertices end up. The part enumerations double as indices into both the
 * rotations and Model.Parts, so their order must match the models.
 */
using System.Numerics;
using Greyhalls.Game.Content.Meshes;

namespace Greyhalls.Tests.Game.Content.Meshes;

public sealed class CreaturePosesTests
{
    /// <summary>
    /// The shape shared by the Monster and Bacteria overloads that return a new array; assigning
    /// the method groups to it selects those and not the overloads that fill a span.
    /// </summary>
    private delegate Quaternion[] Pose(float time, float walkSpeed, float scream, float attack);

    /// <summary>
    /// The models are built once and shared by the theory rows, which look them up by name because
    /// a string is simple theory data. Tests must not change them.
    /// </summary>
    private static readonly Dictionary<string, (Model Model, Pose Pose)> Creatures = new()
    {
        ["monster"] = (MeshLibrary.Monster(), CreaturePoses.Monster),
        ["bacteria"] = (MeshLibrary.Bacteria(), CreaturePoses.Bacteria),
    };

    public static TheoryData<string, float, float, float, float> Inputs()
    {
        var data = new TheoryData<string, float, float, float, float>();
        foreach (string creature in new[] { "monster", "bacteria" })
        {
            data.Add(creature, 0f, 0f, 0f, 0f);
            data.Add(creature, 12.34f, 1.5f, 0f, 0f);
            data.Add(creature, 3.3f, 3f, 0f, 0.45f);
            data.Add(creature, 0.7f, 0f, 1f, 0f);
            data.Add(creature, 86400.25f, 2f, 0.5f, 0.9f);                        // a day into the clock
            data.Add(creature, -5f, -1f, -3f, 7f);                               // out of range: clamped
            // Non-finite input must still give finite unit rotations, since one NaN would spread
            // through the transforms of the part and its children.
            data.Add(creature, float.NaN, float.PositiveInfinity, float.NaN, float.NegativeInfinity);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Pose_is_a_pure_function_giving_finite_unit_rotations(string creature, float time, float walk, float scream, float attack)
    {
        var (model, pose) = Creatures[creature];
        Quaternion[] first = pose(time, walk, scream, attack);
        pose(time + 1.7f, 3f, 1f, 0.5f);   // anything in between must leave no trace
        Quaternion[] second = pose(time, walk, scream, attack);
        Assert.Equal(model.Parts.Count, first.Length);
        // The comparison is exact, element by element with no tolerance, so hidden state that
        // shifts a rotation even slightly is caught.
        Assert.Equal(first, second);
        foreach (Quaternion q in first)
        {
            Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), q.ToString());
            Assert.InRange(q.Length(), 0.999f, 1.001f);
        }
    }

    [Fact]
    public void Span_overload_matches_and_refuses_a_short_span()
    {
        var into = new Quaternion[CreaturePoses.MonsterPartCount];
        CreaturePoses.Monster(2f, 1.5f, 0.2f, 0.3f, into);
        Assert.Equal(CreaturePoses.Monster(2f, 1.5f, 0.2f, 0.3f), into);
        // Three slots are fewer than the bacteria has parts. Assert.Throws wants exactly
        // ArgumentException; a derived type such as ArgumentOutOfRangeException would fail.
        Assert.Throws<ArgumentException>(() => CreaturePoses.Bacteria(0f, 0f, 0f, 0f, new Quaternion[3]));
    }

    [Fact]
    public void Part_names_follow_the_part_enumerations()
    {
        // The counts size the caller's buffers and the enum values index them, so a part added to
        // one but not the other would shift or overrun the rotations.
        Assert.Equal(CreaturePoses.MonsterPartCount, Enum.GetValues<MonsterPart>().Length);
        Assert.Equal(CreaturePoses.BacteriaPartCount, Enum.GetValues<BacteriaPart>().Length);
        Model monster = MeshLibrary.Monster();
        Assert.Equal("upper_arm_left", monster.Parts[(int)MonsterPart.UpperArmLeft].Name);
        Assert.Equal("torso", monster.Parts[monster.ParentOf((int)MonsterPart.UpperArmLeft)].Name);
        Assert.Equal("head", MeshLibrary.Bacteria().Parts[(int)BacteriaPart.Head].Name);
    }

    public static TheoryData<string, float, float, float, float> StandingPoses()
    {
        var data = new TheoryData<string, float, float, float, float>();
        foreach (string creature in new[] { "monster", "bacteria" })
            foreach (float t in new[] { 0f, 0.13f, 0.37f, 0.61f, 0.88f })
            {
                data.Add(creature, t, 0f, 0f, 0f);
                data.Add(creature, t, 1.5f, 0f, 0f);
                data.Add(creature, t, 3f, 0f, 0f);
                data.Add(creature, t, 0f, 1f, 0f);
                // The attack progress is set equal to the clock, which samples the blow at 0.13,
                // 0.37, 0.61 and 0.88.
                if (t > 0f) data.Add(creature, t, 0f, 0f, t); // at t = 0 this is the idle row above
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(StandingPoses))]
    public void Creature_stays_on_the_floor_in_every_pose(string creature, float time, float walk, float scream, float attack)
    {
        var (model, pose) = Creatures[creature];
        var (min, max) = Extent(model, pose(time, walk, scream, attack));
        // The lowest posed vertex may sink 0.06 below the floor or hover 0.12 above it.
        Assert.InRange(min.Y, -0.06f, 0.12f);
        // A creature folded flat would also pass the floor check, so its top must stay above a
        // minimum height too.
        Assert.True(max.Y > (creature == "monster" ? 1.9f : 0.9f), $"top at {max.Y}");
    }

    [Fact]
    public void Monster_legs_swing_in_opposition_when_walking_and_hang_still_when_standing()
    {
        // A quarter of a walk cycle in, the legs are at their widest.
        float ForwardReach(Quaternion[] r, MonsterPart leg) => Vector3.Transform(-Vector3.UnitY, r[(int)leg]).Z;
        // ForwardReach turns a unit vector pointing down by the upper leg's own rotation, so for a
        // forward swing its Z is the sine of the angle: 0.4 means about 24 degrees, 0.25 about 14.
        Quaternion[] walking = CreaturePoses.Monster(0.238f, 3f, 0f, 0f);
        float left = ForwardReach(walking, MonsterPart.UpperLegLeft), right = ForwardReach(walking, MonsterPart.UpperLegRight);
        // The product is negative only when one leg reaches forward and the other back; a leg at
        // exactly zero fails.
        Assert.True(left * right < 0f, $"legs reach {left} and {right}");
        Assert.True(MathF.Abs(left) > 0.4f && MathF.Abs(right) > 0.4f, $"stride too short: {left}, {right}");

        foreach (float t in new[] { 0.238f, 1.1f, 5.7f })
        {
            Quaternion[] standing = CreaturePoses.Monster(t, 0f, 0f, 0f);
            Assert.InRange(ForwardReach(standing, MonsterPart.UpperLegLeft), -0.25f, 0.25f);
            Assert.InRange(ForwardReach(standing, MonsterPart.UpperLegRight), -0.25f, 0.25f);
        }
    }

    [Fact]
    public void Monster_screams_with_its_jaw_open_and_strikes_with_a_raised_arm()
    {
        Model model = MeshLibrary.Monster();
        float JawDrop(float scream) => Angle(CreaturePoses.Monster(1f, 0f, scream, 0f)[(int)MonsterPart.Jaw]);
        // The drop is measured against the jaw at rest, so a mouth that already hangs a little
        // open does not count towards the 25 degrees.
        Assert.True(JawDrop(1f) - JawDrop(0f) > 25f, $"jaw opens only {JawDrop(1f) - JawDrop(0f)} degrees");

        // At the top of the wind-up the right hand is above the head; at the end it is back down.
        Vector3 Hand(float attack) => PartPoint(model, CreaturePoses.Monster(1f, 0f, 0f, attack), MonsterPart.LowerArmRight, new Vector3(0, -0.5f, 0));
        // The clock stays at 1 in both helpers, so differences between two calls come from the
        // attack progress alone.
        Vector3 Head(float attack) => PartPoint(model, CreaturePoses.Monster(1f, 0f, 0f, attack), MonsterPart.Head, new Vector3(0, 0.3f, 0));
        Assert.True(Hand(0.35f).Y > Head(0.35f).Y, $"hand at {Hand(0.35f)} below the head top {Head(0.35f)}");
        Assert.True(Hand(1f).Y < 1.2f, $"hand still raised at {Hand(1f)} after the blow");
        // Forward is +Z, as for the legs; at 0.55 the hand must be at least 0.3 further out than
        // at rest.
        Assert.True(Hand(0.55f).Z > Hand(0f).Z + 0.3f, "the strike does not reach forward");
    }

    [Fact]
    public void Bacteria_rears_up_its_front_tendrils_for_the_blow()
    {
        Model model = MeshLibrary.Bacteria();
        // The local origin of the lower tendril is its pivot, so this follows the joint between
        // the two segments and not the far end.
        Vector3 Tip(float attack) => PartPoint(model, CreaturePoses.Bacteria(2f, 0f, 0f, attack), BacteriaPart.TendrilFrontRightLower, Vector3.Zero);
        Assert.True(Tip(0.4f).Y > Tip(0f).Y + 0.3f, $"front tendril joint at {Tip(0.4f)} against {Tip(0f)} at rest");
        Assert.True(Angle(CreaturePoses.Bacteria(2f, 0f, 1f, 0f)[(int)BacteriaPart.Maw]) > 40f, "the maw stays shut in a scream");
    }

    /// <summary>
    /// W is the cosine of half the angle: 0.966 gives 2 * 15 = 30 degrees. The absolute value makes
    /// q and -q, which are the same rotation, give the same angle, and the clamp keeps Acos from
    /// returning NaN when rounding pushes W just above 1.
    /// </summary>
    private static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Carries a point from a part's own space into model space, with the rotations of its parents
    /// included. It is generic so that either creature's part enumeration can serve as the index.
    /// </summary>
    private static Vector3 PartPoint<T>(Model model, Quaternion[] rotations, T part, Vector3 local) where T : struct, Enum
    {
        var transforms = new Matrix4x4[model.Parts.Count];
        model.ComputePartTransforms(rotations, transforms);
        return Vector3.Transform(local, transforms[Convert.ToInt32(part)]);
    }

    private static (Vector3 Min, Vector3 Max) Extent(Model model, Quaternion[] rotations)
    {
        var transforms = new Matrix4x4[model.Parts.Count];
        model.ComputePartTransforms(rotations, transforms);
        // The limits start inside out so that the first vertex sets both. Posed vertices are
        // measured one by one, because turning a part's bounding box would overstate its reach.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < model.Parts.Count; i++)
            foreach (Vector3 v in model.Parts[i].Mesh.Vertices)
            {
                Vector3 p = Vector3.Transform(v, transforms[i]);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        return (min, max);
    }
}
