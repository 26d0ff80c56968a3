/*
 * Selects how texture coordinates outside 0..1 are sampled.
 */
namespace Greyhalls.Platform.Rendering;

public enum TextureWrapMode
{
    Clamp,
    /// <summary>
    /// Only the fraction counts: 1.25 samples at 0.25.
    /// </summary>
    Repeat,
}
