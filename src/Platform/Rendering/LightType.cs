namespace Greyhalls.Platform.Rendering;

public enum LightType
{
    /// <summary>Shines in every direction from its position.</summary>
    Point,

    /// <summary>Shines in a cone along the object's forward (+Z) axis.</summary>
    Spot,
}
