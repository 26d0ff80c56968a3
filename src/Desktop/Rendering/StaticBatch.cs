using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// Static renderers of one region and one material merged into a single mesh in world space.
/// </summary>
/// <remarks>Indices keep the game's winding (clockwise from the front), like any <see cref="Mesh"/>.</remarks>
internal sealed class StaticBatch
{
    public StaticBatch(Material material, Mesh mesh, Bounds bounds, int members)
    {
        Material = material;
        Mesh = mesh;
        Bounds = bounds;
        Members = members;
    }

    public Material Material { get; }

    /// <summary>The merged geometry (world space).</summary>
    public Mesh Mesh { get; }

    public Bounds Bounds { get; }

    /// <summary>How many renderers were merged.</summary>
    public int Members { get; }

    /// <summary>Set when the region was merged again; the GPU copy is freed.</summary>
    public bool Released { get; set; }
}
