using System.Numerics;

namespace Greyhalls.Platform.Rendering;

/// <summary>Three-way colour grading of shadows (lift), mid-tones (gamma) and highlights (gain).</summary>
/// <remarks>
/// Each value is an RGB colour plus an offset in W that applies to all channels; (1, 1, 1, 0) leaves the
/// picture unchanged. With c a channel from 0 to 1: first c += (lift − 1 + lift.W)·(1 − c), then
/// c *= gain + gain.W, then c = c^(1 / (gamma + gamma.W)).
/// </remarks>
public sealed class LiftGammaGain : VolumeOverride
{
    public static readonly Vector4 Neutral = new(1f, 1f, 1f, 0f);

    public Vector4 Lift { get; set; } = Neutral;
    public Vector4 Gamma { get; set; } = Neutral;
    public Vector4 Gain { get; set; } = Neutral;
}
