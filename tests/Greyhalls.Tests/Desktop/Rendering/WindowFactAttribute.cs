using Greyhalls.Desktop.Rendering.Demo;

namespace Greyhalls.Tests.Desktop.Rendering;

/// <summary>
/// A fact that needs an X display: skipped, saying why, when there is none and none can be started;
/// under CI it runs anyway and fails on the missing display (the test calls <see cref="Require"/>).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = MachineRequirements.SkipReason(Unavailable);

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Unavailable => VirtualDisplay.CanProvide(out var reason) ? null : "No window can be opened: " + reason + ".";

    /// <summary>Fails the test when no window can be opened (reached only under CI).</summary>
    public static void Require() => MachineRequirements.Require(Unavailable);
}
