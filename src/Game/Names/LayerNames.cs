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
