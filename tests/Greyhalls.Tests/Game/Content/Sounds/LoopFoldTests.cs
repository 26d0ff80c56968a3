/*
 * Holds Dsp.FoldLoop to turning a rendering longer than its loop into one whose end runs on into
 * its start. The input is a seeded random walk, whose neighbouring samples lie close together, so
 * a bad join shows up as a jump.
 */
using Greyhalls.Game.Content.Sounds;

namespace Greyhalls.Tests.Game.Content.Sounds;

public sealed class LoopFoldTests
{
    private static float[] RandomWalk(int length)
    {
        var noise = new NoiseSource(7);
        var walk = new float[length];
        float x = 0f;
        for (int i = 0; i < length; i++) walk[i] = x = x * 0.999f + 0.02f * noise.Signed();
        return walk;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FoldLoop_WrapsAsTheRenderingRanOn(bool equalPower)
    {
        // The rendering needs start + loop + fade = 5900 samples; the last 800 are the overrun
        // that the head of the loop starts from.
        const int start = 100, loop = 5000, fade = 800;
        var rendered = RandomWalk(start + loop + fade);

        var folded = Dsp.FoldLoop(rendered, start, loop, fade, equalPower);

        Assert.Equal(loop, folded.Length);
        // Past the fade the loop is the rendering itself; at the wrap it continues into the overrun.
        Assert.Equal(rendered[start + fade], folded[fade]);
        Assert.Equal(rendered[start + loop - 1], folded[^1]);
        Assert.Equal(rendered[start + loop], folded[0], 0.01f);
        float naturalStep = MathF.Abs(rendered[start + loop] - rendered[start + loop - 1]);
        Assert.True(MathF.Abs(folded[0] - folded[^1]) < naturalStep + 0.01f);
    }

    /// <summary>
    /// Loop and fade together ask for 1100 samples, but the rendering has 1000.
    /// </summary>
    [Fact]
    public void FoldLoop_RefusesARenderingWithoutOverrun() =>
        Assert.Throws<ArgumentException>(() => Dsp.FoldLoop(new float[1000], 0, 900, 200, equalPower: true));
}
