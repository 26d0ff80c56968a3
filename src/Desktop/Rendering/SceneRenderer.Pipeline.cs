using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Hands everything queued for the frame so far (the world, and the interface drawn over it) to the
    /// graphics driver without waiting for it, so that the software rasteriser's workers shade the frame
    /// while the calling thread goes on with other work (the next frame's logic) before it presents.
    /// </summary>
    /// <remarks>
    /// Call it after the last drawing of the frame and before the present; the present then waits only
    /// for what the workers have left.
    /// </remarks>
    public static void SubmitFrame()
    {
        // The interface's quads wait in the windowing layer's own batch until it is drawn.
        Rlgl.DrawRenderBatchActive();
        GlQueue.Flush();
    }
}
