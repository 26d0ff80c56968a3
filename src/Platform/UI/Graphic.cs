using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>Something drawn in an element's rectangle: a colour and whether it catches the pointer.</summary>
/// <remarks>
/// A graphic drawn later (a later sibling, a child, or on a canvas of higher sort order) is on top.
/// Colours are linear RGBA in 0..1; the drawn colour is <see cref="Color"/> times the tint of the
/// widget that uses this graphic as its background, with the alpha of enclosing canvas groups.
/// </remarks>
public abstract class Graphic : Component
{
    /// <summary>Red, green, blue, alpha in 0..1.</summary>
    public Vector4 Color = Vector4.One;

    /// <summary>Whether the pointer can hit this graphic; a hit graphic hides everything below it.</summary>
    public bool RaycastTarget = true;

    /// <summary>The widget tinting this graphic by its state (pressed, highlighted, disabled).</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>A toggle's check mark is hidden while the toggle is off.</summary>
    internal Toggle? CheckmarkOf { get; set; }

    /// <summary><see cref="Color"/> with the tint of the widget that owns it.</summary>
    public Vector4 TintedColor => TintSource != null && TintSource.TargetGraphic == this ? Color * TintSource.CurrentTint : Color;

    /// <summary>Whether a widget (a button, say) uses this graphic as its background.</summary>
    public bool IsWidgetBackground => TintSource != null && TintSource.TargetGraphic == this;

    /// <summary>Whether the owning widget currently shows this graphic.</summary>
    public bool IsShownByOwner => CheckmarkOf == null || CheckmarkOf.Checkmark != this || CheckmarkOf.IsOn;
}
