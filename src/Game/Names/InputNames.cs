namespace Greyhalls.Game.Names;

/// <summary>The named input axes the game reads.</summary>
public static class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string LookX = "LookX";
    public const string LookY = "LookY";

    /// <summary>Axes that stand for a stick or keys: their value is held within −1..1.</summary>
    public static readonly IReadOnlyList<string> Movement = [Horizontal, Vertical];
}

/// <summary>The named input buttons of play, the inventory and the menus.</summary>
public static class InputButtons
{
    // The player
    public const string Jump = "Jump";
    public const string Sprint = "Sprint";
    public const string Crouch = "Crouch";
    public const string Fire = "Fire";
    public const string BackToMainMenu = "BackToMainMenu";

    // The inventory, pick-up and use
    public const string Inventory = "Inventory";
    public const string InventoryClose = "InventoryClose";
    public const string PickUp = "PickUp";
    public const string UseItem = "UseItem";
    public const string DropItem = "DropItem";

    // Menus and dialogs
    public const string Pause = "Pause";
    public const string ClosePauseDialog = "ClosePauseDialog";
    public const string Settings = "Settings";
    public const string CloseSettingsDialog = "CloseSettingsDialog";
    public const string CloseNewGameDialog = "CloseNewGameDialog";
    public const string CloseResetLevelDialog = "CloseResetLevelDialog";
    public const string CloseRateGameDialog = "CloseRateGameDialog";
    public const string RateGame = "RateGame";

    // The main menu
    public const string NewGame = "NewGame";
    public const string Continue = "Continue";
    public const string ChooseLevel = "ChooseLevel";
    public const string Exit = "Exit";
    public const string StartNewGameConfirmation = "StartNewGameConfirmation";
    public const string JoinDiscord = "JoinDiscord";

    // The settings panel's list of keys
    public const string CloseControlsDialog = "CloseControlsDialog";

    // The desktop window's own: the host acts on these rather than the game
    public const string ToggleFullscreen = "ToggleFullscreen";
    public const string Screenshot = "Screenshot";

    /// <summary>The buttons of getting about: jump, crouch and sprint.</summary>
    public static readonly IReadOnlyList<string> Moves = [Jump, Crouch, Sprint];

    /// <summary>What a random soak player presses: getting about, then the hands and the inventory.</summary>
    public static readonly IReadOnlyList<string> RandomPlay = [.. Moves, Fire, PickUp, UseItem, DropItem, Inventory];

    // The lobby hall's reset-level dialog: confirm.
    public const string ResetLevelProgress = "ResetLevelProgress";

    /// <summary>Closes the interstitial card once its close button shows (Escape, or the pad's back button).</summary>
    public const string CloseInterstitial = "CloseInterstitial";
}
