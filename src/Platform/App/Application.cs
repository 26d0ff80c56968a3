using Greyhalls.Platform.Hosting;

namespace Greyhalls.Platform.App;

/// <summary>The application facade the game calls: platform, frame rate, quit, addresses, log.</summary>
public static class Application
{
    private static AppState S => Engine.Current.App;

    public static RuntimePlatform Platform => S.Platform;

    public static bool IsMobilePlatform => S.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>Borderless full screen (true) or a window; the desktop host follows a change at the next frame.</summary>
    public static bool FullScreen
    {
        get => S.FullScreen;
        set => S.FullScreen = value;
    }

    /// <summary>Asks the host to quit after the current frame.</summary>
    public static void Quit() => S.RequestQuit();

    public static void OpenUrl(string url) => S.OpenUrl(url);

    public static string PersistentDataPath => Engine.Current.Options.DataFolder;

    public static void Log(string message) => Engine.Current.Log.Info(message);

    public static void LogWarning(string message) => Engine.Current.Log.Warning(message);

    public static void LogError(string message) => Engine.Current.Log.Error(message);
}

/// <summary>The screen the game draws to.</summary>
public static class Screen
{
    public static int Width => Engine.Current.App.ScreenWidth;
    public static int Height => Engine.Current.App.ScreenHeight;
}

/// <summary>The mouse cursor: locked to the view in play, free over menus.</summary>
public static class Cursor
{
    public static CursorLockMode LockState
    {
        get => Engine.Current.App.CursorLockState;
        set => Engine.Current.App.CursorLockState = value;
    }

    public static bool Visible
    {
        get => Engine.Current.App.CursorVisible;
        set => Engine.Current.App.CursorVisible = value;
    }
}
