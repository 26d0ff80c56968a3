/*
 * Drives the lobby hall's lifts in a headless host, from the locks set by saved progress to the
 * ride that loads a level. Hall writes the save, loads the scene and hands the running host to the
 * test, which disposes it. Tests then act through the HallLiftsManager, a lift or a panel, or move
 * the player into a cabin, and let simulated time pass before checking doors, sounds and the
 * active scene. The waits matter, because doors and departures take time.
 */
using Greyhalls.Game.Names;
using System.Numerics;
using Greyhalls.Game.Flow;
using Greyhalls.Game.World;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.World;

/// <summary>The real lobby hall: its eight lifts and panels, their locks, and the rides to the levels.</summary>
public sealed class HallLiftsManagerTests
{
    /// <summary>
    /// The save has to be on disk before the scene loads, as the locks are expected to follow it.
    /// With no arguments the list is empty and only lift one is unlocked.
    /// </summary>
    private static HeadlessHost Hall(params string[] completed)
    {
        var host = GameFixture.Game();
        // Names are quoted without escaping, so they must be plain: Level1 and Level3 give
        // "Level1","Level3".
        string list = string.Join(",", completed.Select(c => "\"" + c + "\""));
        File.WriteAllText(Path.Combine(host.DataFolder, "PlayerData.json"), "{\"health\":100,\"stamina\":100,\"compleatedLevels\":[" + list + "]}");
        host.LoadScene(SceneNames.LobbyHall);
        host.Run(2);
        return host;
    }

    /// <summary>
    /// Looked up afresh at each use, so it needs the hall to be the loaded scene.
    /// </summary>
    private static HallLiftsManager Manager => GameObject.Find("lobby_hall")!.GetComponent<HallLiftsManager>()!;

    private static SceneChangeController SceneChange => GameObject.FindWithTag(Tags.Game)!.GetComponent<SceneChangeController>()!;

    [Theory]
    [InlineData(new string[0], new[] { 1 })]
    [InlineData(new[] { "Level1", "Level3" }, new[] { 1, 2, 4 })]
    [InlineData(new[] { "Level7", "Level8" }, new[] { 1, 8 })]
    [InlineData(new[] { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7" }, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Level_one_is_always_open_and_level_n_plus_one_once_level_n_is_completed(string[] completed, int[] unlocked)
    {
        using var host = Hall(completed);
        var m = Manager;
        for (int n = 1; n <= 8; n++)
        {
            // With Level1 and Level3 completed, lift 3 must stay locked while 4 is open: each
            // level unlocks just its successor. Level8 has no successor here and adds nothing.
            bool open = unlocked.Contains(n);
            Assert.Equal(!open, m.LiftOf(n).isLevelLocked);
            Assert.Equal(!open, m.PanelOf(n).isLevelLocked);
            Assert.Equal(n, m.PanelOf(n).levelNumber);
        }
    }

    [Fact]
    public void Opening_one_lift_closes_the_one_standing_open()
    {
        using var host = Hall();
        var m = Manager;
        // Nothing is completed, so lifts 5 and 2 are both level-locked; ToggleLift opens them all
        // the same.
        m.LiftOf(5).ToggleLift();
        host.RunSeconds(2.6f);
        Assert.True(m.LiftOf(5).isOpen);
        m.LiftOf(2).ToggleLift();
        // A single step is enough to show that lift 5 starts closing at once, not after lift 2 has
        // finished opening.
        host.Step();
        Assert.True(m.LiftOf(5).IsDoorsMoving(), "lift 5 did not start closing as lift 2 started opening");
        host.RunSeconds(2.6f);
        Assert.True(m.LiftOf(2).isOpen);
        Assert.False(m.LiftOf(5).isOpen);
        Assert.All(Enumerable.Range(1, 8).Where(n => n != 2), n => Assert.False(m.LiftOf(n).isOpen));
    }

    [Fact]
    public void Stepping_into_a_lift_closes_it_after_half_a_second_and_leaves_for_its_level_after_the_doors_have_had_a_second_and_a_half()
    {
        using var host = Hall("Level3");
        var m = Manager;
        var lift = m.LiftOf(4);
        // Skips the opening travel, so the ride's timing starts from doors already open.
        lift.OpenDoorsInstantly();
        m.GoToLevel(4);
        LiftFixture.RideLeavesFor(host, lift, SceneNames.Level4);
    }

    [Fact]
    public void The_player_entering_lift_one_rides_to_level_one_without_recording_anything_and_coming_back_in_does_not_reopen_the_doors()
    {
        using var host = Hall();
        var m = Manager;
        var lift = m.LiftOf(1);
        lift.OpenDoorsInstantly();
        var player = PlayerFixture.Player;
        var cabin = GameObject.Find("LevelTrigger_Lift1")!.Transform.Position;
        // Far enough to the side to be out of the cabin's trigger, so the second move into the
        // cabin counts as a new entry.
        var landing = lift.Transform.Position + new Vector3(1.5f, 0f, 0f);
        player.Transform.Position = cabin with { Y = 0.95f };
        // Shorter than the half second before the doors close, so the ride is seen to begin ahead
        // of any door movement.
        host.RunSeconds(0.3f);
        Assert.True(m.IsRiding);
        // Out of the cabin's trigger and back in while the ride is under way.
        player.Transform.Position = landing with { Y = 0.95f };
        host.RunSeconds(0.2f);
        player.Transform.Position = cabin with { Y = 0.95f };
        host.RunSeconds(0.3f);
        Assert.True(lift.IsDoorsMoving());
        // Until the doors have shut and the hall is about to give way to the level.
        host.RunSeconds(2.9f);
        // By now 3.7 s have passed since the first entry (0.3 + 0.2 + 0.3 + 2.9), and the hall is
        // still the active scene.
        Assert.Equal("LobbyHall", host.Engine.ActiveSceneName);
        // One closing sound and no opening one show that the second entry neither restarted the
        // closing nor reopened the doors.
        Assert.Equal(1, LiftFixture.Output(host).StartedCountOf("Sound/lift_doors_close"));
        Assert.Equal(0, LiftFixture.Output(host).StartedCountOf("Sound/lift_doors_open"));
        Assert.False(lift.isOpen);
        var settings = GameObject.FindWithTag(Tags.Game)!.GetComponent<Greyhalls.Game.Persistence.SettingsManager>()!;
        // Read before the scene changes, while the hall's own settings object can still be found.
        Assert.Empty(settings.playerData.compleatedLevels);
        Assert.True(host.RunUntil(() => host.Engine.ActiveSceneName == SceneNames.Level1, 600));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_level_number_outside_one_to_eight_starts_no_ride(int level)
    {
        using var host = Hall();
        Manager.GoToLevel(level);
        Assert.False(Manager.IsRiding);
        // A ride leaves only after a delay, so time must pass before the absence of a departure
        // means anything.
        host.RunSeconds(3f);
        Assert.False(SceneChange.IsLeaving);
    }

    [Fact]
    public void The_hall_has_its_own_ambience()
    {
        using var host = Hall();
        Assert.Contains(LiftFixture.Output(host).ActiveVoices(), v => v.Clip.Name == "Sound/ambience_lift_hall" && v.Loop);
    }

    [Fact]
    public void A_locked_panel_refuses_and_an_unlocked_one_offers_its_level_to_the_reset_dialog()
    {
        using var host = Hall("Level1");
        // The hall's reset-level dialog is the inventory's.
        var inventory = GameObject.FindObjectOfType<Greyhalls.Game.Inventory.InventoryManager>()!;
        // The refusal comes first, while the dialog is still closed; after panel 2 has opened it,
        // the check would prove nothing.
        Assert.False(Manager.PanelOf(3).Use());
        Assert.False(inventory.resetLevelDialog!.ActiveSelf);
        Assert.True(Manager.PanelOf(2).Use());
        Assert.True(inventory.resetLevelDialog.ActiveSelf);
        Assert.Equal(2, inventory.resetLevelNumber);
    }
}
