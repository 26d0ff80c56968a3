/*
 * Plays the first level's opening sequence on a headless host and checks who has control before,
 * during and after it. Level1 starts the game and loads the level, optionally with the intro
 * marked as seen, and the small lookups below then find the intro, lift and player in the running
 * scene. Tests advance game time in frames or seconds and read objects, started sounds and save
 * files. Further tests cover what can cut across the sequence, namely quitting, the inventory and
 * the pause dialog, and one runs its camera motion routine alone.
 */
using System.Numerics;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.World;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Platform.UI;
using Greyhalls.Tests.Platform;

namespace Greyhalls.Tests.Game.Flow;

public sealed class IntroCutSceneTests
{
    /// <summary>The sequence's waits and motions add up to about 27 s.</summary>
    private const float SequenceSeconds = 27.3f;

    /// <summary>
    /// Used as a set: the order is not checked, only whether each sound was started at least once.
    /// </summary>
    private static readonly string[] SequenceSounds =
    [
        "Sound/lift_moving", "Sound/coffee_sip", "Sound/lift_falling", "Sound/lift_falling_scream", "Sound/lift_signal",
        "Sound/what", "Sound/fall_down_on_floor", "Sound/ambience_light", "Sound/oh_god_where_im",
    ];

    /// <summary>
    /// This and the lookups below search the scene on each use, so they stay right when a test
    /// loads another scene or starts another host.
    /// </summary>
    private static IntroCutScene Intro => GameObject.FindObjectOfType<IntroCutScene>()!;

    private static Lift EntryLift => GameObject.Find(IntroCutScene.LIFT_ENTER)!.GetComponentInChildren<Lift>()!;

    /// <summary>
    /// Null while the intro runs, because the lookup by tag finds no player then.
    /// </summary>
    private static GameObject? Player => GameObject.FindWithTag(Tags.Player);

    private static SilentAudioOutput Output(HeadlessHost host) => (SilentAudioOutput)host.Engine.Audio.Output;

    /// <summary>
    /// Gathers the children of every canvas with this name, not just the first, since a scene may
    /// hold several. Hidden children are included, and callers filter on ActiveSelf.
    /// </summary>
    private static IEnumerable<GameObject> CanvasChildren() =>
        GameObject.FindObjectsOfType<Canvas>().Where(c => c.GameObject.Name == IntroCutScene.CANVAS)
            .SelectMany(c => c.Transform.Children).Select(c => c.GameObject);

    private static HeadlessHost Level1(string? dataFolder = null, bool introSeen = false)
    {
        var host = GameFixture.Game(dataFolder);
        // The mark has to be set before the scene loads, because the level decides on its intro
        // from it.
        if (introSeen) host.IntroSeen();
        host.LoadScene(SceneNames.Level1);
        return host;
    }

    [Fact]
    public void With_the_intro_seen_the_player_has_control_from_the_start_and_only_the_ambience_starts()
    {
        using var host = Level1(introSeen: true);
        // The shown children and the camera's pose are noted before time runs, so the later
        // comparison proves that the intro changed neither.
        var shown = CanvasChildren().Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        var camera = Intro.cutSceneCamera.Transform;
        var (cameraAt, cameraTurned) = (camera.Position, camera.Rotation);
        host.RunSeconds(3f);

        Assert.True(Player != null && Player.ActiveSelf);
        Assert.False(Intro.cutSceneCamera.ActiveSelf);
        Assert.Equal((cameraAt, cameraTurned), (camera.Position, camera.Rotation));
        Assert.False(Intro.IsPlaying);
        Assert.Equal(shown, CanvasChildren().Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.True(EntryLift.isOpen);                 // as built: nobody closed it for a ride
        Assert.Equal("1", EntryLift.InsideSignText);   // and no floor count runs
        var started = SequenceSounds.Where(s => Output(host).StartedCountOf(s) > 0);
        Assert.Equal(["Sound/ambience_light"], started);
        Assert.Contains(SoundManagerSources(), s => s.IsPlaying && s.Loop && s.Clip!.Name == "Sound/ambience_light");
    }

    private static IEnumerable<AudioSource> SoundManagerSources() => Greyhalls.Game.Audio.SoundManager.instance!.AudioSources;

    [Theory]
    [InlineData(null)]
    // A save from before the intro existed: the body stands where it was left, and the intro ends there.
    [InlineData("{\"lastPlayerPosition\":{\"posX\":8.75,\"posY\":0.95,\"posZ\":3.75,\"verticalAngle\":0,\"horizontalAngle\":90}}")]
    public void The_intro_rides_down_falls_and_hands_over_with_only_the_play_containers_shown(string? levelJson)
    {
        var host = GameFixture.Game();
        // The level file goes into the host's own folder, so the host must exist first, and the
        // scene load that reads the file must come after.
        if (levelJson != null) File.WriteAllText(Path.Combine(host.DataFolder, "Level1.json"), levelJson);
        host.LoadScene(SceneNames.Level1);
        using var _ = host;
        // Stray panels show that every child but the four stays hidden, also on a "Canvas" of its
        // own, as a piece of the interface built apart makes one.
        UiFactory.CreateElement("StrayPanel", GameObject.Find(IntroCutScene.CANVAS)!.Transform);
        UiFactory.CreateElement("StrayPanelApart", UiFactory.CreateCanvas(IntroCutScene.CANVAS).Transform);
        host.Run(3);

        // The ride: no body, no interface, the cut-scene camera in the closed cabin.
        Assert.True(Intro.IsPlaying);
        Assert.Null(Player);
        Assert.True(Intro.cutSceneCamera.ActiveSelf);
        Assert.Same(Intro.cutSceneCamera.GetComponent<Camera>(), Camera.Main);
        Assert.All(CanvasChildren(), c => Assert.False(c.ActiveSelf, c.Name));
        Assert.False(EntryLift.isOpen);
        // The count starts at 18 in the ride, while a level without the intro shows 1.
        Assert.Equal("18", EntryLift.InsideSignText);

        // The two runs bracket the end: after about 25.8 s the sequence must still be playing, and
        // after about 27.8 s it must be over.
        host.RunSeconds(SequenceSeconds - 1.5f);
        Assert.True(Intro.IsPlaying, "the sequence ended early");
        host.RunSeconds(2f);

        Assert.False(Intro.IsPlaying);
        Assert.True(Player != null && Player.ActiveSelf);
        Assert.False(Intro.cutSceneCamera.ActiveSelf);
        // Both sides are sorted because only the membership counts. Equality also fails if one of
        // the stray panels is shown.
        Assert.Equal(IntroCutScene.PlayContainers.Order(), CanvasChildren().Where(c => c.ActiveSelf).Select(c => c.Name).Order());
        Assert.True(EntryLift.isOpen); // forced open
        Assert.All(SequenceSounds, s => Assert.True(Output(host).StartedCountOf(s) > 0, s));
        var settings = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        Assert.True(settings.playerData.introSceneShowed);
        Assert.Equal(100, Player.GetComponent<Greyhalls.Game.Player.PlayerController>()!.health);

        // Control is handed over where the last shot ended, so the view does not jump.
        var eye = Camera.Main!.Transform;
        var end = GameObject.Find(IntroCutScene.INTRO_SCENE + "/Point7")!.Transform;
        Assert.True(Vector3.Distance(eye.Position, end.Position) < 0.1f, $"the view jumps from {end.Position} to {eye.Position}");
        Assert.True(Rotations.Angle(eye.Rotation, end.Rotation) < 2f);
        // The fade panel is left as scene changes need it: shown and clear, so a later death fades.
        var fade = GameObject.Find("FadeInPanel");
        Assert.True(fade != null && fade.GetComponent<CanvasGroup>()!.Alpha == 0f);
        // The cup fell to the floor beside the lift, not through it.
        var cup = GameObject.Find(IntroCutScene.INTRO_SCENE + "/" + IntroCutScene.COFFEE_CUP)!.Transform.Position;
        Assert.InRange(cup.Y, -0.05f, 0.3f);
        Assert.True(Mathx.HorizontalDistance(cup, EntryLift.Transform.Position) < 2.5f);
    }

    [Fact]
    public void Quitting_before_the_next_save_plays_the_intro_again_and_a_save_after_it_does_not()
    {
        // Three hosts in turn share this folder as one installation would, and the random name
        // keeps test runs apart.
        string folder = Path.Combine(Path.GetTempPath(), "greyhalls-intro-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second opens the same folder. It has
            // seen the whole intro, but nothing has been saved by then.
            using (var first = Level1(folder))
            {
                first.RunSeconds(SequenceSeconds + 1f);
                Assert.False(Intro.IsPlaying);
            } // quit without a save moment
            using (var second = Level1(folder))
            {
                second.Run(3);
                Assert.True(Intro.IsPlaying);
                second.RunSeconds(SequenceSeconds + 1f);
                second.Engine.SetPaused(true); // leaving the game saves
                Assert.True(SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(folder, SaveFiles.PLAYER_DATA_FILE_NAME))).introSceneShowed);
            }
            // Declared inside the try block, so this host is disposed before the finally block
            // deletes its folder.
            using var third = Level1(folder);
            third.Run(3);
            Assert.False(Intro.IsPlaying);
            Assert.True(Player != null && Player.ActiveSelf);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void An_inventory_opened_in_the_first_frame_is_closed_as_the_intro_starts_so_the_ride_goes_on()
    {
        using var host = Level1();
        var inventory = GameObject.FindObjectOfType<Greyhalls.Game.Inventory.InventoryManager>()!;
        // The tap is queued before the first frame, so the inventory opens just as the intro
        // starts. The log line checked below proves that it did open, as a closed inventory alone
        // would also fit a tap that was lost.
        host.Input.Tap(InputButtons.Inventory);
        host.Run(3);
        Assert.Contains(host.Engine.Log.Lines, l => l.StartsWith("ZVEK: Inventory opened", StringComparison.Ordinal));
        Assert.True(Intro.IsPlaying);
        Assert.False(inventory.isOpened);
        // The ride's waits run on scaled time, so a scale left at 0 would hold it.
        Assert.Equal(1f, Time.TimeScale);
        host.RunSeconds(3f);
        Assert.NotEqual("18", EntryLift.InsideSignText); // the count goes on falling
    }

    [Fact]
    public void Save_and_quit_from_the_pause_dialog_during_the_intro_leaves_for_the_menu_saving_nothing()
    {
        using var host = Level1();
        host.RunSeconds(5f);
        host.Input.Tap(InputButtons.Pause);
        host.Run(2);
        Assert.Equal(0f, Time.TimeScale);
        host.Input.Tap(InputButtons.BackToMainMenu);
        host.Run(2);
        // The scale must be back at 1 when the dialog is left, or the menu would start with time
        // stopped.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(host.RunUntil(() => host.Engine.ActiveSceneName == SceneNames.MainMenu, 600));
        // The new host began without a player file, so its absence shows that leaving saved
        // nothing, and the intro will play again.
        Assert.False(File.Exists(Path.Combine(host.DataFolder, SaveFiles.PLAYER_DATA_FILE_NAME)));
    }

    /// <summary>
    /// The fraction follows t * t * (3 - 2t), with t the elapsed part of the duration cut to 1. At
    /// t = 0.25 this is 0.0625 * 2.5 = 0.15625, and at 0.75 it is 0.5625 * 1.5 = 0.84375. In the
    /// first row one frame of 0.1 s overshoots the 0.05 s duration, so t is cut and the target is
    /// reached at once.
    /// </summary>
    [Theory]
    // duration, frame time, then the eased fraction shown in each frame from the routine's first
    [InlineData(0.05f, 0.1f, new[] { 0f, 1f })]
    [InlineData(1f, 0.25f, new[] { 0f, 0.15625f, 0.5f, 0.84375f, 1f })]
    public void RotateAndMoveOverTime_eases_from_the_start_pose_and_ends_exactly_on_the_target(float duration, float dt, float[] expected)
    {
        Transform moved = null!;
        Host owner = null!;
        using var host = CoreFixture.Scene(() =>
        {
            var go = new GameObject("Moved");
            moved = go.Transform;
            owner = go.AddComponent<Host>();
        });
        var from = Rotations.Euler(0f, 10f, 0f);
        var to = Rotations.Euler(30f, 100f, 20f);
        var start = new Vector3(1f, 2f, 3f);
        var target = new Vector3(4f, -2f, 9.5f);
        // The object is turned to 200 degrees, unlike the start rotation of 10 passed in. Frame 0
        // thus shows that the rotation starts from the argument, while the position starts from
        // where the object stands.
        moved.SetPositionAndRotation(start, Rotations.Euler(0f, 200f, 0f));

        // Started inside a frame of that length, as the intro's own steps start it.
        var routine = owner.StartCoroutine(InTheNextFrame(IntroCutScene.RotateAndMoveOverTime(moved, from, to, target, duration)));
        for (int i = 0; i < expected.Length; i++)
        {
            host.Step(dt);
            float s = expected[i];
            Assert.True(Vector3.Distance(Vector3.Lerp(start, target, s), moved.Position) < 1e-4f, $"frame {i}: {moved.Position}");
            Assert.True(Rotations.Angle(Rotations.Slerp(from, to, s), moved.Rotation) < 0.05f, $"frame {i}");
        }
        Assert.Equal(target, moved.Position); // exactly, not nearly
        Assert.Equal(to, moved.Rotation);
        // The routine must finish in the very frame that shows the target, without an extra frame
        // of waiting.
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Waits one frame and then runs the body to its end, so the body's first pose appears in the
    /// first step of the test. The outer routine counts as running until the body is done.
    /// </summary>
    private static System.Collections.IEnumerator InTheNextFrame(System.Collections.IEnumerator body)
    {
        yield return null;
        yield return body;
    }
}
