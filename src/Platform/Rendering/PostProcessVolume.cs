using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Rendering;

/// <summary>A global set of screen effects: its profile's active overrides apply to the whole view.</summary>
/// <remarks>
/// When several enabled volumes hold an active override of the same kind, the one with the highest
/// <see cref="Priority"/> wins (among equals, the one enabled last); overrides are not blended.
/// A volume with <see cref="Weight"/> 0 is ignored.
/// </remarks>
public sealed class PostProcessVolume : Component, IRenderRegistered
{
    private float weight = 1f;

    /// <summary>The profile (shared: changing it changes every volume that uses it).</summary>
    public VolumeProfile Profile { get; set; } = new();

    public float Priority { get; set; }

    /// <summary>0 switches the volume off; any other value applies it fully.</summary>
    public float Weight { get => weight; set => weight = Math.Clamp(value, 0f, 1f); }

    internal long EnableSerial { get; private set; }

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable()
    {
        var world = GameObject.Engine.Rendering;
        EnableSerial = ++world.Serial;
        world.VolumeRegistry.Add(this);
    }

    protected internal override void OnDisable() => GameObject.Engine.Rendering.VolumeRegistry.Remove(this);
}
