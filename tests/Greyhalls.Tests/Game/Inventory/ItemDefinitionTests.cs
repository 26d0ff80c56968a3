/*
 * Walks the item catalogue in one game host and checks each definition's shared data, its template
 * object and the match between its type value and its class. Every name goes through
 * ItemFixture.Def, which throws when nothing loads, so a missing definition ends the test before
 * its first assertion. The loop looks at items one at a time; the food check after it compares
 * them with one another.
 */
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Inventory;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.Inventory;

public sealed class ItemDefinitionTests
{
    [Fact]
    public void Every_definition_loads_once_by_name_with_its_icon_and_a_template_that_is_a_collectable_body()
    {
        using var host = GameFixture.Game();
        host.Engine.MakeCurrent();
        foreach (var name in ItemCatalogue.Names)
        {
            var item = ItemFixture.Def(name);
            // Same instance, not an equal copy: a second Load has to hand back the object that the
            // first one gave.
            Assert.Same(item, Item.Load(name));
            Assert.Equal(name, item.name);
            Assert.NotNull(item.icon);
            Assert.InRange(item.maxAmount, 1, 99);
            var t = item.itemTemplate;
            Assert.True(t.IsTemplate);
            Assert.Same(item, t.GetComponent<ItemMarker>()!.item);
            Assert.NotNull(t.GetComponent<Rigidbody>());
            Assert.NotNull(t.GetComponent<BoxCollider>());
            Assert.False(t.GetComponent<Highlight>()!.Enabled);
            // Types and classes agree: foods heal, keys and cards open something, the screwdriver is one.
            switch (item.itemType)
            {
                case ItemType.FOOD: Assert.True(((FoodItem)item).healAmount > 0); break;
                case ItemType.KEY: Assert.NotEmpty(((KeyItem)item).doorId); break;
                case ItemType.INSTRUMENT: Assert.IsType<ScrewdriverItem>(item); break;
                case ItemType.FLASHLIGHT: Assert.IsType<FlashlightItem>(item); break;
                case ItemType.PISTOL: Assert.IsType<PistolItem>(item); break;
                case ItemType.DUCK: Assert.IsType<DuckToyItem>(item); break;
                // A catalogue item whose type has no case above fails here, so a new ItemType
                // needs its own line.
                default: Assert.Fail($"{name} has type {item.itemType}"); break;
            }
        }
        Assert.Null(Item.Load("NoSuchThing"));
        // Several foods with different heal amounts and stack sizes.
        var foods = ItemCatalogue.Names.Select(ItemFixture.Def).OfType<FoodItem>().ToList();
        Assert.True(foods.Count >= 3);
        Assert.True(foods.Select(f => f.healAmount).Distinct().Count() >= 3);
        Assert.True(foods.Select(f => f.maxAmount).Distinct().Count() >= 3);
    }
}
