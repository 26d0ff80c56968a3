using System.Collections;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Game.World;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.Player;

public sealed partial class PlayerController
{
    private const string LOBBY_HALL_OBJECT = "lobby_hall";
    private const string EXIT_LIFT_OBJECT = "LiftExit";
    private const string EXIT_LIFT_BUTTON = "ButtonBaseExit";
    private const string RATE_DIALOG_OBJECT = "Game";

    private static readonly string[] LevelTriggerTags = Enumerable.Range(1, SceneNames.LevelCount)
        .Select(n => Tags.LoadLevelTrigger + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private Routine? levelRideRoutine;

    /// <summary>The level number a "LoadLevelTriggerN" tag leads to, or 0 for any other tag.</summary>
    internal static int LevelOfTrigger(string tag) => Array.IndexOf(LevelTriggerTags, tag) + 1;

    partial void OnLevelTrigger(string tag)
    {
        int n = LevelOfTrigger(tag);
        if (n == 0) return;
        if (n > RateGameDialog.LEVELS_NUMBER_AVAILABLE)
        {
            RecordCompleted(n - 1);
            // The end of what this version offers: written at once, so that a game closed hard in
            // the cabin (or a crash) does not lose the one thing the player came this far for.
            settingsManager.OnSaveGameAndExit(health, stamina, Transform.Position, verticalAngle, horizontalAngle);
            GameObject.Find(RATE_DIALOG_OBJECT)!.GetComponent<RateGameDialog>()!.Show();
            CloseExitLiftBehind();
            return;
        }
        var hall = GameObject.Find(LOBBY_HALL_OBJECT);
        if (hall != null)
        {
            hall.GetComponent<HallLiftsManager>()!.GoToLevel(n);
            return;
        }
        RecordCompleted(n - 1);
        // Stepping out of the cabin and back in while the ride is under way must neither toggle
        // the doors open again under the player nor start a second ride.
        if (levelRideRoutine is { IsRunning: true }) return;
        levelRideRoutine = StartCoroutine(GoToLevelRoutine(ExitLift()!, (SceneNavigationType)(n + 3)));
    }

    private void RecordCompleted(int level)
    {
        var completed = settingsManager.playerData.compleatedLevels ??= new List<string>();
        string name = SceneNames.LevelPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!completed.Contains(name)) completed.Add(name);
    }

    private static Lift? ExitLift() =>
        GameObject.Find(EXIT_LIFT_OBJECT)?.Transform.Find(EXIT_LIFT_BUTTON)?.GameObject.GetComponent<Lift>();

    /// <summary>The ride out of a level: the exit lift closes, then the next scene loads.</summary>
    public IEnumerator GoToLevelRoutine(Lift lift, SceneNavigationType targetLevel) => lift.RideTo(targetLevel);

    /// <summary>
    /// At the end of what this version offers, the exit lift closes behind the player like a ride
    /// that goes nowhere yet. It stays shut for as long as a ride would before leaving, and opens
    /// again once the thank-you dialog is dismissed, so the player is never shut in. A level
    /// without an exit lift (or the lobby hall) only shows the dialog.
    /// </summary>
    private void CloseExitLiftBehind()
    {
        if (GameObject.Find(LOBBY_HALL_OBJECT) != null) return;
        var lift = ExitLift();
        if (lift == null || levelRideRoutine is { IsRunning: true }) return;
        levelRideRoutine = StartCoroutine(EndOfTheLineRoutine(lift, GameObject.Find(RATE_DIALOG_OBJECT)!.GetComponent<RateGameDialog>()!));
    }

    private IEnumerator EndOfTheLineRoutine(Lift lift, RateGameDialog dialog)
    {
        yield return Lift.BeforeClosing;
        while (lift.IsDoorsMoving()) yield return Lift.DoorsPoll;
        if (lift.isOpen) lift.ToggleLift();
        while (lift.IsDoorsMoving()) yield return null;
        yield return Lift.AfterClosing;
        while (dialog.IsShown) yield return null;
        if (!lift.isOpen) lift.ToggleLift();
    }

    // Read by tests.
    internal bool IsRidingOut => levelRideRoutine is { IsRunning: true };
    internal bool IsFallingDown => isFallingDown;
    internal bool IsJumpingOfLadder => isJumpingOfLadder;
}
