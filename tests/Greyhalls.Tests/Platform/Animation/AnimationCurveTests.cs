using Greyhalls.Platform.Animation;

namespace Greyhalls.Tests.Platform.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    // A straight line keeps its rate between its ends and holds the end values outside them.
    [InlineData("linear", 0.25f, 0.5f)]
    [InlineData("linear", -1f, 0f)]
    [InlineData("linear", 9f, 2f)]
    // Flat tangents: the smoothstep 3t² − 2t³, symmetric about the middle.
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("ease", 0.75f, 0.84375f)]
    [InlineData("constant", 42f, 3f)]
    [InlineData("empty", 0.5f, 0f)]
    public void Evaluates_between_and_beyond_its_keys(string kind, float time, float expected)
    {
        var curve = kind switch
        {
            "linear" => AnimationCurve.Linear(0f, 0f, 1f, 2f),
            "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            "constant" => AnimationCurve.Constant(3f),
            _ => new AnimationCurve(),
        };
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Keys_given_or_added_out_of_order_are_sorted_and_a_key_at_a_taken_time_replaces_it()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        curve.AddKey(new Keyframe(0.5f, 20f));
        curve.AddKey(new Keyframe(1f, 4f));
        Assert.Equal([0f, 0.5f, 1f], curve.Keys.ToArray().Select(k => k.Time));
        // Passes through every key, and each segment uses its own pair (flat tangents: a hump up to 20).
        Assert.Equal(20f, curve.Evaluate(0.5f), 5);
        Assert.Equal(4f, curve.Evaluate(1f), 5);
        Assert.Equal(10f, curve.Evaluate(0.25f), 5);
        Assert.Equal(12f, curve.Evaluate(0.75f), 5);
    }

    [Fact]
    public void Tangents_shape_a_segment_and_evaluating_allocates_nothing()
    {
        // Leaving at slope 4 overshoots a flat ease: at t = 0.25, h10 · 4 = 0.140625 · 4 more.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f));
        Assert.Equal(0.15625f + 0.5625f, curve.Evaluate(0.25f), 5);
        curve.Evaluate(0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i / 1000f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }
}
