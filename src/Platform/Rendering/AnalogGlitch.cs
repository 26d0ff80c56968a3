namespace Greyhalls.Platform.Rendering;

/// <summary>A failing analogue picture: jittering scan lines, rolling frames, shaking and colour fringes.</summary>
/// <remarks>
/// Every parameter is clamped to 0..1; 0 leaves its part of the effect off. <see cref="MaxStrength"/>
/// caps what every parameter reads, whatever was set, for players sensitive to flashing pictures.
/// </remarks>
public sealed class AnalogGlitch : VolumeOverride
{
    private float scanLineJitter;
    private float verticalJump;
    private float horizontalShake;
    private float colorDrift;
    private float maxStrength = 1f;

    /// <summary>The most any parameter reads (0..1; 1 by default): the values set are kept, but read capped.</summary>
    public float MaxStrength { get => maxStrength; set => maxStrength = Clamp01(value); }

    /// <summary>Rows of the picture torn sideways at random; more of them, further, as it grows.</summary>
    public float ScanLineJitter { get => MathF.Min(scanLineJitter, maxStrength); set => scanLineJitter = Clamp01(value); }

    /// <summary>The picture rolls upward, faster as it grows.</summary>
    public float VerticalJump { get => MathF.Min(verticalJump, maxStrength); set => verticalJump = Clamp01(value); }

    /// <summary>The whole picture shifts sideways at random each frame.</summary>
    public float HorizontalShake { get => MathF.Min(horizontalShake, maxStrength); set => horizontalShake = Clamp01(value); }

    /// <summary>The colour channels drift apart sideways.</summary>
    public float ColorDrift { get => MathF.Min(colorDrift, maxStrength); set => colorDrift = Clamp01(value); }
}
