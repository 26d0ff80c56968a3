namespace Greyhalls.Platform.Rendering;

public enum FogMode
{
    /// <summary>Clear up to the start distance, solid at the end distance.</summary>
    Linear,

    /// <summary>Visibility e^(−density·distance).</summary>
    Exponential,

    /// <summary>Visibility e^(−(density·distance)²): clear near, closing in quickly further out.</summary>
    ExponentialSquared,
}
