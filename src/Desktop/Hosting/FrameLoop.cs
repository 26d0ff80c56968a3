namespace Greyhalls.Desktop.Hosting;

/// <summary>The steps of the window's frames, called in the order <see cref="FrameLoop"/> gives them.</summary>
internal interface IFrameSteps
{
    /// <summary>Reads the window's input events; false when the window has been asked to close.</summary>
    bool PollInput();

    /// <summary>Runs one frame of game logic on the input just polled.</summary>
    void RunLogic();

    /// <summary>Queues the frame's drawing: the world, the interface and what lies over it.</summary>
    void Draw();

    /// <summary>Hands what is queued to the rasteriser's workers without waiting for them.</summary>
    void Submit();

    /// <summary>Shows the frame drawn (waiting for the workers to finish it).</summary>
    void Present();

    /// <summary>Saves the picture just shown.</summary>
    void SaveScreenshot(string path);

    /// <summary>Whether the frame just drawn is the last (the run's time is up, or the game asked to quit), and where that last picture is saved, if anywhere.</summary>
    bool EndsWithThisFrame(out string? screenshot);
}

/// <summary>
/// The order of the window's frames. Logic runs before the first frame is drawn; then each frame is
/// drawn from the logic before it and, overlapped, handed to the rasteriser's workers while the input
/// is polled and the next frame's logic runs, and only then shown; serial, it is shown first.
/// </summary>
/// <remarks>
/// Either way input is polled exactly once a frame, right before the logic that reads it, so a press
/// is seen by one frame's logic, never by two and never by none, and nothing waits a frame longer to
/// be read. <see cref="FramePacer"/> holds the frame-rate cap and chooses the order.
/// </remarks>
internal sealed class FrameLoop
{
    private readonly IFrameSteps steps;
    private readonly FramePacer pacer;
    // Asked for by the logic that will be drawn next, and for the frame drawn and not yet shown.
    private List<string> requested = new(), ofDrawnFrame = new();

    public FrameLoop(IFrameSteps steps, FramePacer pacer)
    {
        this.steps = steps;
        this.pacer = pacer;
    }

    /// <summary>
    /// Saves the frame drawn after the logic that asks for it (a script's screenshot or the screenshot
    /// key, seen by the logic running now): the state the logic has just reached, as the player sees it next.
    /// </summary>
    public void RequestScreenshot(string path) => requested.Add(path);

    /// <summary>Runs frames until the window is asked to close, the run's time is up or the game asks to quit.</summary>
    public void Run()
    {
        if (!steps.PollInput()) return;
        steps.RunLogic();
        while (true)
        {
            steps.Draw();
            (ofDrawnFrame, requested) = (requested, ofDrawnFrame);
            bool last = steps.EndsWithThisFrame(out string? finalShot);
            bool overlap = !last && pacer.Overlap;
            bool closing = false;
            if (overlap)
            {
                steps.Submit();
                closing = !steps.PollInput();
                if (!closing) steps.RunLogic();
            }
            steps.Present();
            foreach (var shot in ofDrawnFrame) steps.SaveScreenshot(shot);
            ofDrawnFrame.Clear();
            if (last)
            {
                if (finalShot != null) steps.SaveScreenshot(finalShot);
                return;
            }
            if (closing) return;
            pacer.EndFrame();
            if (!overlap)
            {
                if (!steps.PollInput()) return;
                steps.RunLogic();
            }
        }
    }
}
