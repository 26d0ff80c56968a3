namespace Greyhalls.Desktop.Hosting;

/// <summary>
/// Holds the window's frames to the frame rate the settings cap them at, and chooses each frame's
/// order: the next frame's logic run while the rasteriser's workers shade this one (overlapped), or
/// after this one is shown (serial).
/// </summary>
/// <remarks>
/// Overlapped, the logic of frame N + 1 reads input polled before frame N is shown, so under a cap the
/// input waits out the cap's pause before it reaches the screen; serial, the pause comes before the
/// poll, and what is shown is as fresh as the work of one frame allows. A frame that makes its cap
/// with room to spare therefore runs serially, and the overlap is kept for the frames that need it:
/// uncapped, or when a serial frame missed its cap. Once overlapped, a frame goes back to serial only
/// when it has a third of the period to spare, more than the overlap saves, so the order does not
/// flip every frame around a cap the serial frame just misses.
/// </remarks>
internal sealed class FramePacer
{
    /// <summary>The share of the period an overlapped frame must have to spare before frames run serially again.</summary>
    internal const double SerialAgainSpare = 1.0 / 3.0;

    private readonly Func<double> now;
    private readonly Action<double> wait;
    private double frameStart;

    /// <param name="now">The clock, in seconds.</param>
    /// <param name="wait">Waits the given seconds.</param>
    public FramePacer(Func<double> now, Action<double> wait)
    {
        this.now = now;
        this.wait = wait;
        frameStart = now();
    }

    /// <summary>The frames a second the window is held to; 0 or less: as fast as they come.</summary>
    public int TargetRate { get; set; }

    /// <summary>Whether the next frame's logic runs while this frame is shaded (uncapped frames always do).</summary>
    /// <remarks>A capped window starts serial: its frames are taken to make the cap until one misses it.</remarks>
    public bool Overlap => TargetRate <= 0 || overlapped;

    private bool overlapped;

    /// <summary>Called once a frame, after it is shown: waits out what is left of the frame's period and chooses the next frame's order.</summary>
    public void EndFrame()
    {
        double t = now();
        if (TargetRate <= 0)
        {
            overlapped = true;
            frameStart = t;
            return;
        }
        double period = 1.0 / TargetRate;
        double spare = frameStart + period - t;
        if (spare > 0)
        {
            wait(spare);
            t = now();
        }
        // Each period counts from the end of the last one, wait included, as the windowing layer's own
        // limiter did: a frame that ran long is not made up for by a shorter one after it.
        frameStart = t;
        overlapped = overlapped ? spare < period * SerialAgainSpare : spare <= 0;
    }
}
