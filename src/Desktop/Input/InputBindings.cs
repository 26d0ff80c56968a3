using Greyhalls.Game.Names;
using Raylib_cs;

namespace Greyhalls.Desktop.Input;

/// <summary>
/// Which keys and pad buttons press which named input buttons and move which axes: the one place to
/// change the desktop controls.
/// </summary>
/// <remarks>
/// A plain binding holds its button while any of its keys is held. A contextual binding, on the press
/// of one of its keys, taps the first of its candidates that an on-screen button of that name offers
/// right now (so Escape closes whichever dialog is open), or its fallback when none is shown.
/// </remarks>
public static class InputBindings
{
    public sealed record KeyBinding(string Button, params KeyboardKey[] Keys);

    public sealed record ContextBinding(KeyboardKey[] Keys, string[] Candidates, string? Fallback);

    public sealed record PadBinding(string Button, params GamepadButton[] Buttons);

    public sealed record PadContextBinding(GamepadButton[] Buttons, string[] Candidates, string? Fallback);

    /// <summary>Buttons the host acts on itself rather than the game.</summary>
    public const string ToggleFullscreen = InputButtons.ToggleFullscreen;
    public const string Screenshot = InputButtons.Screenshot;

    /// <summary>Buttons of the window rather than of the game's interface; they work during scene changes too.</summary>
    public static bool IsWindowButton(string name) => name is ToggleFullscreen or Screenshot;

    public static readonly KeyboardKey[] Right = [KeyboardKey.D, KeyboardKey.Right];
    public static readonly KeyboardKey[] Left = [KeyboardKey.A, KeyboardKey.Left];
    public static readonly KeyboardKey[] Forward = [KeyboardKey.W, KeyboardKey.Up];
    public static readonly KeyboardKey[] Back = [KeyboardKey.S, KeyboardKey.Down];

    public static readonly KeyBinding[] Keys =
    [
        new(InputButtons.Jump, KeyboardKey.Space),
        new(InputButtons.Sprint, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        new(InputButtons.Crouch, KeyboardKey.C, KeyboardKey.LeftControl, KeyboardKey.RightControl),
        new(InputButtons.Inventory, KeyboardKey.Tab, KeyboardKey.I),
        new(InputButtons.DropItem, KeyboardKey.Q),
        new(ToggleFullscreen, KeyboardKey.F11),
        new(Screenshot, KeyboardKey.F12),
    ];

    /// <summary>Closing goes to the innermost dialog first; with none open, Escape pauses.</summary>
    public static readonly string[] CloseOrder =
    [
        // The interstitial card covers everything, dialogs included.
        InputButtons.CloseInterstitial,
        InputButtons.CloseControlsDialog, InputButtons.CloseRateGameDialog, InputButtons.CloseResetLevelDialog, InputButtons.CloseNewGameDialog,
        InputButtons.CloseSettingsDialog, InputButtons.ClosePauseDialog, InputButtons.InventoryClose,
    ];

    /// <summary>Using a selected inventory item comes before picking up what is aimed at.</summary>
    public static readonly string[] UseOrder = [InputButtons.UseItem, InputButtons.PickUp];

    public static readonly ContextBinding[] KeyContexts =
    [
        new([KeyboardKey.Escape], CloseOrder, InputButtons.Pause),
        new([KeyboardKey.E], UseOrder, InputButtons.PickUp),
    ];

    /// <summary>Fired by the left mouse button, only while the cursor is captured.</summary>
    public const string Fire = InputButtons.Fire;

    /// <summary>Pad buttons in play. While the cursor is free the south face button clicks instead of jumping.</summary>
    public static readonly PadBinding[] Pad =
    [
        new(InputButtons.Jump, GamepadButton.RightFaceDown),
        new(InputButtons.Crouch, GamepadButton.RightFaceRight),
        new(InputButtons.Inventory, GamepadButton.RightFaceUp, GamepadButton.MiddleLeft),
        new(InputButtons.Sprint, GamepadButton.LeftThumb),
        new(InputButtons.DropItem, GamepadButton.LeftTrigger1),
        new(Fire, GamepadButton.RightTrigger1, GamepadButton.RightTrigger2),
    ];

    public static readonly PadContextBinding[] PadContexts =
    [
        new([GamepadButton.MiddleRight], CloseOrder, InputButtons.Pause),
        new([GamepadButton.RightFaceLeft], UseOrder, InputButtons.PickUp),
    ];

    /// <summary>The pad's back button while the cursor is free (menus): close the open dialog.</summary>
    public static readonly PadContextBinding PadMenuBack = new([GamepadButton.RightFaceRight], CloseOrder, null);

    // The names of the rebindable actions that are not input buttons (the movement keys make axes).
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";

    /// <summary>The actions a player may give other keys, over the key lists of this table, with their original first keys.</summary>
    public static KeyRebinding.Action[] Rebindable()
    {
        KeyboardKey[] Of(string button) => Array.Find(Keys, b => b.Button == button)!.Keys;
        return
        [
            new(MoveForward, "Move forward", Forward, KeyboardKey.W),
            new(MoveBack, "Move back", Back, KeyboardKey.S),
            new(MoveLeft, "Move left", Left, KeyboardKey.A),
            new(MoveRight, "Move right", Right, KeyboardKey.D),
            new(InputButtons.Jump, "Jump", Of(InputButtons.Jump), KeyboardKey.Space),
            new(InputButtons.Sprint, "Sprint", Of(InputButtons.Sprint), KeyboardKey.LeftShift),
            new(InputButtons.Crouch, "Crouch", Of(InputButtons.Crouch), KeyboardKey.C),
            new(InputButtons.PickUp, "Pick up and use", KeyContexts[1].Keys, KeyboardKey.E),
            new(InputButtons.DropItem, "Drop", Of(InputButtons.DropItem), KeyboardKey.Q),
            new(InputButtons.Inventory, "Inventory", Of(InputButtons.Inventory), KeyboardKey.Tab),
        ];
    }

    /// <summary>The key lists of this table that stay as they are (the window's keys and the menus' Escape).</summary>
    public static KeyboardKey[][] FixedKeys()
    {
        var rebindable = Rebindable().Select(a => a.Keys).ToHashSet();
        var list = new List<KeyboardKey[]>();
        foreach (var b in Keys) if (!rebindable.Contains(b.Keys)) list.Add(b.Keys);
        foreach (var c in KeyContexts) if (!rebindable.Contains(c.Keys)) list.Add(c.Keys);
        return list.ToArray();
    }

    /// <summary>Picks the contextual button to tap: the first candidate on offer, else the fallback.</summary>
    public static string? Resolve(string[] candidates, string? fallback, Func<string, bool> isOffered)
    {
        foreach (var c in candidates)
            if (isOffered(c)) return c;
        return fallback;
    }
}
