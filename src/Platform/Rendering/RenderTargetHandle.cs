namespace Greyhalls.Platform.Rendering;

/// <summary>
/// A render target requested by a render pass: its name, size and sampling. The renderer creates the
/// target on first use and again whenever the handle is reallocated.
/// </summary>
/// <remarks>
/// The camera's own colour target is handed to passes in <see cref="CameraData.ColorTarget"/>; it
/// cannot be reallocated or released. Other handles belong to the pass that allocated them, which
/// releases them when it is disposed.
/// </remarks>
public sealed class RenderTargetHandle
{
    private RenderTargetHandle(string name, in RenderTargetDescriptor descriptor, FilterMode filter, TextureWrapMode wrap, bool isCameraTarget)
    {
        Name = name;
        Descriptor = descriptor;
        Filter = filter;
        Wrap = wrap;
        IsCameraTarget = isCameraTarget;
    }

    public string Name { get; }

    public RenderTargetDescriptor Descriptor { get; private set; }

    public FilterMode Filter { get; private set; }

    public TextureWrapMode Wrap { get; private set; }

    /// <summary>The camera's colour target (owned by the pipeline).</summary>
    public bool IsCameraTarget { get; }

    /// <summary>Set by <see cref="Release"/>; the renderer frees the target.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Incremented at each reallocation, so the renderer knows to create the target again.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Allocates <paramref name="handle"/> when it is none, released, or differs in descriptor or
    /// sampling; otherwise leaves it as it is. Returns whether it allocated.
    /// </summary>
    public static bool ReAllocateIfNeeded(ref RenderTargetHandle? handle, in RenderTargetDescriptor descriptor,
        FilterMode filter = FilterMode.Bilinear, TextureWrapMode wrap = TextureWrapMode.Clamp, string name = "")
    {
        if (descriptor.Width <= 0 || descriptor.Height <= 0) throw new ArgumentOutOfRangeException(nameof(descriptor), "A render target needs a positive size.");
        if (handle != null && handle.IsCameraTarget) throw new InvalidOperationException("The camera target cannot be reallocated.");
        if (handle != null && !handle.IsReleased && handle.Descriptor == descriptor && handle.Filter == filter && handle.Wrap == wrap && handle.Name == name)
            return false;
        if (handle == null || handle.Name != name)
        {
            handle = new RenderTargetHandle(name, descriptor, filter, wrap, false);
        }
        else
        {
            handle.Descriptor = descriptor;
            handle.Filter = filter;
            handle.Wrap = wrap;
            handle.IsReleased = false;
            handle.Generation++;
        }
        return true;
    }

    /// <summary>Frees the target; a later reallocation creates it again.</summary>
    public void Release()
    {
        if (IsCameraTarget) throw new InvalidOperationException("The camera target cannot be released.");
        IsReleased = true;
    }

    /// <summary>A handle for a camera's colour target (made by the pipeline, not by passes).</summary>
    public static RenderTargetHandle ForCamera(string name, in RenderTargetDescriptor descriptor) =>
        new(name, descriptor, FilterMode.Bilinear, TextureWrapMode.Clamp, true);

    /// <summary>Resizes a camera target handle (the pipeline's, when the window changes).</summary>
    public void ResizeCameraTarget(in RenderTargetDescriptor descriptor)
    {
        if (!IsCameraTarget) throw new InvalidOperationException("Only camera targets are resized this way.");
        if (Descriptor == descriptor) return;
        Descriptor = descriptor;
        Generation++;
    }

    public override string ToString() => $"{Name} {Descriptor.Width}x{Descriptor.Height}";
}
