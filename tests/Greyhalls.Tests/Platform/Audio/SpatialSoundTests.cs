using System.Numerics;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Platform.Audio.AudioFixture;

namespace Greyhalls.Tests.Platform.Audio;

public sealed class SpatialSoundTests
{
    // The listener stands at the origin facing +Z (its right is +X), unless a case turns it.
    // Levels: MinDistance 2, MaxDistance 30, so the fade runs from 24.4 m to 30 m.
    [Theory]
    [InlineData(1f, 0f, 0f, 1.5f, 0f, 1f, 0f)]          // ahead, inside MinDistance: full level, centred
    [InlineData(1f, 0f, 0f, 8f, 0f, 0.25f, 0f)]         // ahead at 8 m: 2/8
    [InlineData(1f, 8f, 0f, 0f, 0f, 0.25f, 1f)]         // to the right: all right
    [InlineData(1f, -4f, 0f, 0f, 0f, 0.5f, -1f)]        // to the left at 4 m
    [InlineData(1f, 0f, 0f, -8f, 0f, 0.25f, 0f)]        // behind: no side
    [InlineData(1f, 8f, 0f, 0f, 90f, 0.25f, 0f)]        // listener turned right: the sound is ahead
    [InlineData(1f, 0f, 0f, 27.2f, 0f, 0.0367647f, 0f)] // half way through the fade: 2/27.2 × 0.5
    [InlineData(1f, 0f, 0f, 31f, 0f, 0f, 0f)]           // beyond MaxDistance: silent
    [InlineData(0.5f, 8f, 0f, 0f, 0f, 0.625f, 0.5f)]    // half blended with the flat sound
    [InlineData(0f, 8f, 0f, 0f, 0f, 1f, 0f)]            // not positional
    public void Level_and_pan_follow_where_the_player_is_heard_from(float blend, float x, float y, float z, float listenerYaw, float level, float pan)
    {
        var (host, output) = Host();
        using (host)
        {
            var ear = new GameObject("Ear");
            ear.Transform.Rotation = Rotations.Euler(0f, listenerYaw, 0f);
            ear.AddComponent<AudioListener>();
            var player = Player();
            player.SpatialBlend = blend;
            player.MinDistance = 2f;
            player.MaxDistance = 30f;
            player.Transform.Position = new Vector3(x, y, z);

            player.PlayOneShot(Clip(2f));
            var started = output.LastStarted!.Value;
            Assert.Equal(level, started.Start.Volume, 4);
            Assert.Equal(pan, started.Start.Pan, 4);
        }
    }

    [Fact]
    public void A_sound_that_moves_or_a_listener_that_turns_is_heard_anew_each_frame()
    {
        var (host, output) = Host();
        using (host)
        {
            var ear = new GameObject("Ear");
            ear.AddComponent<AudioListener>();
            var player = Player();
            player.SpatialBlend = 1f;
            player.MinDistance = 1f;
            player.Transform.Position = new Vector3(0f, 0f, 4f);
            player.PlayOneShot(Clip(5f));
            int voice = output.LastStarted!.Value.Voice;
            Assert.True(output.TryGetVoice(voice, out var v));
            Assert.Equal((0.25f, 0f), (v.Volume, v.Pan));

            player.Transform.Position = new Vector3(-2f, 0f, 0f);
            host.Run(1, Dt);
            Assert.True(output.TryGetVoice(voice, out v));
            Assert.Equal(0.5f, v.Volume, 4);
            Assert.Equal(-1f, v.Pan, 4);

            ear.Transform.Rotation = Rotations.Euler(0f, 180f, 0f); // turned round: the left is now on the right
            host.Run(1, Dt);
            Assert.True(output.TryGetVoice(voice, out v));
            Assert.Equal(1f, v.Pan, 4);
        }
    }

    [Fact]
    public void Without_a_listener_or_after_it_is_disabled_sounds_are_flat_and_the_previous_listener_takes_over()
    {
        var (host, output) = Host();
        using (host)
        {
            var player = Player();
            player.SpatialBlend = 1f;
            player.MinDistance = 1f;
            player.Transform.Position = new Vector3(4f, 0f, 0f);
            player.PlayOneShot(Clip(5f));
            Assert.Equal((1f, 0f), (output.LastStarted!.Value.Start.Volume, output.LastStarted!.Value.Start.Pan));

            var first = new GameObject("First");
            first.AddComponent<AudioListener>();
            var second = new GameObject("Second");
            second.Transform.Position = new Vector3(4f, 0f, 2f);
            second.AddComponent<AudioListener>();
            Assert.Same(second.GetComponent<AudioListener>(), host.Engine.Audio.Listener);
            player.PlayOneShot(Clip(5f));
            Assert.Equal(0.5f, output.LastStarted!.Value.Start.Volume, 4); // 2 m from the second

            second.SetActive(false);
            player.PlayOneShot(Clip(5f));
            Assert.Equal(0.25f, output.LastStarted!.Value.Start.Volume, 4); // 4 m from the first
        }
    }
}
