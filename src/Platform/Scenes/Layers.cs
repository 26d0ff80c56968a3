namespace Greyhalls.Platform.Scenes;

/// <summary>The named layers of the game and layer masks built from them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int MovingItem = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 6;
    public const int Creature = 7;

    /// <summary>A mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The mask of queries that do not say otherwise: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = ["Default", "TransparentFX", "Ignore Raycast", "MovingItem", "Water", "UI", "Player", "Creature"];

    /// <summary>The layer with this name, or −1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : "";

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
