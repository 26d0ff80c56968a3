using System.Numerics;
using System.Runtime.CompilerServices;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// One light grid as the shader reads it: the grid, its two textures and the frame's light table.
    /// </summary>
    /// <remarks>
    /// The renderer keeps two: one of the lights that are not baked, for surfaces whose steady light
    /// is baked into their vertices, and one of every light, for everything else (moving objects,
    /// surfaces that were not baked). Without a bake the second is not built and the first holds all.
    /// </remarks>
    private sealed class GridSet
    {
        public readonly LightGrid Grid = new();
        public readonly Vector4[] Pos = new Vector4[LightGrid.MaxLights + 1];
        public readonly Vector4[] Color = new Vector4[LightGrid.MaxLights + 1];
        public readonly Vector4[] Dir = new Vector4[LightGrid.MaxLights + 1];
        public Texture2D GridTexture;
        public Texture2D FillTexture;
        public float FillScale;
        private byte[] fillBytes = [];

        /// <summary>Whether the table holds any light.</summary>
        public bool Any => Grid.TableCount > 1;

        /// <summary>Whether any cell's fill holds light (else the shader need not read it).</summary>
        public bool AnyFill => FillScale > 0f;

        /// <summary>Builds the frame's grid and table and uploads the grid.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public unsafe void Prepare(IReadOnlyList<Light> lights, in ViewSetup view, Predicate<Light>? skip)
        {
            var grid = Grid;
            grid.Build(lights, view.Frustum, view.Position, view.Far, skip);
            for (int i = 0; i < grid.TableCount; i++)
            {
                ref readonly var d = ref grid[i];
                Pos[i] = new Vector4(d.Position, d.InvRange2);
                Color[i] = new Vector4(d.Color, d.ConeOffset);
                Dir[i] = new Vector4(d.Direction, d.ConeScale);
            }
            if (GridTexture.Id == 0 || GridTexture.Width != grid.Size)
            {
                Dispose();
                fixed (byte* p = grid.Cells)
                {
                    var image = new Image { Data = p, Width = grid.Size, Height = grid.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    GridTexture = Raylib.LoadTextureFromImage(image);
                }
                Raylib.SetTextureFilter(GridTexture, TextureFilter.Point);
                Raylib.SetTextureWrap(GridTexture, TextureWrap.Clamp);
                fillBytes = new byte[grid.Size * grid.Size * 4];
                PackFill();
                fixed (byte* p = fillBytes)
                {
                    var image = new Image { Data = p, Width = grid.Size, Height = grid.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    FillTexture = Raylib.LoadTextureFromImage(image);
                }
                Raylib.SetTextureFilter(FillTexture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(FillTexture, TextureWrap.Clamp);
            }
            else if (grid.TableCount > 1)
            {
                // Each upload into a texture the rasteriser may still be reading costs it a wait;
                // with no light in the table nothing reads the grid this frame.
                fixed (byte* p = grid.Cells) Raylib.UpdateTexture(GridTexture, p);
                PackFill();
                if (FillScale > 0f)
                    fixed (byte* p = fillBytes) Raylib.UpdateTexture(FillTexture, p);
            }
        }

        /// <summary>Whether any light of the table reaches into the box.</summary>
        public bool Reaches(in Bounds box)
        {
            for (int i = 1; i < Grid.TableCount; i++)
                if (Baking.LightField.Reaches(Grid[i], box)) return true;
            return false;
        }

        /// <summary>
        /// The fill light as 8-bit texels scaled to the frame's brightest cell: the software rasteriser
        /// filters 8-bit textures far faster than float ones, and the fill is soft and dim enough that 256
        /// steps of its own range do not show.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void PackFill()
        {
            var fill = Grid.Fill;
            float max = 0f;
            for (int i = 0; i < fill.Length; i++) max = MathF.Max(max, fill[i]);
            FillScale = max / 255f;
            if (max <= 0f) return;
            float toByte = 255f / max;
            for (int c = 0, t = 0; c < fill.Length; c += 3, t += 4)
            {
                fillBytes[t] = (byte)(fill[c] * toByte + 0.5f);
                fillBytes[t + 1] = (byte)(fill[c + 1] * toByte + 0.5f);
                fillBytes[t + 2] = (byte)(fill[c + 2] * toByte + 0.5f);
                fillBytes[t + 3] = 255;
            }
        }

        public void Dispose()
        {
            if (GridTexture.Id != 0) Raylib.UnloadTexture(GridTexture);
            if (FillTexture.Id != 0) Raylib.UnloadTexture(FillTexture);
            GridTexture = default;
            FillTexture = default;
        }
    }
}
