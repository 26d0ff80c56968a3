namespace Greyhalls.Platform.Rendering;

/// <summary>Where passes send their command buffers; the renderer runs what arrives, in order.</summary>
public sealed class RenderContext
{
    private readonly List<RenderCommand> commands = new();
    private readonly List<MaterialFloat> floats = new();
    private readonly List<MaterialColor> colors = new();

    /// <summary>Copies the buffer's commands for running: the buffer may be cleared or reused at once.</summary>
    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        int offset = floats.Count, colorOffset = colors.Count;
        floats.AddRange(cmd.FloatList);
        colors.AddRange(cmd.ColorList);
        foreach (var c in cmd.CommandList)
            commands.Add(c.Kind == RenderCommandKind.Blit ? c with { FloatStart = c.FloatStart + offset, ColorStart = c.ColorStart + colorOffset } : c);
    }

    /// <summary>The commands received since the renderer last ran them.</summary>
    public IReadOnlyList<RenderCommand> Commands => commands;

    /// <summary>The material floats a blit recorded.</summary>
    public ReadOnlySpan<MaterialFloat> FloatsOf(in RenderCommand command) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(floats).Slice(command.FloatStart, command.FloatCount);

    /// <summary>The material colours a blit recorded.</summary>
    public ReadOnlySpan<MaterialColor> ColorsOf(in RenderCommand command) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors).Slice(command.ColorStart, command.ColorCount);

    /// <summary>Drops the received commands (after the renderer ran them).</summary>
    public void Clear()
    {
        commands.Clear();
        floats.Clear();
        colors.Clear();
    }
}
