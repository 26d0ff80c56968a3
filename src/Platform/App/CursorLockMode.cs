namespace Greyhalls.Platform.App;

public enum CursorLockMode
{
    /// <summary>The cursor moves freely.</summary>
    None,
    /// <summary>The cursor is held at the window's centre and hidden; mouse motion turns the view.</summary>
    Locked,
    /// <summary>The cursor is kept inside the window.</summary>
    Confined,
}
