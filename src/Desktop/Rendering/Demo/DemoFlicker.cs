using System.Numerics;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Desktop.Rendering.Demo;

/// <summary>A failing fluorescent tube for the demo scenes: the light and its panel's glow sag with noise.</summary>
public sealed class DemoFlicker : Component
{
    public Light? Light;
    public MeshRenderer? Panel;
    public float MaxIntensity = 4f;
    public float MinIntensity = 0.05f;

    /// <summary>Noise samples per second: higher flickers faster.</summary>
    public float Speed = 6f;

    private Material? panelMaterial;

    protected override void Start()
    {
        // The panel's own copy, so the other lamps keep glowing.
        panelMaterial = Panel?.Material;
    }

    protected override void Update()
    {
        float n = Noise.Perlin(7.3f, Time.GameTime * Speed);
        float k = Math.Clamp((n - 0.3f) / 0.35f, 0f, 1f);
        float intensity = MinIntensity + (MaxIntensity - MinIntensity) * k;
        if (Light != null) Light.Intensity = intensity;
        if (panelMaterial != null)
        {
            float v = intensity * 0.5f;
            panelMaterial.SetColor("_EmissionColor", new Vector4(v, v, v, v));
        }
    }
}
