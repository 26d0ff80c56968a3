using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>Opacity and input switches for an element and everything below it.</summary>
/// <remarks>
/// Opacities multiply down the tree. When any enclosing group is not <see cref="Interactable"/>, the
/// widgets below it do not react (they still catch the pointer). When any enclosing group does not
/// <see cref="BlocksRaycasts"/>, the graphics below it let the pointer through to what lies beneath.
/// Opacity alone never changes hit testing: a fully transparent group still catches the pointer
/// unless it stops blocking raycasts.
/// </remarks>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>Opacity 0..1, multiplied into everything below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable = true;

    public bool BlocksRaycasts = true;
}
