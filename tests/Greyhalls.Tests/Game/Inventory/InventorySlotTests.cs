/*
 * Tests a single slot on its own, without an inventory or a loaded scene: how amounts are capped,
 * and how icon, text and background follow the content. The engine is made current before the slot
 * is created, since no scene load does it here.
 */
using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.Inventory;

public sealed class InventorySlotTests
{
    /// <summary>
    /// Room left is the maximum less what is held: 5 - 3 = 2, so adding 4 returns 2. Zero and
    /// negative amounts change nothing and return 0. The last case would overflow if 2 and
    /// int.MaxValue were summed first. A maximum of 1 shows no number, even when filled.
    /// </summary>
    [Theory]
    // max, held before, added, held after, text, returned
    [InlineData(5, 3, 4, 5, "5", 2)]
    [InlineData(5, 0, 2, 2, "2", 0)]
    [InlineData(1, 0, 1, 1, "", 0)]
    [InlineData(1, 1, 1, 1, "", 1)]
    [InlineData(5, 2, 0, 2, "2", 0)]
    [InlineData(5, 2, -2, 2, "2", 0)]
    [InlineData(3, 2, int.MaxValue, 3, "3", int.MaxValue - 1)]
    public void Adding_to_a_slot_fills_it_up_to_the_item_maximum_and_returns_the_rest(int max, int before, int add, int after, string text, int returned)
    {
        using var host = GameFixture.Game();
        host.Engine.MakeCurrent();
        var slot = ItemFixture.Slot();
        var item = ItemFixture.WithMax(max);
        if (before > 0) slot.PutItemIntoSlot(item, before);
        else slot.item = item;
        // An empty slot still needs its item set, as above, because the maximum comes from the
        // item.
        Assert.Equal(returned, slot.AddItemAmount(add));
        Assert.Equal(after, slot.GetAmount());
        Assert.Equal(text, slot.amountText.Text);
    }

    [Fact]
    public void Putting_decreasing_and_clearing_keep_the_icon_and_text_in_step_with_the_content()
    {
        using var host = GameFixture.Game();
        host.Engine.MakeCurrent();
        var slot = ItemFixture.Slot();
        var item = ItemFixture.WithMax(4);
        Assert.Equal(0, slot.PutItemIntoSlot(item, 2));
        Assert.Same(item, slot.GetSlotContent());
        Assert.Same(item.icon, slot.icon.Sprite);
        Assert.Equal(new Vector4(1, 1, 1, 1), slot.icon.Color);
        slot.DecreaseAmount();
        Assert.Equal((1, "1"), (slot.GetAmount(), slot.amountText.Text));
        // Taking the last unit must empty the slot completely, exactly as ClearSlot does.
        slot.DecreaseAmount();
        AssertEmpty(slot);
        slot.DecreaseAmount(); // nothing left: nothing changes
        AssertEmpty(slot);
        slot.PutItemIntoSlot(item, 3);
        slot.ClearSlot();
        AssertEmpty(slot);
    }

    private static void AssertEmpty(InventorySlot slot)
    {
        Assert.Null(slot.GetSlotContent());
        Assert.Equal(0, slot.GetAmount());
        // An empty icon is white with zero alpha, so it is invisible without being deactivated.
        Assert.Equal(new Vector4(1, 1, 1, 0), slot.icon.Color);
        Assert.Null(slot.icon.Sprite);
        Assert.Equal("", slot.amountText.Text);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 2f / 3f)]
    public void Selection_sets_only_the_background_alpha(bool selected, float alpha)
    {
        using var host = GameFixture.Game();
        host.Engine.MakeCurrent();
        var slot = ItemFixture.Slot();
        var bg = slot.GetComponent<Greyhalls.Platform.UI.Image>()!;
        // The starting alpha of 0.1 differs from both expected values, so either case proves that
        // it was written.
        bg.Color = new Vector4(0.3f, 0.4f, 0.5f, 0.1f);
        slot.SetSelected(selected);
        Assert.Equal(selected, slot.IsSelected());
        Assert.Equal(new Vector4(0.3f, 0.4f, 0.5f, alpha), bg.Color);
    }
}
