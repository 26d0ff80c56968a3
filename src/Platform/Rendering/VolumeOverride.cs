namespace Greyhalls.Platform.Rendering;

/// <summary>One effect's settings inside a <see cref="VolumeProfile"/>, switched by <see cref="Active"/>.</summary>
public abstract class VolumeOverride
{
    /// <summary>Whether the effect is applied; switchable at run time.</summary>
    public bool Active { get; set; } = true;

    public void SetActive(bool value) => Active = value;

    /// <summary>A parameter in 0..1: NaN becomes 0.</summary>
    protected static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
