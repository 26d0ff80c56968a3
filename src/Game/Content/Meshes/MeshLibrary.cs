using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Meshes;

/// <summary>
/// The game's generated meshes and models, in metres, in the game's left-handed space (X right,
/// Y up, Z forward). Texture coordinates are metres unless a model says otherwise, so the surface
/// textures repeat once per metre. Unless stated, a model stands on Y = 0 and its front faces +Z.
/// </summary>
public static partial class MeshLibrary
{
    /// <summary>A closed box centred on the origin with outward faces.</summary>
    public static Mesh Box(Vector3 size, BoxTexturing texturing = BoxTexturing.FaceMetres)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, texturing);
        return b.ToMesh("box");
    }

    /// <summary>A horizontal rectangle centred on the origin facing up (+Y): a floor.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, hd = depth * 0.5f;
        // Seen from above with +Z at the top of the view.
        b.AddQuadMetres(new(-hw, 0, -hd), new(-hw, 0, hd), new(hw, 0, hd), new(hw, 0, -hd));
        return b.ToMesh("plane");
    }

    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    private static ModelPart Part(string name, string? parent, Vector3 pivot, MeshBuilder b, string? texture = null, bool emissive = false) =>
        new(name, parent, pivot, b.ToMesh(name), texture, emissive);
}
