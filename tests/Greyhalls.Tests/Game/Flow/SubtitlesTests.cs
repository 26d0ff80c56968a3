/*
 * Checks the captions shown for sounds: their wording, the direction they give, how they stack and
 * expire, and the setting that turns them on. Level stores the setting and loads the first level.
 * A test then plays a sound through the sound manager at a chosen point, steps a frame and reads
 * the subtitle area.
 */
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Game.Flow;

public sealed class SubtitlesTests
{
    private static HeadlessHost Level(bool on)
    {
        var host = GameFixture.Game();
        host.Engine.Preferences.SetInt(PreferenceKeys.Subtitles, on ? 1 : 0);
        host.LoadScene(SceneNames.Level1);
        host.Run(5);
        return host;
    }

    private static Subtitles Area => GameObject.FindObjectOfType<Subtitles>()!;

    /// <summary>A point 6 m from the camera, <paramref name="degrees"/> to the right of where it looks.</summary>
    private static Vector3 Around(float degrees)
    {
        // Works in the camera's own space and then rotates: 0 degrees gives (0, 0, 1), straight
        // ahead, and 90 gives (1, 0, 0), to the right.
        var cam = Camera.Main!.Transform;
        var dir = Vector3.Transform(new Vector3(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f)), cam.Rotation);
        return cam.Position + dir * 6f;
    }

    [Theory]
    [InlineData(0f, "[A scream]")]
    [InlineData(90f, "[A scream], to your right")]
    [InlineData(-80f, "[A scream], to your left")]
    [InlineData(180f, "[A scream], behind you")]
    public void A_scream_is_captioned_with_where_it_came_from(float degrees, string caption)
    {
        using var host = Level(on: true);
        SoundManager.instance!.PlayMonsterScreamSound(Around(degrees));
        host.Step();
        Assert.Equal([caption], Area.Shown);
        // A lone caption sits in band 1, so this also checks that the text reaches the label on
        // screen.
        Assert.Equal(caption, GameObject.Find("SubtitleBand1/Subtitle")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Captions_stack_two_deep_and_leave_after_their_time()
    {
        using var host = Level(on: true);
        var at = Camera.Main!.Transform.Position;
        // Three sounds in one frame for two places: the oldest caption is pushed out. Played at
        // the camera itself, they get no direction words.
        SoundManager.instance!.PlayDoorIsLockedSound(at);
        SoundManager.instance!.PlayWhatSound(at);
        SoundManager.instance!.PlayOhGodWhereImSound(at);
        host.Step();
        Assert.Equal(["What...?", "Oh God... where am I?"], Area.Shown);
        host.RunSeconds(3.6f);
        Assert.Empty(Area.Shown);
        // The bands must go too, not just their text.
        Assert.Null(GameObject.Find("SubtitleBand0"));
        Assert.Null(GameObject.Find("SubtitleBand1"));
    }

    [Fact]
    public void Without_the_setting_nothing_is_captioned_until_it_is_switched_on()
    {
        using var host = Level(on: false);
        SoundManager.instance!.PlayMonsterScreamSound(Around(180f));
        host.Step();
        Assert.Empty(Area.Shown);
        MainMenuTests.Control<Toggle>("SubtitlesToggle").IsOn = true;
        // The sound is played again because switching the setting on does not caption one that has
        // already started.
        SoundManager.instance!.PlayMonsterScreamSound(Around(180f));
        host.Step();
        Assert.Equal(["[A scream], behind you"], Area.Shown);
    }
}
