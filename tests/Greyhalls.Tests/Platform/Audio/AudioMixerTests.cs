/*
 * Checks how the mixer turns decibel levels into gains, finds groups by path and exposes named
 * volumes, and how those gains reach the voices being played. Most tests share a small tree built
 * by Mixer(): AmbientSound, SoundEffects with a child Steps, and SoundEffectsEcho, under Master.
 * The last test attaches audio players to two of these groups and reads the resulting volume back
 * from the silent output after each change.
 */
using Greyhalls.Platform.Audio;
using static Greyhalls.Tests.Platform.Audio.AudioFixture;

namespace Greyhalls.Tests.Platform.Audio;

public sealed class AudioMixerTests
{
    /// <summary>The shape of the game's mixer, plus a decoy whose name starts like a real group's.</summary>
    private static AudioMixer Mixer()
    {
        var mixer = new AudioMixer();
        var ambient = mixer.AddGroup("AmbientSound");
        var effects = mixer.AddGroup("SoundEffects");
        mixer.AddGroup("Steps", effects);
        // A plain text match on "SoundEffects" would also return this group, so the path tests
        // fail if matching stops comparing whole names.
        mixer.AddGroup("SoundEffectsEcho");
        mixer.ExposeVolume("AmbientSoundVolume", ambient);
        mixer.ExposeVolume("SoundEffectsVolume", effects);
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        return mixer;
    }

    /// <summary>
    /// The gain is 10^(dB/20), so -20 gives 0.1 and -6.0206 gives 0.5. At -80 that formula would
    /// give 0.0001, which four decimals still tell apart from 0, so the bottom of the range has to
    /// be real silence.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    public void A_level_in_decibels_becomes_a_linear_gain(float decibels, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 4);
        var mixer = Mixer();
        Assert.True(mixer.SetFloat("SoundEffectsVolume", decibels));
        // The first match is SoundEffects itself, since a parent comes before its children; Steps
        // would be at index 1.
        Assert.Equal(gain, mixer.FindMatchingGroups("SoundEffects")[0].Gain, 4);
    }

    /// <summary>
    /// A match brings its whole subtree with it: "SoundEffects" also returns Steps, while "Sound"
    /// is only part of a name and returns nothing. The order is depth first, so Steps comes before
    /// SoundEffectsEcho.
    /// </summary>
    [Theory]
    [InlineData("SoundEffects", "Master/SoundEffects", "Master/SoundEffects/Steps")]
    [InlineData("AmbientSound", "Master/AmbientSound")]
    [InlineData("SoundEffects/Steps", "Master/SoundEffects/Steps")]
    [InlineData("Master", "Master", "Master/AmbientSound", "Master/SoundEffects", "Master/SoundEffects/Steps", "Master/SoundEffectsEcho")]
    [InlineData("Sound")]
    public void Groups_are_found_by_whole_names_in_their_path_in_tree_order(string subPath, params string[] paths)
    {
        Assert.Equal(paths, Mixer().FindMatchingGroups(subPath).Select(g => g.Path));
    }

    [Fact]
    public void Exposed_parameters_are_read_written_held_within_range_and_cleared_to_their_default()
    {
        var mixer = new AudioMixer();
        mixer.ExposeVolume("AmbientSoundVolume", mixer.AddGroup("AmbientSound"), defaultDecibels: -3f);

        Assert.True(mixer.GetFloat("AmbientSoundVolume", out float db));
        Assert.Equal(-3f, db);
        // Read back with an exact comparison, so a level that lost precision on a trip through a
        // linear gain would fail.
        Assert.True(mixer.SetFloat("AmbientSoundVolume", -10.457575f));
        Assert.True(mixer.GetFloat("AmbientSoundVolume", out db));
        Assert.Equal(-10.457575f, db);

        // A level below the range is accepted and raised to -80, not refused.
        Assert.True(mixer.SetFloat("AmbientSoundVolume", -500f));
        Assert.True(mixer.GetFloat("AmbientSoundVolume", out db));
        Assert.Equal(-80f, db);

        // NaN and unknown names are refused through the return value, without an exception.
        Assert.False(mixer.SetFloat("AmbientSoundVolume", float.NaN));
        Assert.False(mixer.SetFloat("Unknown", 0f));
        Assert.False(mixer.GetFloat("Unknown", out _));

        // Clearing goes back to the default given to ExposeVolume, here -3, and not to 0 dB.
        Assert.True(mixer.ClearFloat("AmbientSoundVolume"));
        Assert.True(mixer.GetFloat("AmbientSoundVolume", out db));
        Assert.Equal(-3f, db);
    }

    [Fact]
    public void The_level_reaching_the_output_is_the_voice_volume_times_the_group_gains_and_the_listener_volume()
    {
        var (host, output) = Host();
        using var _ = host;
        var mixer = Mixer();
        var effects = Player("AudioSource_1");
        var ambience = Player("AudioSource_2");
        effects.OutputAudioMixerGroup = mixer.FindMatchingGroups("SoundEffects")[0];
        ambience.OutputAudioMixerGroup = mixer.FindMatchingGroups("AmbientSound")[0];
        effects.Volume = 0.8f;
        ambience.Volume = 0.6f;
        mixer.SetFloat("SoundEffectsVolume", -6.0206f);

        // The second argument scales this one shot on top of the player's volume: 0.8 × 0.5 × 0.5
        // for the group gives 0.2.
        effects.PlayOneShot(Clip(10f, "effect"), 0.5f);
        ambience.Clip = Clip(10f, "ambience");
        ambience.Loop = true;
        ambience.Play();
        Assert.Equal(0.8f * 0.5f * 0.5f, Level("effect"), 4);
        Assert.Equal(0.6f, Level("ambience"), 4);

        // Mixer levels reach voices already playing at the next frame.
        mixer.SetFloat("AmbientSoundVolume", -80f);
        // Master is the parent of both groups, so its gain multiplies theirs: the effect drops
        // from 0.2 to 0.1 while the ambience stays at 0.
        mixer.SetFloat("MasterVolume", -6.0206f);
        host.Step(Dt);
        Assert.Equal(0f, Level("ambience"));
        Assert.Equal(0.8f * 0.5f * 0.5f * 0.5f, Level("effect"), 4);

        host.Engine.Audio.ListenerVolume = 0.5f;
        host.Step(Dt);
        Assert.Equal(0.8f * 0.5f * 0.5f * 0.5f * 0.5f, Level("effect"), 4);

        // The player's own settings apply at once, to one-shots as well.
        effects.Volume = 0.4f;
        Assert.Equal(0.4f * 0.5f * 0.5f * 0.5f * 0.5f, Level("effect"), 4);
        effects.Mute = true;
        Assert.Equal(0f, Level("effect"));
        effects.Mute = false;
        // Without a group neither the group gain nor the Master gain applies, but the listener
        // volume still does: 0.4 × 0.5 × 0.5 = 0.1.
        effects.OutputAudioMixerGroup = null;
        Assert.Equal(0.4f * 0.5f * 0.5f, Level("effect"), 4);

        // Single throws unless exactly one voice plays the clip, so this also proves that a muted
        // or silenced voice stays active.
        float Level(string clip) => output.ActiveVoices().Single(v => v.Clip.Name == clip).Volume;
    }
}
