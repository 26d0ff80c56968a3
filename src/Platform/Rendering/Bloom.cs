using System.Numerics;

namespace Greyhalls.Platform.Rendering;

/// <summary>A glow that bleeds out of bright parts of the picture.</summary>
public sealed class Bloom : VolumeOverride
{
    private float threshold = 0.9f;
    private float intensity;
    private float scatter = 0.7f;

    /// <summary>Brightness from which pixels glow (0 and up).</summary>
    public float Threshold { get => threshold; set => threshold = MathF.Max(0f, value); }

    /// <summary>Strength of the glow (0 = none).</summary>
    public float Intensity { get => intensity; set => intensity = MathF.Max(0f, value); }

    /// <summary>How far the glow spreads, 0 to 1.</summary>
    public float Scatter { get => scatter; set => scatter = Clamp01(value); }

    /// <summary>Colour the glow is multiplied by.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;
}
