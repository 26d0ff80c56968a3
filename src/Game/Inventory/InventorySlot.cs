using System.Globalization;
using System.Numerics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Game.Inventory;

/// <summary>One cell of the inventory panel: an item kind and how many units of it.</summary>
/// <remarks>
/// The cell's first child is the icon and its second child holds the amount text; both are found
/// when the component is created. An empty slot has amount 0, a transparent icon without a picture
/// and no text. A filled slot holds 1 to the item's <see cref="Item.maxAmount"/> units.
/// </remarks>
public sealed class InventorySlot : Component
{
    /// <summary>Background alpha of a slot that is not selected.</summary>
    public const float UNSELECTED_ALPHA = 2f / 3f;

    public Sprite? slotSpriteSelected;
    public Sprite? slotSpriteUnselected;
    public Item? item;
    public int amount;
    public Image icon = null!;
    public Label amountText = null!;
    public bool selected;

    private static readonly Vector4 Shown = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Hidden = new(1f, 1f, 1f, 0f);

    // The slot's own background, whose alpha marks the selection, and an optional third child
    // drawn as a bright frame around the selected slot.
    private Image? background;
    private GameObject? selectionFrame;

    protected override void Awake()
    {
        icon = Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        amountText = Transform.GetChild(1).GameObject.GetComponentInChildren<Label>(true)!;
        background = GetComponent<Image>();
        selectionFrame = Transform.ChildCount > 2 ? Transform.GetChild(2).GameObject : null;
        selectionFrame?.SetActive(selected);
    }

    /// <summary>Adds units to the slot's item; returns what did not fit (0 for a non-positive amount, which changes nothing).</summary>
    public int AddItemAmount(int _amount)
    {
        if (_amount < 1 || item == null) return 0;
        int max = item.maxAmount;
        // Added in 64 bits: a huge amount from an edited save must not wrap around.
        long total = (long)amount + _amount;
        amount = (int)Math.Min(total, max);
        amountText.Text = max == 1 ? "" : amount.ToString(CultureInfo.InvariantCulture);
        return total > max ? (int)Math.Min(total - max, int.MaxValue) : 0;
    }

    /// <summary>Fills an empty slot with <paramref name="_amount"/> units of <paramref name="_item"/>; returns what did not fit.</summary>
    public int PutItemIntoSlot(Item _item, int _amount)
    {
        icon.Color = Shown;
        icon.Sprite = _item.icon;
        item = _item;
        return AddItemAmount(_amount);
    }

    public Item? GetSlotContent() => item;

    public int GetAmount() => amount;

    /// <summary>Takes one unit away; the last one empties the slot.</summary>
    public void DecreaseAmount()
    {
        if (amount <= 0) return;
        amount--;
        amountText.Text = item != null && item.maxAmount == 1 ? "" : amount.ToString(CultureInfo.InvariantCulture);
        if (amount == 0) ClearSlot();
    }

    public void ClearSlot()
    {
        item = null;
        amount = 0;
        icon.Color = Hidden;
        icon.Sprite = null;
        amountText.Text = "";
    }

    /// <summary>Marks the slot selected or not: its background is opaque when selected, two thirds when not.</summary>
    public void SetSelected(bool _selected)
    {
        selected = _selected;
        if (background != null)
        {
            var c = background.Color;
            background.Color = new Vector4(c.X, c.Y, c.Z, _selected ? 1f : UNSELECTED_ALPHA);
        }
        selectionFrame?.SetActive(_selected);
    }

    public bool IsSelected() => selected;
}
