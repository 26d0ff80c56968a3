/*
 * Drives one switch and its three hidden platforms through a headless scene, checking the easing,
 * the rise and sink, the level record and the sounds. Room loads the scene and runs two frames; a
 * test then toggles the switch and steps the host until the movement is over. The lookup
 * properties search the live scene at each use, so after a reload they give the new objects, not
 * the old ones. Heights must be copied out before more frames run, because the transforms go on
 * moving.
 */
using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.World;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.World;

public sealed class PlatformsSwitchTests
{
    private const string Scene = "PlatformsRoom";

    /// <summary>
    /// The index ties the arrays together: entry i builds Platform_T followed by i, and the tests
    /// compare it with Platforms[i], so the order must stay the same.
    /// </summary>
    private static readonly Vector3[] Hidden = [new(1f, -5f, 2f), new(2.5f, -5f, 2f), new(4f, -5f, 2.3f)];

    /// <summary>
    /// Given a host, it loads the scene again in that one, so the saved record and the sound counts
    /// carry over from the first visit.
    /// </summary>
    private static HeadlessHost Room(HeadlessHost? reuse = null)
    {
        var host = reuse ?? GameFixture.With((Scene, () =>
        {
            GameFixture.FloorWithManagers();
            var platforms = Hidden.Select((p, i) => SceneKit.RisingPlatform("Platform_T" + i, p, SceneKit.DefaultPlatformSize)).ToArray();
            SceneKit.PlatformsSwitch("Switch_T", new Vector3(0f, 1.2f, 0f), Rotations.Euler(0f, 0f, 0f), platforms);
        }));
        host.LoadScene(Scene);
        host.Run(2);
        return host;
    }

    private static PlatformsSwitch Switch => GameObject.Find("Switch_T")!.GetComponent<PlatformsSwitch>()!;
    private static Transform[] Platforms => Switch.platforms.Select(p => p.Transform).ToArray();
    private static SettingsManager Settings => GameObject.FindWithTag("Game")!.GetComponent<SettingsManager>()!;
    private static SilentAudioOutput Voices(HeadlessHost host) => (SilentAudioOutput)host.Engine.Audio.Output;

    /// <summary>
    /// At half time the values are fifth powers: 0.5^5 = 0.03125 for the sink, and 1 - 0.03125 =
    /// 0.96875 for the rise. The ends must come out at exactly 0 and 1 both ways.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.96875f)]
    [InlineData(0.5f, false, 0.03125f)]
    [InlineData(0f, true, 0f)]
    [InlineData(1f, true, 1f)]
    [InlineData(0f, false, 0f)]
    [InlineData(1f, false, 1f)]
    public void The_ease_out_rise_and_ease_in_sink(float p, bool rising, float expected) =>
        Assert.Equal(expected, PlatformsSwitch.Eased(p, rising), 1e-6);

    [Fact]
    public void A_rise_is_most_of_the_way_up_at_half_time_ends_between_1_and_1_5_saves_and_a_sink_goes_back_down()
    {
        using var host = Room();
        var s = Switch;
        host.Step(0.25f); // the press comes between frames of a quarter second
        s.TogglePlatforms();
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/switch"));
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/platform_moving"));
        // The press set the pose for 0 s, the next two frames for 0.25 and 0.5 s, and the third
        // sets it for 0.75 s, half the rise.
        host.Run(3, 0.25f);
        var half = Platforms.Select(t => t.Position.Y).ToArray();
        // Four more quarter seconds take the movement from 0.75 s to 1.75 s, past the 1.5 s it
        // lasts.
        host.Run(4, 0.25f);
        Assert.False(s.PlatformsHidden);
        Assert.False(s.IsMoving);
        for (int i = 0; i < Hidden.Length; i++)
        {
            var top = Platforms[i].Position;
            Assert.InRange(top.Y, 1.0001f, 1.5f);
            Assert.Equal(Hidden[i].X, top.X, 5);
            Assert.Equal(Hidden[i].Z, top.Z, 5);
            // Each platform has its own top, so progress is measured as a share of its own travel.
            // With a top of 1.2 the travel is 6.2, and at half time it stands at -5 + 0.96875 ·
            // 6.2 = 1.00625.
            Assert.Equal(0.96875, (half[i] - Hidden[i].Y) / (top.Y - Hidden[i].Y), 1e-4);
        }
        Assert.Contains("Switch_T", Settings.levelData.gameObjectsWithChangedDefaultState);
        Assert.DoesNotContain(Voices(host).ActiveVoices(), v => v.Clip.Name == "Sound/platform_moving");

        // The raised heights are the start of the sink, and the share is now counted downwards
        // from them.
        var up = Platforms.Select(t => t.Position.Y).ToArray();
        s.TogglePlatforms();
        host.Run(3, 0.25f);
        for (int i = 0; i < Hidden.Length; i++)
            Assert.Equal(0.03125, (up[i] - Platforms[i].Position.Y) / (up[i] - Hidden[i].Y), 1e-4);
        host.Run(4, 0.25f);
        Assert.True(s.PlatformsHidden);
        Assert.All(Platforms, t => Assert.Equal(-5f, t.Position.Y, 5));
        Assert.DoesNotContain("Switch_T", Settings.levelData.gameObjectsWithChangedDefaultState);
    }

    [Fact]
    public void Pressing_again_while_they_move_starts_no_second_movement()
    {
        using var host = Room();
        var s = Switch;
        s.TogglePlatforms();
        host.Run(10);
        s.TogglePlatforms();
        s.TogglePlatforms();
        // This outlasts a whole movement, so a press that had been taken would show in the sound
        // count or the final heights.
        host.RunSeconds(1.6f);
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/switch"));
        Assert.False(s.PlatformsHidden); // up, not up and back down
        Assert.All(Platforms, t => Assert.InRange(t.Position.Y, 1.0001f, 1.5f));
    }

    [Fact]
    public void After_a_save_and_reload_raised_platforms_stand_up_at_scene_start_at_new_heights_without_a_sound()
    {
        var host = Room();
        try
        {
            Switch.TogglePlatforms();
            host.RunSeconds(1.6f);
            var before = Platforms.Select(t => t.Position.Y).ToArray();
            Settings.SavePlayerAndLevelData(false, Scene);
            int switchSounds = Voices(host).StartedCountOf("Sound/switch");
            int movingSounds = Voices(host).StartedCountOf("Sound/platform_moving");

            Room(host);
            Assert.False(Switch.PlatformsHidden);
            var after = Platforms.Select(t => t.Position.Y).ToArray();
            Assert.All(after, y => Assert.InRange(y, 1.0001f, 1.5f));
            // The arrays are compared by their elements, so a single platform at a new height is
            // enough to pass.
            Assert.NotEqual(before, after);
            // The first rise has already started both sounds, so the counts are held against those
            // from before the reload, not against zero.
            Assert.Equal(switchSounds, Voices(host).StartedCountOf("Sound/switch"));
            Assert.Equal(movingSounds, Voices(host).StartedCountOf("Sound/platform_moving"));
        }
        finally
        {
            host.Dispose();
        }
    }
}
