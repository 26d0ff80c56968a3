using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering.Demo;

/// <summary>The parts of a demo scene that smoke tests and benchmarks switch and inspect.</summary>
public sealed class DemoScene
{
    public required Camera Camera { get; init; }
    public required PostProcessVolume Volume { get; init; }
    public required Bloom Bloom { get; init; }
    public required Tonemapping Tonemapping { get; init; }
    public required ColorAdjustments ColorAdjustments { get; init; }

    /// <summary>The red danger grading, inactive at first.</summary>
    public required LiftGammaGain Danger { get; init; }

    /// <summary>The glitch, inactive at first with its strengths set.</summary>
    public required AnalogGlitch Glitch { get; init; }

    public DemoFlicker? Flicker { get; init; }
    public Highlight? Highlight { get; init; }
    public LineRenderer? Line { get; init; }
    public TextMesh? Sign { get; init; }

    /// <summary>Eye positions along open corridors, for a camera to walk (empty when the scene has none).</summary>
    public IReadOnlyList<System.Numerics.Vector3> Path { get; init; } = [];

    public int WallCount { get; init; }
    public int LampCount { get; init; }
}
