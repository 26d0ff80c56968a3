/*
 * Turns a fixed table of item definitions into resource factories that run on demand. Register
 * adds one factory per table row. When a factory runs, Make calls the row's Create delegate, names
 * the result, looks up its icon and has ItemTemplates build the world object from the row's mesh
 * and mass. Nothing is cached here: each run of Make yields a new item, so the sharing of
 * instances rests with the registry. Register has to run before an item can be loaded by name.
 */
using Greyhalls.Game.Content.Icons;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Inventory;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Storage;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Content.Items;

/// <summary>
/// The game's item definitions, registered under "ScriptableObjects/" by name. Each is made the
/// first time it is loaded, with its icon from the sprite atlas and its template object, and then
/// shared: one instance per name and engine.
/// </summary>
public static class ItemCatalogue
{
    // Definition names: the keys of saved inventories and level items. Never rename one.
    public const string Water = "Water";
    public const string Soda = "Soda";
    public const string CannedFood = "CannedFood";
    public const string SnackBar = "SnackBar";
    public const string Coffee = "Coffee";
    public const string KeyOffice = "KeyOffice";
    public const string KeyArchive = "KeyArchive";
    public const string AccessCard = "AccessCard";
    public const string Screwdriver = "Screwdriver";
    public const string Flashlight = "Flashlight";
    public const string Pistol = "Pistol";
    public const string DuckToy = "DuckToy";
    public const string KeyRecords = "KeyRecords";

    // Door and gate ids the keys and the card open (doors and gates of the levels use the same texts).
    public const string OfficeDoorId = "office";
    public const string ArchiveDoorId = "archive";
    public const string SecurityGateId = "gate1";
    public const string RecordsDoorId = "records";

    /// <summary>
    /// Create and Model are delegates, so filling the table builds no item and fetches no mesh;
    /// both are called in Make. Icon is a sprite name within the atlas, and Mass ends up as the
    /// mass of the template's rigid body.
    /// </summary>
    private sealed record Entry(string Name, Func<Item> Create, Func<Mesh> Model, string Icon, float Mass);

    /// <summary>
    /// Has to stay above Names: static initialisers run in textual order, and Names reads this
    /// array. The three keys share one mesh and one icon, so only their texts and doorId tell them
    /// apart.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        new(Water, () => Food("Water bottle", "Still water, not quite cold.", 5, 10), MeshLibrary.WaterBottle, IconNames.WaterBottle, 0.5f),
        new(Soda, () => Food("Soda can", "Flat and far too sweet.", 4, 15), MeshLibrary.SodaCan, IconNames.SodaCan, 0.35f),
        new(CannedFood, () => Food("Canned beans", "A tin of beans. Somebody left a spoon taped to it.", 3, 35), MeshLibrary.CannedFood, IconNames.CannedFood, 0.45f),
        new(SnackBar, () => Food("Snack bar", "Peanuts and caramel, slightly squashed.", 6, 20), MeshLibrary.SnackBar, IconNames.SnackBar, 0.1f),
        new(Coffee, () => Food("Cold coffee", "Half a cup of yesterday's coffee.", 2, 12), MeshLibrary.CoffeeCup, IconNames.CoffeeCup, 0.25f),
        new(KeyOffice, () => Key("Office key", "A brass key on a tag that says OFFICE.", OfficeDoorId), MeshLibrary.Key, IconNames.Key, 0.05f),
        new(KeyArchive, () => Key("Archive key", "A small key with ARCHIVE scratched into it.", ArchiveDoorId), MeshLibrary.Key, IconNames.Key, 0.05f),
        new(AccessCard, () => Key("Access card", "A security pass. The photo has been scratched out.", SecurityGateId), MeshLibrary.AccessCard, IconNames.AccessCard, 0.05f),
        new(Screwdriver, () => new ScrewdriverItem { itemName = "Screwdriver", itemDescription = "A flat-head screwdriver.", maxAmount = 1, itemType = ItemType.INSTRUMENT },
            MeshLibrary.Screwdriver, IconNames.Screwdriver, 0.2f),
        new(Flashlight, () => new FlashlightItem { itemName = "Flashlight", itemDescription = "It still works, mostly.", maxAmount = 1, itemType = ItemType.FLASHLIGHT, lightIntensity = 3 },
            MeshLibrary.Flashlight, IconNames.Flashlight, 0.4f),
        new(Pistol, () => new PistolItem { itemName = "Pistol", itemDescription = "Heavier than it looks.", maxAmount = 1, itemType = ItemType.PISTOL, damage = 35, bulletsCount = 12 },
            MeshLibrary.Pistol, IconNames.Pistol, 0.9f),
        new(DuckToy, () => new DuckToyItem { itemName = "Rubber duck", itemDescription = "It squeaks.", maxAmount = 1, itemType = ItemType.DUCK },
            MeshLibrary.DuckToy, IconNames.DuckToy, 0.1f),
        new(KeyRecords, () => Key("Records key", "A steel key on a ring with a paper tag: RECORDS.", RecordsDoorId), MeshLibrary.Key, IconNames.Key, 0.05f),
    ];

    /// <summary>Every definition name, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = Entries.Select(e => e.Name).ToArray();

    public static void Register(ResourceRegistry resources)
    {
        foreach (var entry in Entries)
        {
            var e = entry;
            // The key is the folder plus the definition name, not the display name: "Water" is
            // registered, while "Water bottle" is only shown. The lambda holds its own row and
            // defers all building until the factory is called.
            resources.AddFactory(Item.ResourceFolder + e.Name, () => Make(e));
        }
    }

    private static Item Make(Entry e)
    {
        var item = e.Create();
        // Must be set before the template is built, because ItemTemplates.Build names the template
        // object after it.
        item.name = e.Name;
        // Uses the engine that is current when the factory runs, not the registry given to
        // Register. If the load gives null, the icon is null and the item is still built.
        var atlas = Engine.Current.Resources.Load<SpriteAtlas>(IconAtlas.ResourcePath);
        item.icon = atlas?.GetSprite(e.Icon);
        // Comes last, as it needs the finished name. The template's marker points back to this
        // item, so the two refer to each other.
        item.itemTemplate = ItemTemplates.Build(item, e.Model(), e.Mass);
        return item;
    }

    /// <summary>
    /// The two integers are easy to swap without a compiler error: the limit comes first, then the
    /// healing. Water's 5, 10 means maxAmount 5 and healAmount 10.
    /// </summary>
    private static FoodItem Food(string display, string description, int maxAmount, int heal) =>
        new() { itemName = display, itemDescription = description, maxAmount = maxAmount, itemType = ItemType.FOOD, healAmount = heal };

    /// <summary>
    /// Also used for the access card, whose doorId is the gate's id "gate1".
    /// </summary>
    private static KeyItem Key(string display, string description, string doorId) =>
        new() { itemName = display, itemDescription = description, maxAmount = 1, itemType = ItemType.KEY, doorId = doorId };
}
