using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Rendering;

/// <summary>An outline drawn around the object's mesh renderers (its own and its children's) while enabled.</summary>
/// <remarks>The outline shows the object's whole silhouette, also where other geometry hides it.</remarks>
public sealed class Highlight : Component, IRenderRegistered
{
    private float width = 3f;

    public Vector4 OutlineColor { get; set; } = new(1f, 0.85f, 0.35f, 1f);

    /// <summary>Outline thickness in pixels of a 720-line screen (scaled with the screen height), 1 to 8.</summary>
    public float OutlineWidth
    {
        get => width;
        set => width = Math.Clamp(value, 1f, 8f);
    }

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => GameObject.Engine.Rendering.HighlightRegistry.Add(this);

    protected internal override void OnDisable() => GameObject.Engine.Rendering.HighlightRegistry.Remove(this);
}
