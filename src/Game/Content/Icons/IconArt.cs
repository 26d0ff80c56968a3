/*
 * Holds the table of icons, with the grey levels and the point helper that the drawing methods
 * share. IconAtlas.Build walks All from first to last, gives each entry a canvas of its own, runs
 * Draw on it, adds the halo if asked and copies the pixels into the first free block of cells. An
 * icon therefore reaches the atlas only through an entry here, and the order of entries decides
 * its place.
 */
using System.Numerics;

namespace Greyhalls.Game.Content.Icons;

/// <summary>The drawing of every icon, in icon units (64 across one cell, y down).</summary>
internal static partial class IconArt
{
    // Grey levels of the flat style: the white body and three shades for details.
    private const float White = 0.97f;
    /// <summary>
    /// CopyTo scales a level to 255 and rounds it, so these shades become the bytes 209, 163 and
    /// 107, and White becomes 247.
    /// </summary>
    private const float Light = 0.82f;
    private const float Grey = 0.64f;
    private const float Dark = 0.42f;

    /// <summary>
    /// Sizes count atlas cells of 64 pixels. The name has to be unique, because Build adds it to a
    /// dictionary that throws on a duplicate key.
    /// </summary>
    internal sealed record Entry(string Name, int CellsWide, int CellsHigh, bool Halo, Action<IconCanvas> Draw);

    public static IReadOnlyList<Entry> All { get; } =
    [
        // The big joystick base first so that it takes an aligned 2x2 block.
        new(IconNames.JoystickBase, 2, 2, false, JoystickBase),
        new(IconNames.WaterBottle, 1, 1, true, WaterBottle),
        new(IconNames.SodaCan, 1, 1, true, SodaCan),
        new(IconNames.CannedFood, 1, 1, true, CannedFood),
        new(IconNames.SnackBar, 1, 1, true, SnackBar),
        new(IconNames.CoffeeCup, 1, 1, true, CoffeeCup),
        new(IconNames.Key, 1, 1, true, Key),
        new(IconNames.AccessCard, 1, 1, true, AccessCard),
        new(IconNames.Screwdriver, 1, 1, true, Screwdriver),
        new(IconNames.Flashlight, 1, 1, true, Flashlight),
        new(IconNames.Pistol, 1, 1, true, Pistol),
        new(IconNames.DuckToy, 1, 1, true, DuckToy),
        new(IconNames.CardboardBox, 1, 1, true, CardboardBox),
        new(IconNames.Walk, 1, 1, true, Walk),
        new(IconNames.Sprint, 1, 1, true, Sprint),
        new(IconNames.StandUp, 1, 1, true, StandUp),
        new(IconNames.Crouch, 1, 1, true, Crouch),
        new(IconNames.Hand, 1, 1, true, Hand),
        new(IconNames.ArrowDown, 1, 1, true, ArrowDown),
        new(IconNames.JoystickKnob, 1, 1, false, JoystickKnob),
        new(IconNames.SlotFrame, 1, 1, false, c => SlotFrame(c, selected: false)),
        new(IconNames.SlotFrameSelected, 1, 1, false, c => SlotFrame(c, selected: true)),
        new(IconNames.SlotHighlight, 1, 1, false, SlotHighlight),
        new(IconNames.Jump, 1, 1, true, Jump),
        new(IconNames.Pause, 1, 1, true, Pause),
        new(IconNames.Inventory, 1, 1, true, Inventory),
        new(IconNames.Close, 1, 1, true, Close),
        new(IconNames.Use, 1, 1, true, Use),
        new(IconNames.Fire, 1, 1, true, Fire),
        new(IconNames.Reset, 1, 1, true, Reset),
        new(IconNames.Settings, 1, 1, true, Settings),
        new(IconNames.Crosshair, 1, 1, true, Crosshair),
    ];

    private static Vector2 P(float x, float y) => new(x, y);
}
