using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Inventory;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Game.Inventory;

internal static class ItemFixture
{
    public static Item Def(string name) => Item.Load(name) ?? throw new InvalidOperationException("no item " + name);

    /// <summary>A bare slot cell: background, icon (child 0) and amount text (child 1).</summary>
    public static InventorySlot Slot(string name = "Slot")
    {
        var cell = UiFactory.CreateImage(name, new GameObject("SlotParent").Transform, new Vector4(0.2f, 0.2f, 0.2f, InventorySlot.UNSELECTED_ALPHA));
        UiFactory.CreateImage("Icon", cell.Transform, new Vector4(1, 1, 1, 0));
        UiFactory.CreateLabel("Amount", cell.Transform, "");
        return cell.GameObject.AddComponent<InventorySlot>();
    }

    /// <summary>A definition of the catalogue with a chosen stack size, for slot arithmetic.</summary>
    public static Item WithMax(int maxAmount) => new FoodItem { name = "Test" + maxAmount, itemName = "Test", maxAmount = maxAmount, itemType = ItemType.FOOD, icon = Def(ItemCatalogue.Water).icon };
}
