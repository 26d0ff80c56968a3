using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Names;

/// <summary>
/// The game's own layers, by name. The engine's built-in ones ("Default", "Ignore Raycast") are the
/// platform's; these are the layers the game's scenes and queries add.
/// </summary>
public static class LayerNames
{
    public const string MovingItem = "MovingItem";
    public const string Player = "Player";
    public const string Creature = "Creature";
}

/// <summary>
/// The numbers of the game's own layers. Objects and masks store these numbers, and saved scenes and
/// tuned masks rely on them, so they do not move.
/// </summary>
public static class GameLayers
{
    public const int MovingItem = 3;
    public const int Player = 6;
    public const int Creature = 7;

    /// <summary>Names the game's layers with the engine (idempotent: every engine of a process may call it).</summary>
    public static void Register()
    {
        Layers.Define(MovingItem, LayerNames.MovingItem);
        Layers.Define(Player, LayerNames.Player);
        Layers.Define(Creature, LayerNames.Creature);
    }
}
