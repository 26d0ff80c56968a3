using System.Numerics;
using Greyhalls.Platform.Hosting;

namespace Greyhalls.Platform.Rendering;

/// <summary>Fog and ambient light of the running scene; one per engine.</summary>
/// <remarks>The values stay when another scene loads; each scene's builder sets its own.</remarks>
public sealed class RenderSettings
{
    private float density = 0.05f;
    private float start = 10f;
    private float end = 40f;

    internal RenderSettings() { }

    /// <summary>The settings of the engine on this thread.</summary>
    public static RenderSettings Current => Engine.Current.Rendering.Settings;

    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Vector4 FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Density of the exponential modes, per metre.</summary>
    public float FogDensity
    {
        get => density;
        set => density = MathF.Max(0f, value);
    }

    /// <summary>Where linear fog begins, in metres from the camera.</summary>
    public float FogStartDistance
    {
        get => start;
        set => start = MathF.Max(0f, value);
    }

    /// <summary>Where linear fog becomes solid.</summary>
    public float FogEndDistance
    {
        get => end;
        set => end = MathF.Max(0f, value);
    }

    /// <summary>Light that reaches every surface evenly, added to the lights' contributions.</summary>
    public Vector4 AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>
    /// The least even light of things held up to the view (<see cref="MeshRenderer.DrawnInFront"/>):
    /// where the <see cref="AmbientLight"/> is dimmer, each channel of theirs is raised to this one.
    /// </summary>
    /// <remarks>
    /// The eye makes out what the hands hold even where the world around is dark; lit only as the
    /// world is, a dark flashlight or pistol in a dark corridor is a black hole in the picture. Zero
    /// (the default) leaves them lit as everything else.
    /// </remarks>
    public Vector4 HeldAmbientLight { get; set; }

    /// <summary>
    /// The distance beyond which fog hides everything (less than 1/255 of a surface shows through), or
    /// infinity without fog. The renderer skips whatever lies beyond it.
    /// </summary>
    public float OpaqueFogDistance
    {
        get
        {
            if (!Fog) return float.PositiveInfinity;
            const float lnInvisible = 5.55f; // ln(255)
            return FogMode switch
            {
                FogMode.Linear => MathF.Max(start, end),
                FogMode.Exponential => density > 0f ? lnInvisible / density : float.PositiveInfinity,
                _ => density > 0f ? MathF.Sqrt(lnInvisible) / density : float.PositiveInfinity,
            };
        }
    }
}
