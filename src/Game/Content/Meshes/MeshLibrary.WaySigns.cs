using System.Numerics;
using Greyhalls.Game.Content.Textures;

namespace Greyhalls.Game.Content.Meshes;

public static partial class MeshLibrary
{
    /// <summary>
    /// A small mains radio left on a desk, its front (+Z) a speaker grille with a tuning dial beside
    /// it, a telescopic aerial raised at the back: where the music in an empty office comes from.
    /// </summary>
    public static Model Radio()
    {
        var b = new MeshBuilder { Color = new Vector4(0.36f, 0.24f, 0.16f, 1f) };
        b.AddBox(new(0, 0.09f, 0), new(0.32f, 0.18f, 0.11f));
        b.Color = new Vector4(0.14f, 0.13f, 0.12f, 1f);
        b.AddBox(new(-0.05f, 0.09f, 0.056f), new(0.17f, 0.13f, 0.004f));
        b.Color = new Vector4(0.75f, 0.7f, 0.55f, 1f);
        b.AddCylinder(new(0.1f, 0.1f, 0.055f), new(0.1f, 0.1f, 0.07f), 0.028f, 0.028f, 12);
        b.Color = new Vector4(0.7f, 0.7f, 0.72f, 1f);
        b.AddCylinder(new(0.13f, 0.18f, -0.04f), new(0.02f, 0.52f, -0.05f), 0.004f, 0.002f, 5);
        return new Model("radio", [Part("radio", null, Vector3.Zero, b, TextureLibrary.Metal)]);
    }
}
