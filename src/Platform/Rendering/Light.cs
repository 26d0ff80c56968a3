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
/// <para>
/// A light marked <see cref="Baked"/> promises never to change: the renderer may then work its light
/// into the static surfaces around it once, at load, and stop lighting them with it per pixel. The
/// promise is checked, not trusted: from the first frame in which a baked light's type, intensity,
/// colour, range, cone, position or baked flag has changed, or in which it is no longer enabled on an
/// active object, the renderer takes it out of the baked light and, for the rest of the scene, lights
/// with it per pixel like any other. Leave it unset (the default) for anything the game changes at
/// run time: flickering lamps, the flashlight, the danger light. A light marked <see cref="Flickers"/>
/// is never baked as a steady one; as long as it stays where it is and keeps its shape, the renderer
/// may still bake its light at rest and add its changes of brightness and colour through a map of
/// their own.
/// </para>
/// </remarks>
public sealed class Light : Component, IRenderRegistered
{
    private LightType type = LightType.Point;
    private float intensity = 1f;
    private Vector4 color = Vector4.One;
    private float range = 10f;
    private float spotAngle = 30f;
    private float spotInnerFraction = 0.7f;
    private bool baked;
    private bool flickers;

    public LightType Type
    {
        get => type;
        set { if (type != value) { type = value; Version++; } }
    }

    /// <summary>Brightness multiplier of <see cref="Color"/>; 0 gives no light.</summary>
    public float Intensity
    {
        get => intensity;
        set { if (intensity != value) { intensity = value; Version++; } }
    }

    /// <summary>RGB colour (alpha unused).</summary>
    public Vector4 Color
    {
        get => color;
        set { if (color != value) { color = value; Version++; } }
    }

    /// <summary>Distance in metres at which the light has faded to nothing.</summary>
    public float Range
    {
        get => range;
        set
        {
            float r = MathF.Max(0.01f, value);
            if (range != r) { range = r; Version++; }
        }
    }

    /// <summary>Full opening angle of a spot light's cone in degrees (1 to 179).</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set
        {
            float a = Math.Clamp(value, 1f, 179f);
            if (spotAngle != a) { spotAngle = a; Version++; }
        }
    }

    /// <summary>Fraction of the cone (0 to 1) that is fully lit before the edge fades out.</summary>
    public float SpotInnerFraction
    {
        get => spotInnerFraction;
        set { if (spotInnerFraction != value) { spotInnerFraction = value; Version++; } }
    }

    /// <summary>
    /// Whether this light never changes, so that the renderer may bake it into static surfaces; see
    /// the class remarks for what counts as a change and what follows one.
    /// </summary>
    public bool Baked
    {
        get => baked;
        set { if (baked != value) { baked = value; Version++; } }
    }

    /// <summary>Incremented whenever a property of the light changes (not its transform, which has its own).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The light's brightness or colour changes while the scene runs (a failing lamp, one the game
    /// switches off) but it stays where it is: it is never baked as a steady light, and its changes
    /// show every frame (the renderer may bake its light at rest and add the changes through a map of
    /// their own; should it move or change its reach, it is lit per pixel from then on).
    /// </summary>
    /// <remarks>
    /// Set when the scene is built or at the latest in the created callback of whatever drives it. A
    /// flickering light is never baked, whatever <see cref="Baked"/> says; marking a baked light as
    /// flickering counts as a change and takes it out of the bake.
    /// </remarks>
    public bool Flickers
    {
        get => flickers;
        set { if (flickers != value) { flickers = value; Version++; } }
    }

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => GameObject.Engine.Rendering.LightRegistry.Add(this);

    protected internal override void OnDisable() => GameObject.Engine.Rendering.LightRegistry.Remove(this);
}
