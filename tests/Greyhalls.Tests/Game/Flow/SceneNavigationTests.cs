/*
 * Checks where each kind of navigation leads and how the change of scene plays out: fade to black,
 * message, load, and fade in. The destination and progress rules are tested as plain function
 * calls. The rest runs between two small rooms, each with its managers, fade panel and event
 * system, where GoToScene starts the leave and the following frames carry it through. Frame times
 * are passed explicitly, because the fades and the waiting depend on elapsed time.
 */
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Flow;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;
using Greyhalls.Game.Names;

namespace Greyhalls.Tests.Game.Flow;

public sealed class SceneNavigationTests
{
    private static Greyhalls.Platform.Hosting.HeadlessHost TwoRooms()
    {
        // The marker object has no behaviour; finding it by name tells which room is loaded.
        static void Room(string marker)
        {
            new GameObject(marker);
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            Greyhalls.Platform.UI.UiFactory.CreateEventSystem();
        }
        // The second room is registered under a real level's name, after the game's own scenes, so
        // going to LEVEL3 lands in this small room.
        var host = GameFixture.With(("RoomA", () => Room("InA")), ("Level3", () => Room("InLevel3")));
        host.LoadScene("RoomA");
        return host;
    }

    private static SceneChangeController Controller() => GameObject.FindWithTag(Tags.Game)!.GetComponent<SceneChangeController>()!;

    /// <summary>
    /// The current scene is "Level5" and the last played one "Level2" throughout, so the scene
    /// column shows which of the two a type uses. The last column says whether the destination is
    /// to be remembered.
    /// </summary>
    [Theory]
    [InlineData(SceneNavigationType.BACK_TO_MAIN_MENU, "MainMenu", "Welcome back to reality...", false)]
    [InlineData(SceneNavigationType.RESTART_CURRENT_SCENE, "Level5", "You have lost your mind...", false)]
    [InlineData(SceneNavigationType.LAST_PLAYED_SCENE, "Level2", "You have clipped into the greyhalls...", false)]
    [InlineData(SceneNavigationType.CHOOSE_LEVEL, "LobbyHall", "", false)]
    [InlineData(SceneNavigationType.LEVEL1, "Level1", "Welcome to Level 1...", true)]
    [InlineData(SceneNavigationType.LEVEL8, "Level8", "Welcome to Level 8...", true)]
    public void Destinations_and_their_messages(SceneNavigationType type, string scene, string message, bool remember)
    {
        using var host = GameFixture.Game();
        Assert.Equal((scene, message, remember), SceneChangeController.Destination(type, "Level5", "Level2", host.Engine.Scenes));
    }

    [Fact]
    public void A_remembered_scene_the_game_does_not_have_falls_back_to_the_first_level()
    {
        using var host = GameFixture.Game();
        // "Level99" is not among the registered scenes, so the stored name is passed over.
        Assert.Equal("Level1", SceneChangeController.Destination(SceneNavigationType.LAST_PLAYED_SCENE, "MainMenu", "Level99", host.Engine.Scenes).Scene);
    }

    /// <summary>
    /// A held load stops at 0.9, so progress is measured against that: 0.45 / 0.9 gives 50%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.45f, "50%")]
    [InlineData(0.9f, "100%")]
    public void Progress_reads_the_held_load_as_one_hundred_percent(float progress, string text) =>
        Assert.Equal(text, SceneChangeController.ProgressText(progress));

    [Fact]
    public void Fade_in_ends_at_exactly_zero_whatever_the_frame_times()
    {
        using var host = TwoRooms();
        var panel = GameObject.Find("FadeInPanel")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, panel.Alpha);
        host.Run(2, 0.13f); // the routine's first step ran at scene start, with no frame time yet
        // Two frames ran but only one counts: 1 - 0.13 / 0.5 = 0.74.
        Assert.Equal(1f - 0.13f / 0.5f, panel.Alpha, 4);
        // Five more frames bring the counted time to 0.78 s, well past the 0.5 s fade. The step
        // does not divide the fade evenly, so an exact 0 needs the last value to be clamped.
        host.Run(5, 0.13f);
        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void Leaving_fades_to_exactly_one_shows_the_override_holds_the_message_and_remembers_levels_only()
    {
        using var host = TwoRooms();
        // Lets the room's own fade in finish, so that the alpha measured later belongs to the
        // leave.
        host.Run(40);
        var c = Controller();
        c.GoToScene(SceneNavigationType.LEVEL3, "Override!");
        var panel = GameObject.Find("FadeInPanel")!.GetComponent<CanvasGroup>()!;
        var events = GameObject.FindObjectOfType<EventSystem>()!;
        host.Step(0.07f);
        Assert.False(events.Enabled); // no interface input while leaving
        host.Run(10, 0.07f); // past the 0.5 s fade
        Assert.Equal(1f, panel.Alpha);
        var message = GameObject.Find("FadeInPanel/InfoMessage")!.GetComponent<Label>()!;
        Assert.Equal("Override!", message.Text);
        Assert.True(message.GameObject.ActiveSelf);
        // Already stored while the old room is still loaded, not on arrival.
        Assert.Equal("Level3", host.Engine.Preferences.GetString("LastPlayedSceneName"));
        Assert.EndsWith("%", GameObject.Find("FadeInPanel/LoadingProgress")!.GetComponent<Label>()!.Text);
        Assert.NotNull(GameObject.Find("InA")); // the message is held for its time
        // Waits up to 200 frames of 0.05 s, 10 s in all. Running out of frames does not fail by
        // itself, so the marker is asserted next.
        host.RunUntil(() => GameObject.Find("InLevel3") != null, 200, 0.05f);
        Assert.NotNull(GameObject.Find("InLevel3"));
        Assert.Equal("Level3", host.Engine.ActiveSceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_leave_while_time_stands_still_arrives_and_the_next_scene_runs(bool frozenAfterTheRequest)
    {
        using var host = TwoRooms();
        host.Run(40);
        // The inventory freezes time; the player dies in the same frame (or it is opened as the leave begins).
        if (!frozenAfterTheRequest) Greyhalls.Platform.Timing.Time.TimeScale = 0f;
        // Time is frozen on either side of this call. Unfreezing once at the start of the request
        // would pass the first case but leave the second stuck.
        Controller().GoToScene(SceneNavigationType.LEVEL3, null);
        if (frozenAfterTheRequest) Greyhalls.Platform.Timing.Time.TimeScale = 0f;
        host.RunUntil(() => GameObject.Find("InLevel3") != null, 400, 0.05f);
        Assert.NotNull(GameObject.Find("InLevel3"));
        host.Run(20, 0.05f);
        // The new scene must run at normal speed. The 20 frames before this make 1 s, enough for
        // the 0.5 s fade in.
        Assert.Equal(1f, Greyhalls.Platform.Timing.Time.TimeScale);
        Assert.Equal(0f, GameObject.Find("FadeInPanel")!.GetComponent<CanvasGroup>()!.Alpha); // the fade in lifted
    }

    [Theory]
    [InlineData(SceneNavigationType.RESTART_CURRENT_SCENE)]
    [InlineData(SceneNavigationType.CHOOSE_LEVEL)]
    public void Restart_and_the_lobby_do_not_change_the_last_played_level(SceneNavigationType type)
    {
        using var host = TwoRooms();
        // A known value is planted first, so any write made during the leave would show.
        host.Engine.Preferences.SetString("LastPlayedSceneName", "Level2");
        Controller().GoToScene(type, null);
        // 10 s of frames, enough to take the leave past the moment when a level would be
        // remembered.
        host.Run(200, 0.05f);
        Assert.Equal("Level2", host.Engine.Preferences.GetString("LastPlayedSceneName"));
    }
}
