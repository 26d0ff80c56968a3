namespace Greyhalls.Platform.Rendering;

/// <summary>
/// What the renderer sees of one engine's world: the enabled cameras, lights, renderers, lines, texts,
/// volumes and highlights on active objects, the fog and ambient settings and the pipeline settings.
/// </summary>
/// <remarks>
/// Components join when they are enabled on an active object and leave when disabled, deactivated or
/// destroyed, so every list holds exactly what may be drawn. The lists are the live collections: read
/// them on the engine's thread and do not hold them across frames.
/// </remarks>
public sealed class RenderWorld
{
    internal RenderWorld() { }

    public RenderSettings Settings { get; } = new();

    public RenderPipelineSettings Pipeline { get; } = new();

    internal readonly RenderRegistry<Camera> CameraRegistry = new();
    internal readonly RenderRegistry<Light> LightRegistry = new();
    internal readonly RenderRegistry<MeshRenderer> MeshRendererRegistry = new();
    internal readonly RenderRegistry<LineRenderer> LineRegistry = new();
    internal readonly RenderRegistry<TextMesh> TextRegistry = new();
    internal readonly RenderRegistry<PostProcessVolume> VolumeRegistry = new();
    internal readonly RenderRegistry<Highlight> HighlightRegistry = new();

    /// <summary>Source of the enable serial numbers that order equal cameras and volumes.</summary>
    internal long Serial;

    public IReadOnlyList<Camera> Cameras => CameraRegistry.Items;
    public IReadOnlyList<Light> Lights => LightRegistry.Items;
    public IReadOnlyList<MeshRenderer> MeshRenderers => MeshRendererRegistry.Items;
    public IReadOnlyList<LineRenderer> LineRenderers => LineRegistry.Items;
    public IReadOnlyList<TextMesh> TextMeshes => TextRegistry.Items;
    public IReadOnlyList<PostProcessVolume> Volumes => VolumeRegistry.Items;
    public IReadOnlyList<Highlight> Highlights => HighlightRegistry.Items;

    /// <summary>Incremented whenever a mesh renderer is enabled or disabled.</summary>
    public int MeshRendererSetVersion => MeshRendererRegistry.Version;

    /// <summary>The camera that draws: the highest depth; among equals a "MainCamera"-tagged one, then the one enabled last.</summary>
    public Camera? ActiveCamera => Pick(requireTag: false);

    /// <summary>The enabled "MainCamera"-tagged camera with the highest depth, else <see cref="ActiveCamera"/>.</summary>
    public Camera? MainCamera => Pick(requireTag: true) ?? Pick(requireTag: false);

    private Camera? Pick(bool requireTag)
    {
        Camera? best = null;
        var cams = CameraRegistry.Items;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            bool tagged = c.CompareTag(Camera.MainCameraTag);
            if (requireTag && !tagged) continue;
            if (best == null || Better(c, tagged, best)) best = c;
        }
        return best;
    }

    private static bool Better(Camera c, bool tagged, Camera best)
    {
        if (c.Depth != best.Depth) return c.Depth > best.Depth;
        bool bestTagged = best.CompareTag(Camera.MainCameraTag);
        if (tagged != bestTagged) return tagged;
        return c.EnableSerial > best.EnableSerial;
    }

    /// <summary>
    /// The override of kind <typeparamref name="T"/> that applies now: the active one in the enabled
    /// volume (weight above 0) with the highest priority, among equals the one enabled last; or none.
    /// </summary>
    public T? GetOverride<T>() where T : VolumeOverride
    {
        T? best = null;
        PostProcessVolume? owner = null;
        var vols = VolumeRegistry.Items;
        for (int i = 0; i < vols.Count; i++)
        {
            var v = vols[i];
            if (v.Weight <= 0f || v.Profile == null) continue;
            if (!v.Profile.TryGet<T>(out var o) || !o.Active) continue;
            if (owner == null || v.Priority > owner.Priority || (v.Priority == owner.Priority && v.EnableSerial > owner.EnableSerial))
            {
                best = o;
                owner = v;
            }
        }
        return best;
    }
}
