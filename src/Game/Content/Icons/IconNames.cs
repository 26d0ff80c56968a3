/*
 * Provides the keys that tie a picture's drawing to its place in the atlas. Entries in IconArt.All
 * carry these constants, IconAtlas.Build files each rectangle under them, and the atlas indexer
 * looks them up by exact, case-sensitive match, throwing when a name is absent. A new constant
 * therefore needs an entry in that table before it can be looked up.
 */
namespace Greyhalls.Game.Content.Icons;

/// <summary>Names of the pictures in the icon atlas.</summary>
public static class IconNames
{
    // Items.
    public const string WaterBottle = "water_bottle";
    public const string SodaCan = "soda_can";
    public const string CannedFood = "canned_food";
    public const string SnackBar = "snack_bar";
    public const string CoffeeCup = "coffee_cup";
    public const string Key = "key";
    public const string AccessCard = "access_card";
    public const string Screwdriver = "screwdriver";
    public const string Flashlight = "flashlight";
    public const string Pistol = "pistol";
    public const string DuckToy = "duck_toy";
    public const string CardboardBox = "cardboard_box";

    // Button pictures the player and inventory code take from the atlas by these exact names.
    public const string Walk = "walk";
    public const string Sprint = "sprint";
    public const string StandUp = "stand_up";
    public const string Crouch = "crouch";
    public const string Hand = "hand";
    public const string ArrowDown = "arrow_down";

    // Other controls and panels.
    public const string JoystickBase = "joystick_base";
    public const string JoystickKnob = "joystick_knob";
    public const string SlotFrame = "slot_frame";
    public const string SlotFrameSelected = "slot_frame_selected";
    public const string Jump = "jump";
    public const string Pause = "pause";
    public const string Inventory = "inventory";
    public const string Close = "close";
    public const string Use = "use";
    public const string Fire = "fire";
    public const string Reset = "reset";
    public const string Settings = "settings";
    public const string Crosshair = "crosshair";
    public const string SlotHighlight = "slot_highlight";

    /// <summary>
    /// The three lists group the constants by use, and each constant belongs to exactly one of
    /// them. A new name has to be added to its list by hand.
    /// </summary>
    public static IReadOnlyList<string> Items { get; } =
        [WaterBottle, SodaCan, CannedFood, SnackBar, CoffeeCup, Key, AccessCard, Screwdriver, Flashlight, Pistol, DuckToy, CardboardBox];

    public static IReadOnlyList<string> ButtonSprites { get; } = [Walk, Sprint, StandUp, Crouch, Hand, ArrowDown];

    /// <summary>
    /// The order here has no effect on the atlas, which is packed in the order of IconArt.All;
    /// there the joystick base comes first.
    /// </summary>
    public static IReadOnlyList<string> Controls { get; } =
        [JoystickBase, JoystickKnob, SlotFrame, SlotFrameSelected, Jump, Pause, Inventory, Close, Use, Fire, Reset, Settings, Crosshair, SlotHighlight];
}
