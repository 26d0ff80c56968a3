namespace Greyhalls.Platform.Scenes;

/// <summary>The named layers and layer masks built from them.</summary>
/// <remarks>
/// The engine names its own layers ("Default", "TransparentFX", "Ignore Raycast", "Water", "UI"); a game
/// names the others it uses with <see cref="Define"/> at start-up, so the engine never needs to know
/// them. Layer numbers are what objects and masks store; names are for looking them up.
/// </remarks>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>How many layers there are: one bit of a mask each.</summary>
    public const int Count = 32;

    /// <summary>A mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The mask of queries that do not say otherwise: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] EngineNames = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"];

    private static readonly string[] Names = CreateNames();

    private static readonly Lock Gate = new();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = i < EngineNames.Length ? EngineNames[i] : "";
        return names;
    }

    /// <summary>
    /// Names a layer the engine leaves free. Naming it again with the same name does nothing, so every
    /// engine a process starts may register the same names.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer is not 0 to 31.</exception>
    /// <exception cref="ArgumentException">The name is empty.</exception>
    /// <exception cref="InvalidOperationException">The layer already has another name, or the name another layer.</exception>
    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (Names[layer] == name) return;
            if (Names[layer].Length > 0)
                throw new InvalidOperationException($"Layer {layer} is already named \"{Names[layer]}\"; it cannot also be \"{name}\".");
            int other = Array.IndexOf(Names, name);
            if (other >= 0)
                throw new InvalidOperationException($"The name \"{name}\" already belongs to layer {other}.");
            Names[layer] = name;
        }
    }

    /// <summary>The layer with this name, or −1.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(Names, name);

    /// <summary>The name of the layer, or "" when it is unnamed or out of range.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < Count ? Names[layer] : "";

    /// <summary>The mask holding the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
