using Greyhalls.Platform.Rendering;

namespace Greyhalls.Platform.Hosting;

public sealed partial class Engine
{
    private RenderWorld? rendering;

    /// <summary>The cameras, lights, renderers, effects and settings the renderer draws (see <see cref="RenderWorld"/>).</summary>
    public RenderWorld Rendering => rendering ??= new RenderWorld();
}
