namespace Greyhalls.Platform.Rendering;

/// <summary>Command buffers taken for one frame's pass and given back, so that frames allocate nothing.</summary>
public static class CommandBufferPool
{
    [ThreadStatic] private static Stack<CommandBuffer>? free;

    /// <summary>An empty buffer labelled <paramref name="name"/>.</summary>
    public static CommandBuffer Get(string name = "")
    {
        free ??= new Stack<CommandBuffer>();
        var cmd = free.Count > 0 ? free.Pop() : new CommandBuffer();
        cmd.Name = name;
        return cmd;
    }

    /// <summary>Gives a buffer back (its commands are dropped).</summary>
    public static void Release(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.Clear();
        free ??= new Stack<CommandBuffer>();
        free.Push(cmd);
    }
}
