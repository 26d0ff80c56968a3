using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Audio;

internal static class AudioFixture
{
    /// <summary>
    /// A clip of exactly <paramref name="seconds"/> (1,000 frames a second, so lengths and frame
    /// steps of 1/8 s are exact in binary).
    /// </summary>
    public static AudioClip Clip(float seconds, string name = "clip", float amplitude = 0.5f, int sampleRate = 1000)
    {
        int frames = (int)MathF.Round(seconds * sampleRate);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = amplitude * MathF.Sin(i * 2f * MathF.PI * 220f / sampleRate);
        return new AudioClip(name, samples, sampleRate);
    }

    /// <summary>A loaded, empty scene with a silent output that the test can read back.</summary>
    public static (HeadlessHost Host, SilentAudioOutput Output) Host()
    {
        var host = new HeadlessHost(e => e.Scenes.Register("Audio", () => { }));
        host.LoadScene("Audio");
        var output = new SilentAudioOutput();
        host.Engine.Audio.UseOutput(output);
        return (host, output);
    }

    public static AudioSource Player(string name = "AudioSource_1") => new GameObject(name).AddComponent<AudioSource>();

    /// <summary>The frame time the tests step with: 1/8 s, exact in binary.</summary>
    public const float Dt = 0.125f;
}
