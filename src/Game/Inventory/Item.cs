using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Inventory;

/// <summary>
/// One kind of item: a shared, read-only definition loaded by name from "ScriptableObjects/".
/// </summary>
/// <remarks>
/// Loading the same name twice gives the same instance, so slots and markers compare definitions by
/// identity. <see cref="name"/> is the resource's name and the item's identity in save files.
/// </remarks>
public class Item
{
    /// <summary>The resource folder every definition lives in.</summary>
    public const string ResourceFolder = "ScriptableObjects/";

    /// <summary>The definition's own name (its resource name, the key in save files).</summary>
    public string name = "";

    /// <summary>Display name, shown when the player aims at the item.</summary>
    public string itemName = "";

    /// <summary>Most units one slot holds; with 1 the slot shows no number.</summary>
    public int maxAmount = 1;

    public string itemDescription = "";

    public ItemType itemType;

    /// <summary>The object cloned when the item is dropped or restored into a level: a template outside every scene.</summary>
    public GameObject itemTemplate = null!;

    /// <summary>Picture shown in an inventory slot.</summary>
    public Sprite? icon;

    /// <summary>The definition of that name, or null when the game has none.</summary>
    public static Item? Load(string scriptableObjectName) =>
        string.IsNullOrEmpty(scriptableObjectName) ? null : Engine.Current.Resources.Load<Item>(ResourceFolder + scriptableObjectName);

    public override string ToString() => name;
}

/// <summary>Food: using one unit heals.</summary>
public sealed class FoodItem : Item
{
    public int healAmount;
}

/// <summary>A door key or a gate access card: it opens the door or gate whose id equals <see cref="doorId"/>.</summary>
public sealed class KeyItem : Item
{
    public string doorId = "";
}

/// <summary>With one in the inventory, vent covers can be unscrewed.</summary>
public sealed class ScrewdriverItem : Item
{
}

public sealed class FlashlightItem : Item
{
    public int lightIntensity;
}

public sealed class PistolItem : Item
{
    public int damage;
    public int bulletsCount;
}

public sealed class DuckToyItem : Item
{
}
