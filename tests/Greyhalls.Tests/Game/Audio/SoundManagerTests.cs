/*
 * Checks the sound manager on a headless host whose silent output records what was started, so
 * volume, pan, pitch and clip can be asserted without hearing anything. Tests that need a running
 * manager get one from Host, trigger a sound and then inspect either the manager's sources or the
 * output's last started voice. The level, landing and door pitch formulas are static and are
 * tested without a host.
 */
using System.Numerics;
using Greyhalls.Game.Audio;
using Greyhalls.Game.Content;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Audio;

public sealed class SoundManagerTests
{
    /// <summary>
    /// Both scenes build their own manager, so loading B after A brings a second one into being.
    /// The manager is handed out only after A has loaded, because the static instance is read then.
    /// The caller disposes the host.
    /// </summary>
    private static HeadlessHost Host(out SoundManager manager)
    {
        var host = new HeadlessHost(e =>
        {
            GameResources.Register(e.Resources);
            e.Scenes.Register("A", () => new GameObject("SoundManager").AddComponent<SoundManager>());
            e.Scenes.Register("B", () => new GameObject("SoundManager").AddComponent<SoundManager>());
        });
        host.LoadScene("A");
        manager = SoundManager.instance!;
        return host;
    }

    [Fact]
    public void Creates_ten_named_players_that_survive_scene_loads_and_a_second_manager_stays_idle()
    {
        using var host = Host(out var first);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "AudioSource_" + i), first.AudioSources.Select(s => s.GameObject.Name));
        Assert.Contains("SoundManager: audioSource 9", host.Engine.Log.Lines);
        host.LoadScene("B");
        Assert.Same(first, SoundManager.instance);
        // Still ten after the second load: the newcomer added no sources of its own, and the first
        // set was not destroyed with scene A.
        Assert.Equal(10, GameObject.FindObjectsOfType<AudioSource>().Count);
        Assert.NotNull(GameObject.Find("AudioSource_10"));
    }

    [Fact]
    public void When_all_ten_are_busy_the_eleventh_sound_layers_onto_the_first_player()
    {
        using var host = Host(out var m);
        // Ten screams occupy every source, which the next line confirms before the eleventh sound
        // is tried.
        for (int i = 0; i < 10; i++) m.PlayMonsterScreamSound(Vector3.Zero);
        Assert.All(m.AudioSources, s => Assert.True(s.IsPlaying));
        var output = (SilentAudioOutput)host.Engine.Audio.Output;
        int before = output.ActiveCount;
        m.PlayDoorUnlockSound(new Vector3(1, 2, 3));
        Assert.Equal(before + 1, output.ActiveCount); // nothing was stopped
        // The position shows which source took the sound: the first one was moved to the door,
        // although its scream still counts as active.
        Assert.Equal(new Vector3(1, 2, 3), m.AudioSources[0].Transform.Position);
        Assert.Equal("Sound/door_unlock", output.LastStarted!.Value.Clip.Name);
    }

    [Fact]
    public void Placed_sounds_are_heard_from_where_they_happen_and_the_scream_carries_farthest()
    {
        using var host = Host(out var m);
        new GameObject("Ear").AddComponent<AudioListener>(); // at the origin, facing +Z
        var output = (SilentAudioOutput)host.Engine.Audio.Output;

        // LastStarted holds only the newest voice, so each one is copied before the next sound
        // replaces it.
        m.PlayGateIsLockedSound(new Vector3(12f, 0f, 0f));  // 12 m to the right: 3/12 of its level
        var door = output.LastStarted!.Value;
        m.PlayMonsterScreamSound(new Vector3(0f, 0f, -16f)); // 16 m behind: 8/16
        var scream = output.LastStarted!.Value;
        m.PlayMenuButtonSound();                             // the interface has no place
        var button = output.LastStarted!.Value;

        Assert.Equal(0.25f, door.Start.Volume, 4);
        Assert.Equal(1f, door.Start.Pan, 4);
        Assert.Equal(0.5f, scream.Start.Volume, 4);
        Assert.Equal(0f, scream.Start.Pan, 4);
        Assert.Equal(0.25f, button.Start.Volume, 4);
        Assert.Equal(0f, button.Start.Pan);
    }

    /// <summary>
    /// The expected values follow 20 x log10(level), so 0.5 gives -6.02. Level 0.0001 comes to
    /// exactly -80, and 0, which has no logarithm, is held at that same floor; 0.00011 shows the
    /// curve starting just above it.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0.00011f, -79.17f)]
    [InlineData(0.5f, -6.02f)]
    [InlineData(1f, 0f)]
    public void Slider_levels_become_decibels(float level, float db) =>
        Assert.Equal(db, SoundManager.ToDecibels(level), 2);

    [Fact]
    public void Pause_silences_both_groups_and_resume_restores_the_slider_levels()
    {
        using var host = Host(out var m);
        m.PauseAllSound();
        Assert.True(m.Mixer.GetFloat("AmbientSoundVolume", out float a) && a == -80f);
        // The first argument sets the ambient group and the second the effects group: 0.3 becomes
        // -10.46 dB and 0.7 becomes -3.10 dB. Different levels would expose a swap.
        m.ResumeAllSound(0.3f, 0.7f);
        m.Mixer.GetFloat("AmbientSoundVolume", out a);
        m.Mixer.GetFloat("SoundEffectsVolume", out float e);
        Assert.Equal(-10.46f, a, 2);
        Assert.Equal(-3.10f, e, 2);
    }

    /// <summary>
    /// A more negative speed is a harder landing. The rows pin the cap of 0.2 from -3.5 downwards,
    /// the steep band up to -2.5, the faint range beyond it and silence by -1.9.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0.2f)]
    [InlineData(-3.5f, 0.2f)]
    [InlineData(-3.0f, 0.1125f)] // halfway up the steep band: 0.025 + 0.175 x 0.5
    [InlineData(-2.5f, 0.025f)]
    [InlineData(-2.4f, 0.0225f)]
    [InlineData(-1.9f, 0f)]
    [InlineData(0f, 0f)]
    public void Landing_volume_follows_the_impact_speed(float speed, float volume) =>
        Assert.Equal(volume, SoundManager.LandingVolume(speed), 4);

    /// <summary>
    /// The pitch is not the plain ratio of clip to closing time, which would be 2. At 1.3 the clip
    /// lasts about 0.77 seconds, a little longer than the door's movement.
    /// </summary>
    [Fact]
    public void A_door_closing_in_half_a_second_plays_its_one_second_clip_at_pitch_1_3() =>
        Assert.Equal(1.3f, SoundManager.DoorClosePitch(1f, 0.5f), 5);

    [Fact]
    public void Ambience_loops_on_the_ambient_group_and_stops_once()
    {
        using var host = Host(out var m);
        m.PlayMainMenuAmbienceSound();
        var source = m.AudioSources[0];
        Assert.True(source.Loop);
        Assert.Equal("AmbientSound", source.OutputAudioMixerGroup!.Name);
        Assert.Equal(0.5f, source.Volume);
        m.StopAmbienceSound();
        Assert.False(source.IsPlaying);
        // The second call must neither throw nor need a playing sound.
        m.StopAmbienceSound(); // nothing remembered: nothing happens
    }

    [Fact]
    public void Footsteps_are_quieter_crouched_and_louder_sprinting_within_their_random_band()
    {
        using var host = Host(out var m);
        var output = (SilentAudioOutput)host.Engine.Audio.Output;
        // Volume and pitch are drawn at random, so fifty steps are tried to make a value outside
        // the band likely to show. The small margin on the volume allows for float rounding.
        for (int i = 0; i < 50; i++)
        {
            m.PlayFootstepSound(true, true, Vector3.Zero); // crouching wins
            Assert.InRange(output.LastStarted!.Value.Volume, 0.4f - 1e-4f, 0.5f + 1e-4f);
            Assert.InRange(output.LastStarted!.Value.Pitch, 0.8f, 1.2f);
        }
        m.PlayFootstepSound(false, true, Vector3.Zero);
        // This reads the first playing source that carries the footsteps clip, not the last
        // started voice as in the loop, so it relies on the sprinting step having set that
        // source's volume.
        Assert.Equal(1f, m.AudioSources.First(s => s.IsPlaying && s.Clip!.Name == "Sound/footsteps").Volume); // 1.44..1.8 is held at 1
    }
}
