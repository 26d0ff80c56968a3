namespace Greyhalls.Platform.Rendering;

/// <summary>An addition to the render pipeline that adds passes to every camera's frame.</summary>
/// <remarks>
/// <see cref="Create"/> runs once, before the feature's first frame. Then, per camera and frame while
/// <see cref="IsActive"/>: <see cref="AddRenderPasses"/>, then <see cref="SetupRenderPasses"/>.
/// </remarks>
public abstract class RendererFeature : IDisposable
{
    protected RendererFeature() => Name = GetType().Name;

    public string Name { get; set; }

    /// <summary>Whether the feature adds its passes.</summary>
    public bool IsActive { get; private set; } = true;

    internal bool IsCreated { get; set; }

    public void SetActive(bool active) => IsActive = active;

    /// <summary>Builds the feature's passes.</summary>
    public abstract void Create();

    /// <summary>Enqueues the passes for one camera.</summary>
    public abstract void AddRenderPasses(RenderPassQueue renderer, in CameraData camera);

    /// <summary>Configures enqueued passes once the camera's targets are known.</summary>
    public virtual void SetupRenderPasses(RenderPassQueue renderer, in CameraData camera) { }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }
}
