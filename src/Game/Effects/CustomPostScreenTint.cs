using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Effects;

/// <summary>
/// A screen-tint setting for post-processing volumes: a colour and its strength. It only declares
/// the setting; <see cref="TintRenderFeature"/>'s pass draws nothing with it.
/// </summary>
public sealed class CustomPostScreenTint : VolumeOverride
{
    /// <summary>How strongly the tint applies.</summary>
    public float tintIntencity = 1f;

    /// <summary>The colour of the tint, opaque white (no change) by default.</summary>
    public Vector4 tintColor = new(1f, 1f, 1f, 1f);

    /// <summary>The tint counts as active whatever its values.</summary>
    public bool IsActive() => true;

    /// <summary>Nothing in the tint reads neighbouring pixels, so it can run tile by tile.</summary>
    public bool IsTileCompatible() => true;
}
