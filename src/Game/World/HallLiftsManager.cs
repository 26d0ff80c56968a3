using System.Collections;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

/// <summary>
/// The lobby hall's eight lifts, lift n leading to level n: which of them (and of their reset
/// panels) can be used, at most one of them open at a time, and the ride from a lift to its level.
/// </summary>
/// <remarks>
/// Lives on the scene object named "lobby_hall", by which the player finds it. Lock flags start
/// set on every visit and are cleared one frame after scene start from the player record's completed
/// levels: level 1 always, level n + 1 once "Leveln" is recorded. Nothing of the hall's own is saved.
/// </remarks>
public sealed class HallLiftsManager : Component
{
    public Lift levelLift1 = null!, levelLift2 = null!, levelLift3 = null!, levelLift4 = null!;
    public Lift levelLift5 = null!, levelLift6 = null!, levelLift7 = null!, levelLift8 = null!;
    public ResetLevelPanel resetLevelPanel1 = null!, resetLevelPanel2 = null!, resetLevelPanel3 = null!, resetLevelPanel4 = null!;
    public ResetLevelPanel resetLevelPanel5 = null!, resetLevelPanel6 = null!, resetLevelPanel7 = null!, resetLevelPanel8 = null!;
    private SettingsManager settingsManager = null!;
    private Routine? rideRoutine;

    protected override void Start()
    {
        settingsManager = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        for (int n = 1; n <= SceneNames.LevelCount; n++) LiftOf(n).SetHallLiftsManager(this);
        StartCoroutine(ExecuteAfterAllStarts());
        SoundManager.instance?.PlayLiftsHallAmbienceSound();
    }

    private IEnumerator ExecuteAfterAllStarts()
    {
        yield return null;
        levelLift1.isLevelLocked = false;
        resetLevelPanel1.isLevelLocked = false;
        var completed = settingsManager.playerData.compleatedLevels;
        for (int k = 1; k < SceneNames.LevelCount; k++)
        {
            if (completed == null || !completed.Contains(SceneNames.Level(k))) continue;
            LiftOf(k + 1).isLevelLocked = false;
            PanelOf(k + 1).isLevelLocked = false;
        }
    }

    /// <summary>A hall lift's doors started to open: every other hall lift that is open or moving closes.</summary>
    public void OnLiftDoorsStartOpening(string liftName)
    {
        for (int n = 1; n <= SceneNames.LevelCount; n++)
        {
            var lift = LiftOf(n);
            if (lift.Transform.Parent!.GameObject.Name == liftName) continue;
            if (lift.isOpen || lift.IsDoorsMoving()) lift.CloseLiftDoors();
        }
    }

    /// <summary>
    /// The player stepped into lift <paramref name="levelNumber"/>: it closes and the level loads.
    /// A number outside 1 to 8 does nothing, and so does a second request while a ride is under way
    /// (stepping out of the cabin's trigger and back in must not toggle the doors open again).
    /// </summary>
    public void GoToLevel(int levelNumber)
    {
        if (levelNumber < 1 || levelNumber > SceneNames.LevelCount) return;
        if (rideRoutine is { IsRunning: true }) return;
        rideRoutine = StartCoroutine(LiftOf(levelNumber).RideTo((SceneNavigationType)(levelNumber + 3)));
    }


    /// <summary>True while a lift is carrying the player to a level.</summary>
    public bool IsRiding => rideRoutine is { IsRunning: true };

    public Lift LiftOf(int n) => n switch
    {
        1 => levelLift1, 2 => levelLift2, 3 => levelLift3, 4 => levelLift4,
        5 => levelLift5, 6 => levelLift6, 7 => levelLift7, 8 => levelLift8,
        _ => throw new ArgumentOutOfRangeException(nameof(n), n, "the hall's lifts are numbered 1 to 8"),
    };

    public ResetLevelPanel PanelOf(int n) => n switch
    {
        1 => resetLevelPanel1, 2 => resetLevelPanel2, 3 => resetLevelPanel3, 4 => resetLevelPanel4,
        5 => resetLevelPanel5, 6 => resetLevelPanel6, 7 => resetLevelPanel7, 8 => resetLevelPanel8,
        _ => throw new ArgumentOutOfRangeException(nameof(n), n, "the hall's panels are numbered 1 to 8"),
    };
}
