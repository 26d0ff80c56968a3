using Greyhalls.Game.Audio;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Inventory;

public sealed partial class InventoryManager
{
    /// <summary>The label under the slots that names the selected item, when the panel has one.</summary>
    public const string SELECTED_ITEM_TEXT = "SelectedItemText";

    /// <summary>
    /// Adds units of an item: the first slot already holding that kind takes what fits and no other
    /// slot is tried; otherwise the first empty slot. Returns how many did not fit.
    /// </summary>
    public int AddItem(Item _item, int _amount)
    {
        foreach (var slot in slots)
            if (slot.GetSlotContent() == _item) return slot.AddItemAmount(_amount);
        foreach (var slot in slots)
            if (slot.GetSlotContent() == null) return slot.PutItemIntoSlot(_item, _amount);
        return _amount;
    }

    /// <summary>Closes the first gap: everything after it moves one slot to the front. Selection stays where it is.</summary>
    public void ReArrangeSlots()
    {
        int n = slots.Count;
        int gap = -1;
        for (int i = 0; i + 1 < n; i++)
        {
            if (slots[i].GetSlotContent() == null && slots[i + 1].GetSlotContent() != null)
            {
                gap = i;
                break;
            }
        }
        if (gap < 0) return;
        for (int j = gap; j + 1 < n; j++)
        {
            slots[j].ClearSlot();
            var next = slots[j + 1];
            if (next.GetSlotContent() is Item item) slots[j].PutItemIntoSlot(item, next.GetAmount());
        }
        slots[n - 1].ClearSlot();
    }

    public InventorySlot? GetSelectedSlot()
    {
        foreach (var slot in slots)
            if (slot.IsSelected()) return slot;
        return null;
    }

    public void OnEmptySlotSelected() => actionsPanel.SetActive(false);

    /// <summary>Selects the slot under the pointer (with its sound) unless it is selected already.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        foreach (var slot in slots)
        {
            var rect = slot.GetComponent<RectTransform>();
            if (rect == null || !slot.GameObject.ActiveInHierarchy || !rect.ContainsScreenPoint(eventData.Position)) continue;
            if (!slot.IsSelected()) Select(slot);
            return;
        }
    }

    /// <summary>Selects a slot as a press on it would (keyboard and pad navigation use it too).</summary>
    public void Select(InventorySlot slot)
    {
        GetSelectedSlot()?.SetSelected(false);
        slot.SetSelected(true);
        SoundManager.instance?.PlaySelectSlotSound(playerTransform.Position);
        if (slot.GetSlotContent() != null) actionsPanel.SetActive(true);
        else OnEmptySlotSelected();
        ShowSelectedDetails(slot.GetSlotContent());
    }

    // Last frame's movement axes while the panel is open: a key or stick moves the selection once
    // per push, not once per frame.
    private int navigationX;
    private int navigationY;

    /// <summary>
    /// While the panel is open the movement keys (or a stick) move the selection from slot to slot,
    /// so that the inventory can be used without a pointer; the first push selects the first slot.
    /// </summary>
    private void HandleSlotNavigation()
    {
        int x = Push(InputSystem.GetAxis(InputAxes.Horizontal)), y = Push(InputSystem.GetAxis(InputAxes.Vertical));
        int dx = x != navigationX ? x : 0, dy = y != navigationY ? y : 0;
        navigationX = x;
        navigationY = y;
        if (!isOpened || slots.Count == 0 || (dx == 0 && dy == 0)) return;
        var current = GetSelectedSlot();
        int index = current == null ? -1 : slots.IndexOf(current);
        int next;
        if (index < 0) next = 0;
        else
        {
            int columns = Columns();
            int col = index % columns + dx, row = index / columns - dy;
            if (col < 0 || col >= columns || row < 0) return;
            next = row * columns + col;
            if (next >= slots.Count) return;
        }
        Select(slots[next]);
    }

    private static int Push(float axis) => axis > 0.5f ? 1 : axis < -0.5f ? -1 : 0;

    // Slots are laid out in rows: the number of columns is how many share the first slot's height.
    private int Columns()
    {
        var first = slots[0].GetComponent<RectTransform>();
        if (first == null) return slots.Count;
        int n = 0;
        foreach (var slot in slots)
        {
            var rt = slot.GetComponent<RectTransform>();
            if (rt == null || MathF.Abs(rt.AnchoredPosition.Y - first.AnchoredPosition.Y) > 0.5f) break;
            n++;
        }
        return Math.Max(n, 1);
    }

    /// <summary>How many units the first slot holding items of that template holds, or 0.</summary>
    public int GetAmountInInventory(string templateName)
    {
        foreach (var slot in slots)
            if (slot.GetSlotContent() is Item item && item.itemTemplate != null && item.itemTemplate.Name == templateName) return slot.GetAmount();
        return 0;
    }

    // The panel names what is selected, so that a player knows what a picture stands for.
    private void ShowSelectedDetails(Item? item)
    {
        var label = inventoryPanel.Transform.Find(SELECTED_ITEM_TEXT)?.GameObject.GetComponent<Label>();
        if (label == null) return;
        label.Text = item == null ? "" : item.itemDescription.Length > 0 ? item.itemName + "  \u2014  " + item.itemDescription : item.itemName;
    }
}
