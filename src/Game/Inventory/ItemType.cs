namespace Greyhalls.Game.Inventory;

/// <summary>What an item does when used, dropped or stored; the values are stable save and scene data.</summary>
public enum ItemType
{
    DEFAULT = 0,
    FOOD = 1,
    WEAPON = 2,
    INSTRUMENT = 3,
    FLASHLIGHT = 4,
    KEY = 5,
    PISTOL = 6,
    DUCK = 7,
}
