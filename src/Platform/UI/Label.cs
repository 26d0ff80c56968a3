namespace Greyhalls.Platform.UI;

/// <summary>A text label drawn in the element's rectangle with the bundled font.</summary>
/// <remarks>
/// Text wraps at word boundaries to the rectangle's width unless <see cref="Wrap"/> is off; explicit
/// line breaks are kept. Labels do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </remarks>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    /// <summary>The text shown; null shows nothing.</summary>
    public string Text = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize = 32f;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    public bool Bold;

    public bool Wrap = true;

    /// <summary>Draw in capitals with wider letter spacing, as headings do.</summary>
    public bool Uppercase;
}
