namespace Greyhalls.Platform.App;

/// <summary>Application-wide state of one engine: platform, frame rate, screen, cursor, quit.</summary>
public sealed class AppState
{
    internal AppState(RuntimePlatform platform) => Platform = platform;

    public RuntimePlatform Platform { get; }

    /// <summary>Frames per second the loop aims at; −1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The window mode the game asks for: borderless full screen when true; the desktop host follows it.</summary>
    public bool FullScreen { get; set; }

    public CursorLockMode CursorLockState { get; set; }
    public bool CursorVisible { get; set; } = true;

    public bool IsPaused { get; internal set; }
    public bool HasFocus { get; set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>Addresses asked to be opened, newest last (the desktop opens them in the browser).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Raised when the game asks for an address to be opened.</summary>
    public event Action<string>? UrlOpenRequested;

    public void RequestQuit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpenRequested?.Invoke(url);
    }
}
