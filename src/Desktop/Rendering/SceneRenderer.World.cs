using System.Numerics;
using System.Runtime.InteropServices;
using Greyhalls.Desktop.Rendering.Baking;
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
        /// <summary>The steady lamps' light comes from a light map.</summary>
        public bool Baked;
        public Texture2D Lightmap;
        /// <summary>The indices drawn: <see cref="Count"/> from <see cref="First"/>, or all with a count of 0.</summary>
        public int First, Count;
        /// <summary>A baked surface that a changing lamp also reaches (lit per pixel by the unbaked grid).</summary>
        public bool Changing;
        /// <summary>The mesh has vertex colours (else they are all white and the shader leaves them out).</summary>
        public bool Colored;
        /// <summary>Held up to the view (<see cref="MeshRenderer.DrawnInFront"/>): its depth goes in front of the world's.</summary>
        public bool InFront;
        /// <summary>The changing lamps' light on a baked surface, and its GPU copy; null when none reaches it.</summary>
        public ChangingLight? Mapped;
        public Texture2D ChangingMap, ChangingMapHigh;
    }

    /// <summary>
    /// Squeezes clip-space depth into the nearest hundredth of the depth range (z' = 0.01 z − 0.99 w),
    /// where nothing of the world lies: things held up to the view then win every depth test against
    /// the world, and still keep their own order among themselves.
    /// </summary>
    private static readonly Matrix4x4 InFrontDepth = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 0.01f, 0f,
        0f, 0f, -0.99f, 1f);

    // Cached delegates: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private static readonly PlatformMaterial DefaultMaterial = new("Default") { BaseColor = new Vector4(0.8f, 0.8f, 0.8f, 1f) };

    /// <summary>Texture unit of the light maps (0 colour, 1 emission, 2 and 3 the light grid).</summary>
    private const int LightmapUnit = 4;

    /// <summary>Texture units of the changing lamps' maps (the first four lamps, then the rest).</summary>
    private const int ChangingUnit = 5, ChangingHighUnit = 6;

    // The colours of a surface's changing lamps this frame, sent as one uniform array.
    private readonly Vector4[] changingColours = new Vector4[LightBaker.ChangingPerSurface];
    private readonly HashSet<int> warmKinds = new();

    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> transparentItems = new();
    // Lights not in the bake (all of them when nothing is baked), and every light: see GridSet.
    private readonly GridSet unbaked = new();
    private readonly GridSet everyLight = new();
    private GridSet ForUnbakedSurfaces => baker.Active ? everyLight : unbaked;
    private int visibleBatches, dynamicDraws, culledRenderers, perPixelTriangles;
    // The size of what the world is drawn into this frame (the window, or the camera target).
    private int viewportWidth = 1, viewportHeight = 1;
    private bool anyUnbakedLit;

    /// <summary>
    /// A baked batch a changing lamp reaches, in at most three runs of tiles: from the first tile a
    /// changing lamp reaches to the last, shaded with their light per pixel, and the tiles before and
    /// after, by their light maps alone.
    /// </summary>
    /// <remarks>
    /// Tiles lie in rows along X, so a lamp's pool crosses several rows and one run per stretch it
    /// reaches would cost a draw call each (about 25 µs of the software rasteriser's single thread,
    /// as much as several hundred microseconds of pixel shading spread over its workers). The tiles
    /// between two reached ones are few and cheap to shade per pixel: a lamp adds nothing where it
    /// does not reach.
    /// </remarks>
    private void AddByTiles(DrawItem item, BakedSurface.Tile[] tiles)
    {
        int first = -1, last = -1;
        for (int i = 0; i < tiles.Length; i++)
        {
            if (!unbaked.Reaches(tiles[i].Bounds)) continue;
            if (first < 0) first = i;
            last = i;
        }
        if (first < 0)
        {
            opaque.Add(item);
            return;
        }
        AddRun(item, tiles, 0, first, changing: false);
        AddRun(item, tiles, first, last + 1, changing: true);
        AddRun(item, tiles, last + 1, tiles.Length, changing: false);
    }

    /// <summary>Tiles <paramref name="from"/> up to <paramref name="to"/> (exclusive) as one draw, if any.</summary>
    private void AddRun(DrawItem item, BakedSurface.Tile[] tiles, int from, int to, bool changing)
    {
        if (from >= to) return;
        var run = item;
        run.First = tiles[from].First;
        run.Count = tiles[to - 1].First + tiles[to - 1].Count - run.First;
        run.Changing = changing;
        opaque.Add(run);
    }

    /// <param name="splitByChangingLamps">Draw baked batches in runs of tiles (see <see cref="AddByTiles"/>); the bare draw takes them whole.</param>
    private void CollectDrawItems(RenderWorld world, bool splitByChangingLamps = true)
    {
        opaque.Clear();
        transparentItems.Clear();
        anyUnbakedLit = false;
        visibleBatches = dynamicDraws = culledRenderers = perPixelTriangles = 0;
        var frustum = view.Frustum;
        var batches = batcher.Batches;
        var renderers = world.MeshRenderers;
        // Room for the most the lists can hold (three runs of every baked batch), made
        // when the level's geometry grows, so that a lamp starting to flicker or a torch coming
        // into view, which splits batches into more runs than ever before, does not grow them mid-play.
        int most = renderers.Count;
        for (int i = 0; i < batches.Count; i++) most += batches[i].Surface != null ? 3 : 1;
        if (opaque.Capacity < most) opaque.Capacity = most;
        if (transparentItems.Capacity < renderers.Count) transparentItems.Capacity = renderers.Count;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!frustum.Intersects(b.Bounds)) continue;
            if (!meshes.TryGet(b.DrawMesh, frame, out var gpu)) continue;
            visibleBatches++;
            var item = new DrawItem
            {
                Gpu = gpu, Material = b.Material, Model = Matrix4x4.Identity, Identity = true, Bounds = b.Bounds, Distance = OpaqueOrder(b.Bounds),
                Baked = b.Surface != null, Lightmap = b.Lightmap, Colored = b.DrawMesh.Colors != null,
                Mapped = b.Surface != null ? b.Changing : null, ChangingMap = b.ChangingMap, ChangingMapHigh = b.ChangingMapHigh,
            };
            anyUnbakedLit |= !item.Baked && b.Material.Shader != BuiltinShaders.Unlit;
            if (b.Surface is { } surface && splitByChangingLamps && unbaked.Any && unbaked.Reaches(b.Bounds)) AddByTiles(item, surface.Tiles);
            else opaque.Add(item);
        }
        // Only those the batcher left out: the merged ones are drawn through their batches.
        var unbatched = batcher.Unbatched;
        for (int i = 0; i < unbatched.Count; i++)
        {
            var r = unbatched[i];
            if (r.Mesh == null || StaticBatcher.Accepts(r)) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) { culledRenderers++; continue; }
            if (!meshes.TryGet(r.Mesh, frame, out var gpu)) continue;
            var material = r.SharedMaterial ?? DefaultMaterial;
            var item = new DrawItem { Gpu = gpu, Material = material, Model = r.Transform.LocalToWorld, Identity = false, Bounds = bounds, Distance = DistanceTo(bounds), Colored = r.Mesh.Colors != null, InFront = r.DrawnInFront };
            anyUnbakedLit |= material.Shader != BuiltinShaders.Unlit;
            dynamicDraws++;
            if (material.Transparent) transparentItems.Add(item);
            else
            {
                // What is held up to the view goes first: it hides the world behind it from the depth test.
                item.Distance = item.InFront ? -1f : OpaqueOrder(bounds);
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

        // Things held up to the view have an ambient floor of their own: the one per-draw change of
        // the scene's uniforms, sent only where an in-front draw and a world draw share a program.
        var sceneAmbient = settings.AmbientLight;
        var heldAmbient = Vector4.Max(sceneAmbient, settings.HeldAmbientLight);
        bool raiseHeld = heldAmbient != sceneAmbient;

        GridSet? bound = null;
        var other = ForUnbakedSurfaces;
        LitVariant? current = null;
        PlatformMaterial? lastMaterial = null;
        bool lastIdentity = false, cullFront = false, cullOff = false;
        var vp = view.ViewProjection;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var mat = it.Material;
            bool unlit = mat.Shader == BuiltinShaders.Unlit;
            // A baked surface reads the grid of the changing lamps only where one reaches it.
            var set = it.Baked ? unbaked : other;
            bool lights = it.Baked ? it.Changing : set.Any;
            int away = it.Mapped != null && !unlit ? ChangingColours(it.Mapped) : 0;
            bool changing = away != 0, changingHigh = away > 1;
            var v = Lit(lights, !set.Grid.AnySpot, fog, mat.IsEmissionEnabled && mat.EmissionMap != null, unlit, it.Baked, !set.AnyFill, !it.Colored,
                oneLight: set.Grid.TableCount == 2, changing: changing, changingHigh: changingHigh);
            if (!ReferenceEquals(v, current))
            {
                // Uniforms belong to a program: a switch means sending the material and matrices again.
                current = v;
                v.Program.Use();
                if (v.Program.FrameStamp != frame)
                {
                    v.Program.FrameStamp = frame;
                    SetSceneUniforms(v, settings, set);
                }
                if (v.GridParams >= 0 && !ReferenceEquals(bound, set))
                {
                    bound = set;
                    Rlgl.ActiveTextureSlot(2);
                    Rlgl.EnableTexture(set.GridTexture.Id);
                    Rlgl.ActiveTextureSlot(3);
                    Rlgl.EnableTexture(set.FillTexture.Id);
                    Rlgl.ActiveTextureSlot(0);
                }
                lastMaterial = null;
                lastIdentity = false;
            }
            if (it.Baked)
            {
                Rlgl.ActiveTextureSlot(LightmapUnit);
                Rlgl.EnableTexture(it.Lightmap.Id);
                Rlgl.ActiveTextureSlot(0);
            }
            if (changing)
            {
                Rlgl.ActiveTextureSlot(ChangingUnit);
                Rlgl.EnableTexture(it.ChangingMap.Id);
                if (changingHigh)
                {
                    Rlgl.ActiveTextureSlot(ChangingHighUnit);
                    Rlgl.EnableTexture(it.ChangingMapHigh.Id);
                }
                Rlgl.ActiveTextureSlot(0);
                v.Program.Set(v.ChangingColor, changingHigh ? changingColours : changingColours.AsSpan(0, LightBaker.ChangingPerMap));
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
            if (raiseHeld && it.InFront != v.HeldAmbient)
            {
                v.HeldAmbient = it.InFront;
                var a = it.InFront ? heldAmbient : sceneAmbient;
                s.Set(s.Loc("ambient"), new Vector3(a.X, a.Y, a.Z));
            }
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
                s.Set(v.Mvp, it.InFront ? m * vp * InFrontDepth : m * vp);
                mirrored = m.GetDeterminant() < 0f;
            }
            lastIdentity = it.Identity;
            if (mirrored != cullFront)
            {
                cullFront = mirrored;
                Rlgl.SetCullFace(cullFront ? 0 : 1);
            }


            int indices = it.Count > 0 ? it.Count : it.Gpu.TriangleCount * 3;
            if (lights && !unlit) perPixelTriangles += indices / 3;
            if (Rlgl.EnableVertexArray(it.Gpu.VaoId))
                Rlgl.DrawVertexArrayElements(it.First, indices, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(ChangingHighUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(ChangingUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(LightmapUnit);
        Rlgl.DisableTexture();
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

    /// <summary>Fills <see cref="changingColours"/> with how far the surface's changing lamps are from rest this frame.</summary>
    /// <returns>0 when all are at rest, 1 when only some of the first four are away, 2 when one after them is (both maps are read).</returns>
    private int ChangingColours(ChangingLight c)
    {
        int away = 0;
        var lamps = c.Lamps;
        for (int k = 0; k < changingColours.Length; k++)
        {
            var rgb = k < lamps.Length ? baker.ColourOf(lamps[k]) : Vector3.Zero;
            changingColours[k] = new Vector4(rgb, 0f);
            if (rgb != Vector3.Zero) away = k < LightBaker.ChangingPerMap ? Math.Max(away, 1) : 2;
        }
        return away;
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

    private void SetSceneUniforms(LitVariant v, RenderSettings settings, GridSet set)
    {
        var s = v.Program;
        var a = settings.AmbientLight;
        s.Set(s.Loc("ambient"), new Vector3(a.X, a.Y, a.Z));
        v.HeldAmbient = false;
        SetFog(s, settings);
        if (v.LightPos < 0) return;
        var grid = set.Grid;
        s.Set(v.GridParams, new Vector4(grid.Origin.X, grid.Origin.Y, 1f / grid.CellSize, grid.Size));
        s.Set(v.FillScale, set.FillScale);
        int n = grid.TableCount;
        s.Set(v.LightPos, set.Pos.AsSpan(0, n));
        s.Set(v.LightColor, set.Color.AsSpan(0, n));
        s.Set(v.LightDir, set.Dir.AsSpan(0, n));
    }

    /// <summary>Builds the frame's grid of the lights that are not baked (all of them without a bake).</summary>
    private void PrepareLights(RenderWorld world) => unbaked.Prepare(world.Lights, view, baker.Active ? baker.InMaps : null);

    /// <summary>
    /// At a level's load, readies what the first thing drawn outside the bake will need (the grid of
    /// every light, and the shader variants for lit objects and for baked surfaces that a changing
    /// lamp reaches, both in their general form and in the form this view needs), so that a creature
    /// or a flickering lamp coming into view later neither allocates nor stalls on the shader compiler.
    /// </summary>
    private void WarmAfterBake(RenderWorld world, RenderSettings settings)
    {
        everyLight.Prepare(world.Lights, view, null);
        int fog = !settings.Fog ? 0 : settings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        foreach (bool general in (ReadOnlySpan<bool>)[true, false])
        {
            Lit(true, !general && !everyLight.Grid.AnySpot, fog, emissionMap: false, unlit: false, baked: false, noFill: !general && !everyLight.AnyFill, white: false, exact: true);
            Lit(true, !general && !unbaked.Grid.AnySpot, fog, emissionMap: false, unlit: false, baked: true, noFill: !general && !unbaked.AnyFill, white: !general, exact: true);
        }
        // Each kind of baked surface the level holds, as the flashlight's beam (one spot light outside
        // the maps) or any other light lit per pixel finds it: through the grid, and the shortcut for one light.
        warmKinds.Clear();
        var batches = batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Surface == null || b.Material.Shader == BuiltinShaders.Unlit) continue;
            bool emission = b.Material.IsEmissionEnabled && b.Material.EmissionMap != null;
            int kind = (emission ? 1 : 0) | (b.DrawMesh.Colors == null ? 2 : 0) | (b.Changing != null ? 4 : 0) | (b.Changing?.TexelsHigh != null ? 8 : 0);
            if (!warmKinds.Add(kind)) continue;
            bool white = (kind & 2) != 0, changing = (kind & 4) != 0;
            Lit(true, false, fog, emission, unlit: false, baked: true, noFill: false, white: white, exact: true, changing: changing);
            Lit(true, false, fog, emission, unlit: false, baked: true, noFill: true, white: white, exact: true, oneLight: true, changing: changing);
            if (changing) Lit(false, false, fog, emission, unlit: false, baked: true, noFill: false, white: white, exact: true, changing: true);
            // With a fifth lamp or more, the same with both maps read.
            if ((kind & 8) != 0)
                foreach (bool lit in (ReadOnlySpan<bool>)[false, true])
                    Lit(lit, false, fog, emission, unlit: false, baked: true, noFill: lit, white: white, exact: true, oneLight: lit, changing: true, changingHigh: true);
        }
        // Moving objects whose materials glow through a map: their own general variant.
        var renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var m = renderers[i].SharedMaterial;
            if (m != null && m.IsEmissionEnabled && m.EmissionMap != null && !StaticBatcher.Accepts(renderers[i]))
                Lit(true, false, fog, emissionMap: true, unlit: m.Shader == BuiltinShaders.Unlit, baked: false, noFill: false, white: false, exact: true);
        }
    }

    /// <summary>With a bake, builds the grid of every light, but only when something not baked is drawn lit this frame.</summary>
    private void PrepareEveryLight(RenderWorld world)
    {
        if (baker.Active && anyUnbakedLit) everyLight.Prepare(world.Lights, view, null);
    }

    private void SetFog(ShaderProgram s, RenderSettings settings)
    {
        s.Set(s.Loc("cameraPos"), view.Position);
        // Window position to the view ray at unit depth: x_ndc / P11 and y_ndc / P22, where
        // x_ndc = 2 x / width - 1 over the viewport being drawn.
        var p = view.Projection;
        s.Set(s.Loc("fogRay"), new Vector4(2f / (viewportWidth * p.M11), 2f / (viewportHeight * p.M22), -1f / p.M11, -1f / p.M22));
        var f = settings.FogColor;
        s.Set(s.Loc("fogColor"), new Vector3(f.X, f.Y, f.Z));
        float mode = !settings.Fog ? 0f : settings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        s.Set(s.Loc("fogParams"), new Vector4(mode, settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance));
        float range = MathF.Max(settings.FogEndDistance - settings.FogStartDistance, 1e-4f);
        s.Set(s.Loc("fogLinear"), new Vector2(settings.FogEndDistance / range, -1f / range));
    }
}
