namespace Greyhalls.Platform.Rendering;

public enum TonemappingMode
{
    /// <summary>Colours above 1 are clipped.</summary>
    None,

    /// <summary>A gentle curve that keeps hues and mid-tones.</summary>
    Neutral,

    /// <summary>A filmic curve with more contrast and saturation in the highlights.</summary>
    Aces,
}
