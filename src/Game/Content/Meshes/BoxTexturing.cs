namespace Greyhalls.Game.Content.Meshes;

/// <summary>How a box's faces are mapped onto a texture.</summary>
public enum BoxTexturing
{
    /// <summary>Metres along each face from its own corner: a texture repeats once per metre.</summary>
    FaceMetres,

    /// <summary>The whole texture once on every face.</summary>
    FaceUnit,

    /// <summary>
    /// Metres measured from the builder's origin, so that neighbouring boxes batched together
    /// continue one another's texture without a jump.
    /// </summary>
    WorldMetres,
}
