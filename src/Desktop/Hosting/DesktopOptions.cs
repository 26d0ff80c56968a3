namespace Greyhalls.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Run this many seconds, then quit (after the screenshot, if one is asked for).</summary>
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>A file of timed input actions to play.</summary>
    public string? Script { get; init; }
    /// <summary>Random play for soak runs.</summary>
    public bool Bot { get; init; }
    /// <summary>Show no interstitial cards this run.</summary>
    public bool NoInterstitials { get; init; }
    public bool Help { get; init; }
    /// <summary>Frames a second the window is held to this run instead of the setting's (0: uncapped); null: the setting's.</summary>
    public int? FrameRate { get; init; }
}
