namespace Greyhalls.Game.Inventory;

/// <summary>The only values of the player's two hand items and of the saved hand names.</summary>
public static class HandheldItems
{
    public const string NO_ITEM = "";
    public const string FLASHLIGHT = "Flashlight";
    public const string PISTOL = "Pistol";
}
