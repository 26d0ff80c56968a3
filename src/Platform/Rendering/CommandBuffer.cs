namespace Greyhalls.Platform.Rendering;

/// <summary>A list of render commands recorded by a pass and run by <see cref="RenderContext.ExecuteCommandBuffer"/>.</summary>
/// <remarks>Reuse buffers through <see cref="CommandBufferPool"/>: recording allocates nothing once
/// the buffer has grown to its working size.</remarks>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> commands = new();
    private readonly List<MaterialFloat> floats = new();
    private readonly List<MaterialColor> colors = new();

    public CommandBuffer(string name = "") => Name = name;

    /// <summary>A label for the commands (shown in traces).</summary>
    public string Name { get; set; }

    /// <summary>Draws <paramref name="source"/> over the whole <paramref name="destination"/> with
    /// shader pass <paramref name="pass"/> of <paramref name="material"/> (a plain copy when none).</summary>
    public void Blit(RenderTargetHandle source, RenderTargetHandle destination, Material? material = null, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        int start = floats.Count, colorStart = colors.Count;
        if (material != null)
        {
            foreach (var kv in material.FloatTable) floats.Add(new MaterialFloat(kv.Key, kv.Value));
            foreach (var kv in material.ColorTable) colors.Add(new MaterialColor(kv.Key, kv.Value));
        }
        commands.Add(new RenderCommand(RenderCommandKind.Blit, source, destination, material, pass, null, start, floats.Count - start,
            colorStart, colors.Count - colorStart));
    }

    /// <summary>Makes <paramref name="texture"/> readable by every later shader under <paramref name="name"/>.</summary>
    public void SetGlobalTexture(string name, RenderTargetHandle texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(texture);
        commands.Add(new RenderCommand(RenderCommandKind.SetGlobalTexture, texture, null, null, 0, name, 0, 0));
    }

    public void Clear()
    {
        commands.Clear();
        floats.Clear();
        colors.Clear();
    }

    public int Count => commands.Count;

    internal List<RenderCommand> CommandList => commands;

    internal List<MaterialFloat> FloatList => floats;

    internal List<MaterialColor> ColorList => colors;
}
