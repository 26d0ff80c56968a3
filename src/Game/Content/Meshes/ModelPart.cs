using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Meshes;

/// <summary>
/// One rigid piece of a model. The mesh is given in the part's own space, whose origin is the
/// joint the part turns about; <paramref name="Pivot"/> places that joint in the parent's space
/// (or the model's, for a root part) in the rest pose.
/// </summary>
/// <param name="Name">Unique within the model, lower_snake_case.</param>
/// <param name="Parent">The part this one hangs from, or null for a root part.</param>
/// <param name="Pivot">The joint's position in the parent's space.</param>
/// <param name="Mesh">The geometry, relative to the joint.</param>
/// <param name="Texture">A texture library name, or null for plain vertex colours.</param>
/// <param name="Emissive">The part glows (lamp diffusers): draw it with its texture as emission.</param>
public sealed record ModelPart(string Name, string? Parent, Vector3 Pivot, Mesh Mesh, string? Texture = null, bool Emissive = false);
