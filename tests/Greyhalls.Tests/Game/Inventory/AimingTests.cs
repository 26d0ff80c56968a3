/*
 * Checks what the player is looking at, from the arithmetic of the look ray up to picking things
 * up and setting them down. The first tests call the static maths of InventoryManager directly;
 * the rest build a room through the AimFixture helpers with one target in view, then read the
 * outline, the hint panel, the pick-up button, the slots and the saved records. Tests assert on
 * the aimed object straight after Room returns, so they depend on aiming having already run by
 * then. Later changes are followed by a step or a few frames before the new state is read.
 */
using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.World;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Game.Inventory.AimFixture;

namespace Greyhalls.Tests.Game.Inventory;

public sealed class AimingTests
{
    /// <summary>
    /// The floor line is the slant from the eye to the point on the floor one reach out: sqrt(2² +
    /// 1²) = 2.2361, and its angle from straight down is atan(1 / 2) = 26.5651 degrees.
    /// </summary>
    [Fact]
    public void Standing_2_m_tall_with_a_reach_of_1_m_the_floor_line_is_2_2361_long_at_26_5651_degrees()
    {
        var (length, angle) = InventoryManager.AimLimits(2f, 1f);
        Assert.Equal(2.2361f, length, 4);
        Assert.Equal(26.5651f, angle, 3);
    }

    /// <summary>
    /// At 60 degrees, 1 / sin 60 = 1.1547 stays under the floor line's length. At 20 degrees, 1 /
    /// sin 20 = 2.92 would go past the floor, so 2.2361 is used. The 89 degree case pins the switch
    /// to the plain reach slightly before level, because 1 / sin 89 = 1.00015 would round to 1.0002
    /// and fail at four decimals. At 150 degrees the sine formula would give 2, so upward rays must
    /// not use it.
    /// </summary>
    [Theory]
    [InlineData(60f, 1.1547f)] // the reach over the sine: 1 m out
    [InlineData(20f, 2.2361f)] // steeper than the floor line: held at its length
    [InlineData(89f, 1f)]      // level or upward: the reach itself
    [InlineData(150f, 1f)]
    public void The_ray_reaches_1_m_out_unless_it_would_pass_through_the_floor(float fromDown, float expected)
    {
        var (length, angle) = InventoryManager.AimLimits(2f, 1f);
        Assert.Equal(expected, InventoryManager.RayLength(fromDown, 1f, angle, length), 4);
    }

    [Fact]
    public void The_angle_from_straight_down_and_the_posture_s_limits_follow_crouching_frame_by_frame()
    {
        using var host = Room();
        PlayerFixture.Settle(host);
        var m = Manager;
        Assert.Equal(0f, InventoryManager.AngleFromDown(-Vector3.UnitY), 3);
        // The vector is three units long on purpose: the angle must not depend on the direction
        // being normalised.
        Assert.Equal(90f, InventoryManager.AngleFromDown(new Vector3(0f, 0f, 3f)), 3);
        // A zero vector has no direction; the rule is that it yields 0 rather than NaN.
        Assert.Equal(0f, InventoryManager.AngleFromDown(Vector3.Zero));

        var steep = Vector3.Normalize(new Vector3(0f, -1f, 0.1f)); // 5.7 degrees from down
        // With an eye height of 1.8 and a reach of 1 the limit is sqrt(4.24) = 2.0591, at about 29
        // degrees from down. The steep direction lies inside that angle, so the current ray equals
        // the limit itself and shows which posture is in force.
        Assert.Equal(MathF.Sqrt(1.8f * 1.8f + 1f), m.maxRayLengthStanding, 4);
        Assert.Equal(m.maxRayLengthStanding, m.CurrentRayLength(steep), 4);
        // Crouch works as a toggle: this tap lowers the player and the next one raises them again.
        // One step after a tap must be enough for the new limit to apply.
        host.Input.Tap("Crouch");
        host.Step();
        Assert.Equal(m.maxRayLengthCrouching, m.CurrentRayLength(steep), 4);
        Assert.True(m.maxRayLengthCrouching < m.maxRayLengthStanding);
        host.Input.Tap("Crouch");
        host.Step();
        Assert.Equal(m.maxRayLengthStanding, m.CurrentRayLength(steep), 4);
    }

    public enum Case { ItemName, LockedDoorNoKey, LockedDoorWithKey, VentNoTools, VentWithScrewdriver, OpenedVent, LockedGateNoCard, PlatformsSwitch }

    /// <summary>
    /// A null text means that the target is outlined but the hint panel stays hidden, as happens
    /// once the carried item already satisfies the door or vent.
    /// </summary>
    [Theory]
    [InlineData(Case.ItemName, "Water bottle")]
    [InlineData(Case.LockedDoorNoKey, "Door is locked")]
    [InlineData(Case.LockedDoorWithKey, null)]
    [InlineData(Case.VentNoTools, "Need some tools to open it")]
    [InlineData(Case.VentWithScrewdriver, null)]
    [InlineData(Case.OpenedVent, null)]
    [InlineData(Case.LockedGateNoCard, "Access card required")]
    [InlineData(Case.PlatformsSwitch, null)]
    public void What_is_aimed_at_is_outlined_with_its_name_or_the_hint_it_needs(Case c, string? text)
    {
        (string, int)[] carried = c switch
        {
            Case.LockedDoorWithKey => [(ItemCatalogue.KeyOffice, 1)],
            Case.VentWithScrewdriver => [(ItemCatalogue.Screwdriver, 1)],
            _ => [],
        };
        // Filled in by the scene builder, which runs inside Room, so it holds a usable name only
        // after Room has returned.
        string target = "";
        using var host = Room(() =>
        {
            switch (c)
            {
                case Case.ItemName:
                    target = Item(ItemCatalogue.Water, "Water_T").GameObject.Name;
                    break;
                case Case.LockedDoorNoKey or Case.LockedDoorWithKey:
                    target = SceneKit.Door("Door_T", new Vector3(0f, 0f, 0.75f), Quaternion.Identity, ItemCatalogue.OfficeDoorId, true, 2.5f, 3f).GameObject.Name;
                    break;
                case Case.VentNoTools or Case.VentWithScrewdriver or Case.OpenedVent:
                    target = SceneKit.VentCover("Vent_T", new Vector3(0f, 1.65f, 0.75f), Rotations.Euler(0f, 180f, 0f)).GameObject.Name;
                    break;
                case Case.LockedGateNoCard:
                    target = SceneKit.Gate("Gate_T", new Vector3(-1.2f, 0.4f, 1.2f), Quaternion.Identity, ItemCatalogue.SecurityGateId, true, 2.5f, 3f, true).GameObject.Name;
                    break;
                case Case.PlatformsSwitch:
                    target = SceneKit.PlatformsSwitch("Switch_T", new Vector3(0f, 1.65f, 0.8f), Rotations.Euler(0f, 180f, 0f),
                        [SceneKit.RisingPlatform("Platform_T", new Vector3(3f, -5f, 3f), SceneKit.DefaultPlatformSize)]).GameObject.Name;
                    break;
            }
        }, carried);
        var go = GameObject.Find(target)!;
        if (c == Case.OpenedVent)
        {
            // Opened after loading, then stepped once, so that aiming looks at the vent again in
            // its new state before the checks below.
            go.GetComponent<Vent>()!.SetOpened(true);
            host.Step();
        }
        Assert.Same(go, Manager.lastOutlinedObject);
        Assert.True(Outlined(go));
        Assert.Equal(text != null, PanelShown);
        if (text != null) Assert.Equal(text, PanelText);
        // An opened vent has nothing left to offer: no button, though it stays the thing looked at.
        Assert.Equal(c != Case.OpenedVent, ButtonShown);

        // When the view meets nothing any more, the outline and the panel go.
        go.SetActive(false);
        // The object is deactivated, not destroyed, so its outline can still be queried after
        // aiming has let go of it.
        host.Run(2);
        Assert.Null(Manager.lastOutlinedObject);
        Assert.False(Outlined(go));
        Assert.False(PanelShown);
        Assert.False(ButtonShown);
    }

    [Fact]
    public void Picking_up_takes_what_fits_leaves_the_rest_lying_and_says_so_when_nothing_fits()
    {
        // Water stacks five to a slot: 3 carried, 3 lying, 2 fit.
        using var host = Room(() => Item(ItemCatalogue.Water, "Water_T", amount: 3), (ItemCatalogue.Water, 3));
        // The marker is fetched before the first pick-up and kept, so the amount left lying can be
        // read from the same component afterwards.
        var marker = GameObject.Find("Water_T")!.GetComponent<ItemMarker>()!;
        PickUp(host);
        Assert.Equal(("Water", 5), InventoryFixture.Contents()[0]);
        Assert.Equal(1, marker.amount);
        Assert.NotNull(GameObject.Find("Water_T"));
        // The player record already matches the slots although the test makes no save call of its
        // own: a pick-up also updates the record.
        Assert.Equal([("Water", 5)], InventoryFixture.Settings.playerData.playerInventory.Select(d => (d.scriptableObjectName, d.amount)));

        // Now nothing fits: the marker is left as it is and the panel says why, for as long as it is aimed at.
        PickUp(host);
        Assert.Equal(1, marker.amount);
        // The unit that does not fit in slot 0 must not spill into the empty slot 1.
        Assert.Equal("", InventoryFixture.Contents()[1].Item1);
        host.Run(5);
        Assert.True(PanelShown);
        Assert.Equal("Already have this item", PanelText);
        // Two presses, two sounds: the press that took nothing is heard as well.
        Assert.Equal(2, Voices(host).StartedCountOf("Sound/grab_inventory_item"));
    }

    [Fact]
    public void Picking_up_all_of_it_removes_it_from_the_world_and_the_outline_with_it()
    {
        using var host = Room(() => Item(ItemCatalogue.SnackBar, "Snack_T", amount: 2));
        PickUp(host);
        Assert.Equal(("SnackBar", 2), InventoryFixture.Contents()[0]);
        Assert.Null(GameObject.Find("Snack_T"));
        // The reference must be cleared along with the object, or the manager would go on holding
        // something that has been destroyed.
        Assert.Null(Manager.lastOutlinedObject);
        Assert.False(PanelShown);
        Assert.False(ButtonShown);
    }

    [Fact]
    public void A_second_flashlight_does_not_fit_its_one_unit_slot_but_still_goes_into_a_hand()
    {
        using var host = Room(() => Item(ItemCatalogue.Flashlight, "Flashlight_T"), (ItemCatalogue.Flashlight, 1));
        PickUp(host);
        Assert.NotNull(GameObject.Find("Flashlight_T"));
        Assert.Equal("Already have this item", PanelText);
        var record = InventoryFixture.Settings.playerData;
        // Either hand satisfies the check; which of the two receives the flashlight is left open.
        Assert.Contains("Flashlight", new[] { record.leftHandItem, record.rightHandItem });
    }

    [Fact]
    public void Aiming_stops_while_the_inventory_is_open_and_pick_up_does_nothing_behind_it()
    {
        using var host = Room(() => Item(ItemCatalogue.Soda, "Soda_T"));
        // Proves that the soda was in view beforehand, so the failed pick-up below is owed to the
        // open panel and not to a bad aim.
        Assert.NotNull(Manager.lastOutlinedObject);
        host.Input.Tap("Inventory");
        host.Step();
        Assert.True(Manager.isOpened);
        PickUp(host);
        Assert.NotNull(GameObject.Find("Soda_T"));
        Assert.Equal("", InventoryFixture.Contents()[0].Item1);
    }

    [Theory]
    [InlineData("PickUp")]
    [InlineData("DropItem")] // the drop key, with the inventory closed, sets down what is carried
    public void A_box_is_lifted_kept_while_its_preview_is_red_and_set_down_once_it_is_white(string setDown)
    {
        using var host = Room(() =>
        {
            var stand = new GameObject("Stand");
            // The stand's top is at 0.725 + 1.45 / 2 = 1.45, exactly the height at which the box
            // is placed.
            stand.Transform.Position = new Vector3(0f, 0.725f, 0.7f);
            stand.AddComponent<Greyhalls.Platform.Physics.BoxCollider>().Size = new Vector3(1.2f, 1.45f, 1.2f);
            SceneKit.Box("Box_T", new Vector3(0f, 1.45f, 0.7f), Quaternion.Identity, SceneKit.DefaultBoxSize);
            SceneKit.BoxPreview();
        });
        var box = GameObject.Find("Box_T")!;
        Assert.Same(box, Manager.lastOutlinedObject);
        Assert.Equal("Cardboard box", PanelText);
        PickUp(host);
        Assert.Same(box, Manager.movableItem);
        // While carried, the box sits on its own layer with a kinematic body; both are put back
        // when it is set down, as checked at the end.
        Assert.Equal(Greyhalls.Game.Names.GameLayers.MovingItem, box.Layer);
        Assert.True(box.GetComponent<Greyhalls.Platform.Physics.Rigidbody>()!.IsKinematic);
        // The record keeps the object's name, which lets a later scene start find the carried box
        // again.
        Assert.Equal("Box_T", InventoryFixture.Settings.GetMovableItemGameObjectName());
        Assert.True(ButtonShown); // now it offers to set the box down
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/cardbox_pickup"));
        host.RunSeconds(0.5f);
        // Back off the stand, over open floor.
        PlayerFixture.Player.Transform.Position = new Vector3(0f, 0.95f, -1.5f);
        PlayerFixture.Settle(host);
        // Read once, before the obstacle exists: both the pole's place and the final resting check
        // are measured from this spot.
        var spot = GameObject.FindWithTag("CarboardBox_Wireframe")!.Transform.Position;
        // Guards the setup: the preview has to be clear of the stand, whose near side is at z =
        // 0.1, and down near the floor. Otherwise the later steps would test a different
        // situation.
        Assert.True(spot.Z < -0.5f && spot.Y < 0.25f, $"the preview is at {spot}");

        // A pole through the preview: "PickUp" leaves the box in the hands.
        var obstacle = new GameObject("Obstacle");
        // The pole covers x from 0.14 to 0.22 beside the preview's centre and rises from 0 to 2 m,
        // so it cuts the side of the preview rather than its middle.
        obstacle.Transform.Position = spot with { X = spot.X + 0.18f, Y = 1f };
        obstacle.AddComponent<Greyhalls.Platform.Physics.BoxCollider>().Size = new Vector3(0.08f, 2f, 0.08f);
        host.Run(5);
        Assert.False(Manager.wireframeCubeDrawer!.CanDropBox());
        Press(host, setDown);
        Assert.Same(box, Manager.movableItem);
        // A refused set-down must be silent too.
        Assert.Equal(0, Voices(host).StartedCountOf("Sound/cardbox_drop"));

        GameObject.Destroy(obstacle);
        host.Run(5);
        Assert.True(Manager.wireframeCubeDrawer.CanDropBox());
        Press(host, setDown);
        Assert.Null(Manager.movableItem);
        Assert.Equal(Greyhalls.Platform.Scenes.Layers.Default, box.Layer);
        Assert.False(box.GetComponent<Greyhalls.Platform.Physics.Rigidbody>()!.IsKinematic);
        Assert.True(string.IsNullOrEmpty(InventoryFixture.Settings.GetMovableItemGameObjectName()));
        Assert.False(ButtonShown);
        Assert.Null(Manager.lastOutlinedObject); // not while it sinks out of the hands
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/cardbox_drop"));
        host.RunSeconds(1f);
        // The height is replaced by 0 because the box has to end on the floor, wherever the
        // preview hovered; 0.1 m allows for settling during the second of falling.
        Assert.True(Vector3.Distance(spot with { Y = 0f }, box.Transform.Position) < 0.1f, $"the box ended at {box.Transform.Position}");
    }
}
