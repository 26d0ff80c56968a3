using Greyhalls.Game.Persistence;
using Greyhalls.Platform.App;

namespace Greyhalls.Game.Inventory;

public sealed partial class InventoryManager
{
    private const string TRACE = "ZVEK: ";

    /// <summary>Copies the slots into the records: keys to the level's list, everything else to the player's, in slot order.</summary>
    public void SaveInventory()
    {
        settingsManager.levelData.levelInventory.Clear();
        settingsManager.playerData.playerInventory.Clear();
        foreach (var slot in slots)
        {
            if (slot.GetSlotContent() is not Item item) continue;
            var data = new SettingsManager.InventoryItemData(item.name, slot.GetAmount());
            if (item.itemType == ItemType.KEY) settingsManager.levelData.levelInventory.Add(data);
            else settingsManager.playerData.playerInventory.Add(data);
        }
    }

    /// <summary>Fills the slots from the records: the player's stacks first, then the level's keys. What does not fit is dropped.</summary>
    public void LoadInventory()
    {
        foreach (var data in settingsManager.playerData.playerInventory) LoadStack(data);
        foreach (var data in settingsManager.levelData.levelInventory) LoadStack(data);
    }

    // Saves come from outside: an item this build does not have, or an amount no slot can hold, is
    // logged and left out rather than stopping the load.
    private void LoadStack(SettingsManager.InventoryItemData data)
    {
        var item = Item.Load(data.scriptableObjectName);
        if (item == null)
        {
            Application.LogWarning(TRACE + "Unknown item \"" + data.scriptableObjectName + "\" in the saved inventory; skipped.");
            return;
        }
        if (data.amount <= 0)
        {
            Application.LogWarning(TRACE + "Saved amount " + data.amount + " of \"" + data.scriptableObjectName + "\" dropped.");
            return;
        }
        int amount = Math.Min(data.amount, item.maxAmount);
        if (amount < data.amount)
            Application.LogWarning(TRACE + "Saved amount " + data.amount + " of \"" + data.scriptableObjectName + "\" held to " + amount + ".");
        AddItem(item, amount);
    }
}
