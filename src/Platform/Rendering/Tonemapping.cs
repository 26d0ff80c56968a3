namespace Greyhalls.Platform.Rendering;

/// <summary>Maps the bright range of the rendered picture into what the screen can show.</summary>
public sealed class Tonemapping : VolumeOverride
{
    public TonemappingMode Mode { get; set; } = TonemappingMode.Aces;
}
