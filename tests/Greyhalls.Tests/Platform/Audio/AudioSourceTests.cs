/*
 * Checks how an audio player starts, layers, changes and ends its voices: one main voice driven by
 * Clip, Play and Loop, plus any number of one-shots. Each test builds a host with a silent output,
 * steps it in frames of 1/8 s, and compares the player's state with the voices and counters of the
 * output. Frame and clip lengths are exact in binary, so the tests can name the very frame on
 * which a voice ends and compare times without a tolerance.
 */
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Platform.Audio.AudioFixture;

namespace Greyhalls.Tests.Platform.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void One_shots_layer_and_the_player_plays_until_the_longest_ends()
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        var shortClip = Clip(0.5f, "short");
        var longClip = Clip(1f, "long");

        player.PlayOneShot(shortClip);
        player.PlayOneShot(longClip);

        var started = output.ActiveVoices();
        Assert.Equal(new[] { "short", "long" }, started.Select(v => v.Clip.Name));
        Assert.All(started, v => Assert.True(v.Start.OneShot && !v.Loop));

        host.Run(4, Dt); // 0.5 s: the short one is over, the long one is not
        Assert.True(player.IsPlaying);
        Assert.Equal("long", Assert.Single(output.ActiveVoices()).Clip.Name);

        host.Run(3, Dt); // 0.875 s
        Assert.True(player.IsPlaying);
        host.Step(Dt); // 1 s
        Assert.False(player.IsPlaying);
        // A voice that reaches its own end counts as released; one that is cut off counts as
        // stopped. Both clips ran out here, so nothing was stopped.
        Assert.Equal((0, 2, 0), (output.ActiveCount, output.ReleasedCount, output.StoppedCount));
    }

    [Fact]
    public void A_one_shot_does_not_stop_the_main_voice_and_a_new_clip_waits_for_the_next_play()
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        player.Clip = Clip(1f, "ambience");
        player.Loop = true;
        player.Play();
        host.Run(2, Dt);

        // Changing Clip leaves the main voice alone: the ambience plays on, and Time still reports
        // its 0.25 s after two frames.
        player.Clip = Clip(0.25f, "click");
        player.PlayOneShot(player.Clip);

        Assert.Equal(new[] { "ambience", "click" }, output.ActiveVoices().Select(v => v.Clip.Name));
        Assert.Equal(0.25f, player.Time);
        // After 0.5 s the 0.25 s click is over, while the looping ambience remains.
        host.Run(4, Dt);
        Assert.Equal("ambience", Assert.Single(output.ActiveVoices()).Clip.Name);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_main_voice_from_its_beginning_and_leaves_one_shots_playing()
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        player.Clip = Clip(1f, "main");
        player.Play();
        host.Run(4, Dt); // 0.5 s
        player.PlayOneShot(Clip(1f, "shot"));

        player.Play();

        // Only the old main voice was cut off; the one-shot is not counted.
        Assert.Equal(1, output.StoppedCount);
        // Sorted by name, so the test does not depend on where the restarted voice lands in the
        // list.
        Assert.Equal(new[] { "main", "shot" }, output.ActiveVoices().Select(v => v.Clip.Name).Order());
        host.Run(2, Dt); // 0.75 s: 0.25 s into the restarted main voice, not 0.75
        Assert.Equal(0.25f, player.Time);
        host.Run(6, Dt); // 1.5 s: the restarted voice and the one-shot both end now
        Assert.False(player.IsPlaying);
        // With no main voice left, Time falls back to 0 instead of staying at the clip's length.
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void Stop_ends_the_main_voice_and_every_one_shot_of_that_player_only()
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        var other = Player("AudioSource_2");
        player.Clip = Clip(1f);
        player.Loop = true;
        player.Play();
        player.PlayOneShot(Clip(2f));
        player.PlayOneShot(Clip(3f));
        other.PlayOneShot(Clip(2f, "other"));

        player.Stop();

        Assert.False(player.IsPlaying);
        // One main voice and two one-shots make three; the other player's voice is not touched.
        Assert.Equal(3, output.StoppedCount);
        Assert.Equal("other", Assert.Single(output.ActiveVoices()).Clip.Name);
        Assert.True(other.IsPlaying);
        player.Stop(); // nothing left to stop
        Assert.Equal(3, output.StoppedCount);
    }

    [Fact]
    public void A_looping_main_voice_plays_on_and_ends_at_the_end_of_its_cycle_when_looping_is_switched_off()
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        player.Clip = Clip(0.5f);
        player.Loop = true;
        player.Play();

        host.Run(25, Dt); // 3.125 s: six and a quarter cycles
        Assert.True(player.IsPlaying);
        // Time is the place within the current cycle: 3.125 s less six cycles of 0.5 s leaves
        // 0.125 s.
        Assert.Equal(0.125f, player.Time);
        Assert.True(output.LastStarted!.Value.Loop);

        // The switch reaches the voice already playing at once, without a new Play or a frame in
        // between.
        player.Loop = false;
        Assert.False(output.ActiveVoices().Single().Loop);
        host.Run(2, Dt); // 3.375 s
        Assert.True(player.IsPlaying);
        host.Step(Dt); // 3.5 s: the cycle is over
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Values outside the range are clamped, not refused: -0.5 becomes 0 and 1.8 becomes 1. The
    /// player has no mixer group, so the output receives the clamped volume unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1f, 1f)]
    [InlineData(1.8f, 1f)]
    public void Volume_is_held_within_0_and_1_and_that_is_what_reaches_the_output(float set, float expected)
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        player.Volume = set;
        player.PlayOneShot(Clip(1f));
        Assert.Equal(expected, player.Volume);
        Assert.Equal(expected, output.LastStarted!.Value.Volume);
    }

    /// <summary>
    /// The number of frames is length / pitch / 0.125: 1 / 2 / 0.125 = 4 and 1 / 0.5 / 0.125 = 16.
    /// Checking one frame earlier as well pins the end to that exact frame.
    /// </summary>
    [Theory]
    [InlineData(2f, 4)]   // a 1 s clip at pitch 2 ends after 0.5 s
    [InlineData(0.5f, 16)] // and at pitch 0.5 after 2 s
    public void A_voice_ends_after_its_length_divided_by_its_pitch(float pitch, int framesToEnd)
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        player.Pitch = pitch;
        player.PlayOneShot(Clip(1f));
        Assert.Equal(pitch, output.LastStarted!.Value.Pitch);

        host.Run(framesToEnd - 1, Dt);
        Assert.True(player.IsPlaying);
        host.Step(Dt);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_pitch_change_while_playing_keeps_the_place_and_plays_the_rest_at_the_new_rate()
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        player.Clip = Clip(1f);
        player.Play();
        host.Run(4, Dt); // half-way

        player.Pitch = 2f; // the remaining 0.5 s of clip take 0.25 s
        // The new pitch reaches the playing voice before the next frame, and the place in the clip
        // does not jump.
        Assert.Equal(2f, output.ActiveVoices().Single().Pitch);
        Assert.Equal(0.5f, player.Time);
        // One frame now covers 0.125 × 2 = 0.25 s of the clip, taking it from 0.5 to 0.75; the
        // next frame reaches the end.
        host.Step(Dt);
        Assert.Equal(0.75f, player.Time);
        Assert.True(player.IsPlaying);
        host.Step(Dt);
        Assert.False(player.IsPlaying);

        player.Pitch = 0f; // a held voice does not end
        player.Play();
        // 40 frames are 5 s, five times the clip's length, yet the place stays at 0 and the voice
        // stays active.
        host.Run(40, Dt);
        Assert.True(player.IsPlaying);
        Assert.Equal(0f, player.Time);
    }

    [Fact]
    public void A_time_scale_of_0_freezes_the_game_but_not_the_sound()
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        host.Engine.Clock.TimeScale = 0f;
        double gameTime = host.Engine.Clock.GameTime;
        player.PlayOneShot(Clip(1f));

        // Eight frames of 1/8 s end the 1 s clip, so voices advance by the frame time passed to
        // Step and not by the scaled game time.
        host.Run(7, Dt);
        Assert.True(player.IsPlaying);
        host.Step(Dt);
        Assert.False(player.IsPlaying);
        Assert.Equal(gameTime, host.Engine.Clock.GameTime);
        Assert.Equal(1, output.ReleasedCount);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_sound_and_an_inactive_player_cannot_start()
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        player.PlayOneShot(Clip(1f));
        player.GameObject.SetActive(false);
        // Deactivating stops the voice at once, with no frame in between.
        Assert.Equal((0, 1), (output.ActiveCount, output.StoppedCount));

        // A refused start does not throw: no voice is started, and the log gets a line that names
        // the player and says it is inactive.
        player.PlayOneShot(Clip(1f));
        Assert.Equal(1, output.StartedCount);
        Assert.False(player.IsPlaying);
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("AudioSource_1") && l.Contains("inactive"));

        player.GameObject.SetActive(true);
        player.PlayOneShot(Clip(1f));
        GameObject.Destroy(player.GameObject);
        // A single frame is far too short for the 1 s clip to run out, so the voice can only have
        // gone because the object was destroyed.
        host.Step(Dt);
        Assert.Equal((0, 2), (output.ActiveCount, output.StoppedCount));
    }

    [Fact]
    public void A_cloned_player_starts_with_no_voices_of_its_original()
    {
        var (host, output) = Host();
        using var _ = host;
        var player = Player();
        player.Clip = Clip(1f);
        player.Play();

        // If the clone shared the original's voices, it would report itself as playing, and its
        // Stop would silence the original.
        var clone = GameObject.Instantiate(player.GameObject).GetComponent<AudioSource>()!;
        Assert.False(clone.IsPlaying);
        clone.Stop();
        Assert.True(player.IsPlaying);
        Assert.Equal(1, output.ActiveCount);
    }
}
