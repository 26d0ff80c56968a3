using System.Numerics;
using Greyhalls.Desktop.Rendering.Baking;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// Static renderers of one region and one material merged into a single mesh in world space.
/// </summary>
/// <remarks>Indices keep the game's winding (clockwise from the front), like any <see cref="Mesh"/>.</remarks>
internal sealed class StaticBatch
{
    private ulong contentHash;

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

    /// <summary>The merged geometry with its light map, once baked; drawn instead of <see cref="Mesh"/>.</summary>
    public BakedSurface? Surface { get; set; }

    /// <summary>The GPU copy of <see cref="Surface"/>'s light map (the renderer's).</summary>
    public Raylib_cs.Texture2D Lightmap { get; set; }

    /// <summary>The light of the changing lamps that reach the baked surface, one a channel; null when none does.</summary>
    public ChangingLight? Changing { get; set; }

    /// <summary>The GPU copies of <see cref="Changing"/>'s texels (the renderer's); the second only for more than four lamps.</summary>
    public Raylib_cs.Texture2D ChangingMap { get; set; }

    public Raylib_cs.Texture2D ChangingMapHigh { get; set; }

    /// <summary>The frame whose lamps <see cref="Surface"/> holds.</summary>
    public int LitStamp { get; set; }

    /// <summary>What is drawn: the baked surface when there is one, else the merged mesh.</summary>
    public Mesh DrawMesh => Surface?.Mesh ?? Mesh;

    /// <summary>A hash of the merged geometry, the same in every run for the same geometry.</summary>
    public ulong ContentHash
    {
        get
        {
            if (contentHash == 0) contentHash = StableHash.Of(Mesh) | 1UL;
            return contentHash;
        }
    }
}
