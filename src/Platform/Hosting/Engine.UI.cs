using Greyhalls.Platform.UI;

namespace Greyhalls.Platform.Hosting;

public sealed partial class Engine
{
    private UiSystem? ui;

    /// <summary>The user interface: canvases, the event system, on-screen controls.</summary>
    public UiSystem UI => ui ??= new UiSystem(this);
}
