using System.Numerics;
using System.Runtime.InteropServices;
using Greyhalls.Platform.Rendering;
using Raylib_cs;
using PlatformMaterial = Greyhalls.Platform.Rendering.Material;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private struct DrawItem
    {
        public Raylib_cs.Mesh Gpu;
        public PlatformMaterial Material;
        public Matrix4x4 Model;
        public bool Identity;
        public Bounds Bounds;
        public float Distance;
    }

    // Cached delegates: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private static readonly PlatformMaterial DefaultMaterial = new("Default") { BaseColor = new Vector4(0.8f, 0.8f, 0.8f, 1f) };

    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparentItems = new();
    private readonly Vector4[] lightPos = new Vector4[LightGrid.MaxLights + 1];
    private readonly Vector4[] lightColor = new Vector4[LightGrid.MaxLights + 1];
    private readonly Vector4[] lightDir = new Vector4[LightGrid.MaxLights + 1];
    private readonly LightGrid grid = new();
    private Texture2D gridTexture;
    private Texture2D fillTexture;
    private byte[] fillBytes = [];
    private float fillScale;
    private int visibleBatches, dynamicDraws, culledRenderers;

    private void CollectDrawItems(RenderWorld world)
    {
        opaque.Clear();
        transparentItems.Clear();
        visibleBatches = dynamicDraws = culledRenderers = 0;
        var frustum = view.Frustum;
        var batches = batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!frustum.Intersects(b.Bounds)) continue;
            if (!meshes.TryGet(b.Mesh, frame, out var gpu)) continue;
            visibleBatches++;
            opaque.Add(new DrawItem { Gpu = gpu, Material = b.Material, Model = Matrix4x4.Identity, Identity = true, Bounds = b.Bounds, Distance = OpaqueOrder(b.Bounds) });
        }
        var renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || StaticBatcher.Accepts(r)) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) { culledRenderers++; continue; }
            if (!meshes.TryGet(r.Mesh, frame, out var gpu)) continue;
            var material = r.SharedMaterial ?? DefaultMaterial;
            var item = new DrawItem { Gpu = gpu, Material = material, Model = r.Transform.LocalToWorld, Identity = false, Bounds = bounds, Distance = DistanceTo(bounds) };
            dynamicDraws++;
            if (material.Transparent) transparentItems.Add(item);
            else
            {
                item.Distance = OpaqueOrder(bounds);
                opaque.Add(item);
            }
        }
        // Near surfaces first, so the depth test rejects most hidden fragments before they are shaded.
        CollectionsMarshal.AsSpan(opaque).Sort(NearFirst);
        CollectionsMarshal.AsSpan(transparentItems).Sort(FarFirst);
    }

    /// <summary>
    /// The opaque sort key: nearest first, but flat horizontal slabs (floors and ceilings) after
    /// everything else. A floor hides only what lies below it, while the walls standing on it hide
    /// most of it: drawn first, the whole slab behind the walls would be shaded and then overdrawn.
    /// </summary>
    private float OpaqueOrder(in Bounds b)
    {
        var e = b.Extents;
        bool flat = e.Y < 0.05f * MathF.Max(e.X, e.Z);
        // Squared distances stay far below the offset's scale, which keeps them apart in a float.
        float d = MathF.Min(DistanceTo(b), 1e6f);
        return flat ? d + 2e6f : d;
    }

    private float DistanceTo(in Bounds b)
    {
        Vector3 p = view.Position;
        return Vector3.DistanceSquared(Vector3.Clamp(p, b.Min, b.Max), p) + 1e-3f * Vector3.DistanceSquared(b.Center, p);
    }

    private unsafe void DrawItems(List<DrawItem> items, RenderSettings settings, bool transparent)
    {
        if (items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (transparent)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        int fog = !settings.Fog ? 0 : settings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };

        bool anyLights = grid.TableCount > 1;
        if (anyLights)
        {
            Rlgl.ActiveTextureSlot(2);
            Rlgl.EnableTexture(gridTexture.Id);
            Rlgl.ActiveTextureSlot(3);
            Rlgl.EnableTexture(fillTexture.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        LitVariant? current = null;
        PlatformMaterial? lastMaterial = null;
        bool lastIdentity = false, cullFront = false, cullOff = false;
        var vp = view.ViewProjection;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var mat = it.Material;
            bool unlit = mat.Shader == BuiltinShaders.Unlit;
            var v = Lit(anyLights, !grid.AnySpot, fog, mat.IsEmissionEnabled && mat.EmissionMap != null, unlit);
            if (!ReferenceEquals(v, current))
            {
                // Uniforms belong to a program: a switch means sending the material and matrices again.
                current = v;
                v.Program.Use();
                if (v.Program.FrameStamp != frame)
                {
                    v.Program.FrameStamp = frame;
                    SetSceneUniforms(v, settings);
                }
                lastMaterial = null;
                lastIdentity = false;
            }
            if (!ReferenceEquals(mat, lastMaterial))
            {
                SetMaterial(v, mat);
                lastMaterial = mat;
                if (mat.DoubleSided != cullOff)
                {
                    cullOff = mat.DoubleSided;
                    if (cullOff) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
                }
            }
            var s = v.Program;
            bool mirrored = false;
            if (it.Identity)
            {
                if (!lastIdentity)
                {
                    s.Set(v.Model, Matrix4x4.Identity);
                    s.Set(v.Normal, Matrix4x4.Identity);
                    s.Set(v.Mvp, vp);
                }
            }
            else
            {
                var m = it.Model;
                s.Set(v.Model, m);
                Matrix4x4.Invert(m, out var inv);
                s.Set(v.Normal, Matrix4x4.Transpose(inv));
                s.Set(v.Mvp, m * vp);
                mirrored = m.GetDeterminant() < 0f;
            }
            lastIdentity = it.Identity;
            if (mirrored != cullFront)
            {
                cullFront = mirrored;
                Rlgl.SetCullFace(cullFront ? 0 : 1);
            }


            if (Rlgl.EnableVertexArray(it.Gpu.VaoId))
                Rlgl.DrawVertexArrayElements(0, it.Gpu.TriangleCount * 3, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(3);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
    }

    private void SetMaterial(LitVariant v, PlatformMaterial m)
    {
        var s = v.Program;
        s.Set(v.BaseColor, m.BaseColor);
        var e = m.IsEmissionEnabled ? m.EmissionColor : Vector4.Zero;
        s.Set(v.Emission, new Vector3(e.X, e.Y, e.Z));
        s.Set(v.UvTransform, new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        if (m.IsEmissionEnabled && m.EmissionMap != null)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(textures.Get(m.EmissionMap).Id);
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.EnableTexture(textures.Get(m.MainTexture).Id);
    }

    private void SetSceneUniforms(LitVariant v, RenderSettings settings)
    {
        var s = v.Program;
        var a = settings.AmbientLight;
        s.Set(s.Loc("ambient"), new Vector3(a.X, a.Y, a.Z));
        SetFog(s, settings);
        if (v.GridParams < 0) return;
        s.Set(v.GridParams, new Vector4(grid.Origin.X, grid.Origin.Y, 1f / grid.CellSize, grid.Size));
        s.Set(v.FillScale, fillScale);
        int n = grid.TableCount;
        s.Set(v.LightPos, lightPos.AsSpan(0, n));
        s.Set(v.LightColor, lightColor.AsSpan(0, n));
        s.Set(v.LightDir, lightDir.AsSpan(0, n));
    }

    /// <summary>Builds the frame's light grid and table and uploads the grid.</summary>
    private unsafe void PrepareLights(RenderWorld world)
    {
        grid.Build(world.Lights, view.Frustum, view.Position, view.Far);
        for (int i = 0; i < grid.TableCount; i++)
        {
            ref readonly var d = ref grid[i];
            lightPos[i] = new Vector4(d.Position, d.InvRange2);
            lightColor[i] = new Vector4(d.Color, d.ConeOffset);
            lightDir[i] = new Vector4(d.Direction, d.ConeScale);
        }
        if (gridTexture.Id == 0 || gridTexture.Width != grid.Size)
        {
            if (gridTexture.Id != 0) Raylib.UnloadTexture(gridTexture);
            if (fillTexture.Id != 0) Raylib.UnloadTexture(fillTexture);
            fixed (byte* p = grid.Cells)
            {
                var image = new Image { Data = p, Width = grid.Size, Height = grid.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gridTexture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(gridTexture, TextureFilter.Point);
            Raylib.SetTextureWrap(gridTexture, TextureWrap.Clamp);
            fillBytes = new byte[grid.Size * grid.Size * 4];
            PackFill();
            fixed (byte* p = fillBytes)
            {
                var image = new Image { Data = p, Width = grid.Size, Height = grid.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                fillTexture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(fillTexture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(fillTexture, TextureWrap.Clamp);
        }
        else
        {
            fixed (byte* p = grid.Cells) Raylib.UpdateTexture(gridTexture, p);
            PackFill();
            fixed (byte* p = fillBytes) Raylib.UpdateTexture(fillTexture, p);
        }
    }

    /// <summary>
    /// The fill light as 8-bit texels scaled to the frame's brightest cell: the software rasteriser
    /// filters 8-bit textures far faster than float ones, and the fill is soft and dim enough that 256
    /// steps of its own range do not show.
    /// </summary>
    private void PackFill()
    {
        var fill = grid.Fill;
        float max = 0f;
        for (int i = 0; i < fill.Length; i++) max = MathF.Max(max, fill[i]);
        fillScale = max / 255f;
        float toByte = max > 0f ? 255f / max : 0f;
        for (int c = 0, t = 0; c < fill.Length; c += 3, t += 4)
        {
            fillBytes[t] = (byte)(fill[c] * toByte + 0.5f);
            fillBytes[t + 1] = (byte)(fill[c + 1] * toByte + 0.5f);
            fillBytes[t + 2] = (byte)(fill[c + 2] * toByte + 0.5f);
            fillBytes[t + 3] = 255;
        }
    }

    private void SetFog(ShaderProgram s, RenderSettings settings)
    {
        s.Set(s.Loc("cameraPos"), view.Position);
        var f = settings.FogColor;
        s.Set(s.Loc("fogColor"), new Vector3(f.X, f.Y, f.Z));
        float mode = !settings.Fog ? 0f : settings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        s.Set(s.Loc("fogParams"), new Vector4(mode, settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance));
    }
}
