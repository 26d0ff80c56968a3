namespace Greyhalls.Platform.Rendering;

/// <summary>A failing analogue picture: jittering scan lines, rolling frames, shaking and colour fringes.</summary>
/// <remarks>Every parameter is clamped to 0..1; 0 leaves its part of the effect off.</remarks>
public sealed class AnalogGlitch : VolumeOverride
{
    private float scanLineJitter;
    private float verticalJump;
    private float horizontalShake;
    private float colorDrift;

    /// <summary>Rows of the picture torn sideways at random; more of them, further, as it grows.</summary>
    public float ScanLineJitter { get => scanLineJitter; set => scanLineJitter = Clamp01(value); }

    /// <summary>The picture rolls upward, faster as it grows.</summary>
    public float VerticalJump { get => verticalJump; set => verticalJump = Clamp01(value); }

    /// <summary>The whole picture shifts sideways at random each frame.</summary>
    public float HorizontalShake { get => horizontalShake; set => horizontalShake = Clamp01(value); }

    /// <summary>The colour channels drift apart sideways.</summary>
    public float ColorDrift { get => colorDrift; set => colorDrift = Clamp01(value); }
}
