/*
 * Selects texture sampling: the nearest texel, or a blend of neighbouring ones.
 */
namespace Greyhalls.Platform.Rendering;

public enum FilterMode
{
    /// <summary>
    /// Value 0, so an unset field means this.
    /// </summary>
    Point,
    Bilinear,
}
