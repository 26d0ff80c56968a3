/*
 * Checks that things which drop below the level are cleaned up, using bare rooms with only the
 * managers, a fade panel and the falling object, and no floor. Each test loads its room, runs some
 * frames and then looks the object up by name.
 */
using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.Inventory;

public sealed class FallOutTests
{
    [Theory]
    [InlineData(-10f, true)]
    [InlineData(-10.5f, false)]
    public void An_item_below_its_height_limit_is_destroyed_and_one_at_the_limit_stays(float y, bool stays)
    {
        using var host = GameFixture.With(("FallRoom", () =>
        {
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            var marker = ItemTemplates.Place(ItemFixture.Def(ItemCatalogue.SnackBar), "Snack", new Vector3(0, y, 0), Quaternion.Identity, 1);
            marker.GetComponent<Rigidbody>()!.IsKinematic = true; // held where the case puts it
        }));
        host.LoadScene("FallRoom");
        // The limit is exclusive: an item at exactly -10 survives, while one at -10.5 is gone
        // within two frames.
        host.Run(2);
        Assert.Equal(stays, GameObject.Find("Snack") != null);
    }

    [Fact]
    public void A_box_that_falls_out_is_listed_as_removed_once_and_destroyed()
    {
        using var host = GameFixture.With(("FallRoom", () =>
        {
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            var box = new GameObject("Box_A");
            // With a free body and nothing underneath, gravity carries the box down from -9.9
            // during the 60 frames.
            box.Transform.Position = new Vector3(0, -9.9f, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f, 0.4f);
            box.AddComponent<Rigidbody>();
            box.AddComponent<MoveableItemMarker>().itemName = "Box";
        }));
        host.LoadScene("FallRoom");
        var settings = GameObject.FindWithTag("Game")!.GetComponent<SettingsManager>()!;
        host.Run(60);
        Assert.Null(GameObject.Find("Box_A"));
        // Comparing the whole list also catches a name added twice.
        Assert.Equal(["Box_A"], settings.levelData.removedGameObjects);
    }
}
