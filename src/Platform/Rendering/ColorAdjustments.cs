using System.Numerics;

namespace Greyhalls.Platform.Rendering;

/// <summary>Exposure, contrast, colour filter, hue and saturation of the final picture.</summary>
public sealed class ColorAdjustments : VolumeOverride
{
    private float contrast;
    private float hueShift;
    private float saturation;

    /// <summary>Exposure change in stops (each +1 doubles the brightness).</summary>
    public float PostExposure { get; set; }

    /// <summary>−100 (flat grey) to 100 (strong contrast).</summary>
    public float Contrast { get => contrast; set => contrast = Math.Clamp(value, -100f, 100f); }

    /// <summary>Multiplies every pixel.</summary>
    public Vector4 ColorFilter { get; set; } = Vector4.One;

    /// <summary>Turns every hue by −180 to 180 degrees.</summary>
    public float HueShift { get => hueShift; set => hueShift = Math.Clamp(value, -180f, 180f); }

    /// <summary>−100 (grey) to 100 (twice as saturated).</summary>
    public float Saturation { get => saturation; set => saturation = Math.Clamp(value, -100f, 100f); }
}
