using System.Collections;
using System.Numerics;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

/// <summary>
/// Makes one ceiling lamp fail now and then: for a fraction of a second its light and the glow of
/// its panel sag with Perlin noise, then the light comes back to exactly its own brightness.
/// </summary>
/// <remarks>
/// The lamp's direct children "Spot Light" (the light) and "LampRect" (the panel) are found at scene
/// start; the panel's material is taken as the renderer's own copy so that one lamp's glow never
/// changes another's. The light is marked <see cref="Light.Flickers"/>, so the renderer never takes it
/// for a steady lamp: its dips show every frame. Each lamp draws its own random times and noise speed,
/// so lamps flicker independently. The glow is left as the last flickering frame set it until the
/// next flicker.
/// </remarks>
public sealed class LightFlickerRealtime : Component
{
    public const string LightChildName = "Spot Light";
    public const string PanelChildName = "LampRect";

    private Light targetLight = null!;
    private Transform lampRect = null!;
    private Material lampMaterial = null!;
    private float minIntensity = 0.01f;
    private float maxIntensity = 2.5f;
    private float minIntervalNoFlickering = 2.7f;
    private float maxIntervalNoFlickering = 9f;
    private float minIntervalFlickering = 0.3f;
    private float maxIntervalFlickering = 0.5f;
    private float noiseSpeedMin = 0.1f;
    private float noiseSpeedMax = 0.2f;
    private float noiseSpeed;
    private bool isFlickering;

    // The routine's waits: one reusable wait on a deadline, so that the endless routine allocates
    // nothing after it has started.
    private double waitUntil;
    private Wait deadline = null!;

    internal bool IsFlickering => isFlickering;
    internal float MaxIntensity => maxIntensity;
    internal float MinIntensity => minIntensity;
    internal Light TargetLight => targetLight;
    internal Material LampMaterial => lampMaterial;

    protected override void Awake()
    {
        // Said as early as possible: the renderer decides at load which lamps it may bake.
        var light = Transform.Find(LightChildName)?.GameObject.GetComponent<Light>();
        if (light != null) light.Flickers = true;
    }

    protected override void Start()
    {
        lampRect = DirectChild(PanelChildName);
        targetLight = DirectChild(LightChildName).GameObject.GetComponent<Light>()
            ?? throw new InvalidOperationException($"{Name}: \"{LightChildName}\" has no light.");
        targetLight.Flickers = true;
        lampMaterial = (lampRect.GameObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"{Name}: \"{PanelChildName}\" has no renderer.")).Material!;
        maxIntensity = targetLight.Intensity;
        deadline = Wait.Until(() => Time.GameTime >= waitUntil);
        StartCoroutine(FlickerRoutine());
    }

    private Transform DirectChild(string name)
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.Name == name) return child;
        throw new InvalidOperationException($"{Name}: the lamp has no child \"{name}\".");
    }

    private IEnumerator FlickerRoutine()
    {
        while (true)
        {
            noiseSpeed = Rand.Range(noiseSpeedMin, noiseSpeedMax);
            waitUntil = Time.GameTime + Rand.Range(minIntervalNoFlickering, maxIntervalNoFlickering);
            yield return deadline;
            isFlickering = true;
            waitUntil = Time.GameTime + Rand.Range(minIntervalFlickering, maxIntervalFlickering);
            yield return deadline;
            isFlickering = false;
            targetLight.Intensity = maxIntensity;
        }
    }

    protected override void Update()
    {
        if (!isFlickering) return;
        float n = Mathx.Clamp01(Noise.Perlin(10f, Time.GameTime / noiseSpeed));
        float intensity = minIntensity + (maxIntensity - minIntensity) * n;
        // A lamp that dips to black and back is a strobe to some players: a gentler sag when they ask.
        if (Flow.ComfortSettings.IsFlashingReduced) intensity = MathF.Max(intensity, maxIntensity * Flow.ComfortSettings.LAMP_FLICKER_FLOOR);
        targetLight.Intensity = intensity;
        float v = intensity * 0.5f;
        lampMaterial.SetColor("_EmissionColor", new Vector4(v, v, v, v));
    }
}
