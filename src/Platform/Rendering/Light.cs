using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Rendering;

/// <summary>
/// A point or spot light at the object's position; a spot shines along the object's forward axis.
/// </summary>
/// <remarks>
/// Enabled lights on active objects light the scene; the component's <see cref="Component.Enabled"/>
/// switches it. Brightness falls off with the square of the distance and reaches zero at
/// <see cref="Range"/>. The renderer shades each surface with the few lights that reach it most
/// strongly, so a level may hold hundreds of lamps.
/// </remarks>
public sealed class Light : Component, IRenderRegistered
{
    private float range = 10f;
    private float spotAngle = 30f;

    public LightType Type { get; set; } = LightType.Point;

    /// <summary>Brightness multiplier of <see cref="Color"/>; 0 gives no light.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>RGB colour (alpha unused).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Distance in metres at which the light has faded to nothing.</summary>
    public float Range
    {
        get => range;
        set => range = MathF.Max(0.01f, value);
    }

    /// <summary>Full opening angle of a spot light's cone in degrees (1 to 179).</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Fraction of the cone (0 to 1) that is fully lit before the edge fades out.</summary>
    public float SpotInnerFraction { get; set; } = 0.7f;

    /// <summary>
    /// The light's brightness changes while the scene runs (a failing lamp): it must be shaded per
    /// pixel every frame and never baked into the level's static lighting.
    /// </summary>
    /// <remarks>Set when the scene is built or at the latest in the created callback of whatever drives it.</remarks>
    public bool Flickers { get; set; }

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => GameObject.Engine.Rendering.LightRegistry.Add(this);

    protected internal override void OnDisable() => GameObject.Engine.Rendering.LightRegistry.Remove(this);
}
