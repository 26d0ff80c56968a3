using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Rendering;

/// <summary>Text drawn in the world on its object's XY plane, readable when looking along +Z at it.</summary>
/// <remarks>
/// Lines are separated by '\n'. Glyphs are not lit (a sign reads as lit from behind) but are fogged.
/// </remarks>
public sealed class TextMesh : Component, IRenderRegistered
{
    public string Text { get; set; } = "";

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Height of one line of text in metres, before the object's scale.</summary>
    public float CharacterSize { get; set; } = 0.1f;

    /// <summary>Line height multiplier for multi-line text.</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public TextMeshAlignment Alignment { get; set; } = TextMeshAlignment.Left;

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => GameObject.Engine.Rendering.TextRegistry.Add(this);

    protected internal override void OnDisable() => GameObject.Engine.Rendering.TextRegistry.Remove(this);
}
