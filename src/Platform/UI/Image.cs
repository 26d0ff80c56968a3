namespace Greyhalls.Platform.UI;

/// <summary>A sprite, or a plain colour when it has none, drawn in the element's rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool FillFromEnd;

    /// <summary>Keep the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect;

    private float fillAmount = 1f;

    /// <summary>The drawn fraction of a <see cref="ImageType.Filled"/> image, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
