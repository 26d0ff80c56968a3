namespace Greyhalls.Desktop.Rendering;

/// <summary>What the last frame drew, for benchmarks, tests and tuning.</summary>
/// <param name="StaticBatches">Merged static meshes in the world.</param>
/// <param name="VisibleBatches">Of those, drawn this frame (in view and within fog range).</param>
/// <param name="DynamicDraws">Renderers drawn one by one (not static, or transparent).</param>
/// <param name="CulledRenderers">Renderers drawn one by one that were out of view.</param>
/// <param name="LightCandidates">Lights whose reach touched the view.</param>
/// <param name="LightsShaded">Of those, the lights in the frame's light table (at most 127, the nearest).</param>
/// <param name="RebuiltChunks">Regions merged again this frame.</param>
/// <param name="PostPasses">Full-screen passes run (bloom, features, outline mask, the final pass).</param>
/// <param name="BakedLights">Lamps whose light is baked into the static surfaces (the light counts above leave them out).</param>
/// <param name="RelitBatches">Merged meshes lit again this frame because a lamp left the bake or joined it.</param>
/// <param name="WorldDraws">Draw calls of the world's meshes (opaque and transparent), each costing the software rasteriser's single thread.</param>
/// <param name="MappedLamps">Lamps that change (flicker, go out) whose light reaches the baked surfaces through their changing-light maps.</param>
/// <param name="PerPixelTriangles">Triangles drawn with the light grid read per pixel (the rest take their light from light maps or ambient light).</param>
public readonly record struct RenderStats(
    int StaticBatches,
    int VisibleBatches,
    int DynamicDraws,
    int CulledRenderers,
    int LightCandidates,
    int LightsShaded,
    int RebuiltChunks,
    int PostPasses,
    int BakedLights = 0,
    int RelitBatches = 0,
    int WorldDraws = 0,
    int PerPixelTriangles = 0,
    int MappedLamps = 0);
