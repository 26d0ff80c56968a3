namespace Greyhalls.Platform.Rendering;

/// <summary>The passes a camera's frame will run; features enqueue theirs in <see cref="RendererFeature.AddRenderPasses"/>.</summary>
public sealed class RenderPassQueue
{
    private readonly List<RenderPass> passes = new();

    internal RenderPassQueue() { }

    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        passes.Add(pass);
    }

    public IReadOnlyList<RenderPass> Passes => passes;

    internal void Clear() => passes.Clear();
}
