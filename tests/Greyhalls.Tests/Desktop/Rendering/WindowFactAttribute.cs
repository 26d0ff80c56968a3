using Greyhalls.Desktop.Rendering.Demo;

namespace Greyhalls.Tests.Desktop.Rendering;

/// <summary>A fact that needs an X display: skipped, saying why, when there is none and none can be started.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.CanProvide(out var reason)) Skip = "No window can be opened: " + reason + ".";
    }
}
