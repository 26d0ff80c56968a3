using System.Numerics;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Content.Scenes;

/// <summary>
/// The draught up out of the first level's pits, heard through the engine's listener maths in the
/// real level, headless: at the lip of each pit on the way, and not from a few cells off.
/// </summary>
public sealed class PitDraughtTests
{
    /// <summary>A level the player hears as a whisper at least: about −32 dB below full scale.</summary>
    private const float Audible = 0.025f;

    private static float Heard(HeadlessHost host, GameObject ear, Vector3 at)
    {
        ear.Transform.Position = at;
        host.Step();
        var output = (SilentAudioOutput)host.Engine.Audio.Output;
        return output.ActiveVoices().Where(v => v.Start.Clip.Name == "Sound/pit_draught").Select(v => v.Volume).DefaultIfEmpty(0f).Max();
    }

    // Ear-high spots (x, z in metres): beside each pit of the old maze where the way passes it, and
    // well away from every pit.
    public static TheoryData<string, float, float, bool> Spots => new()
    {
        { "the first checkpoint, beside the pit", 3.75f, 8.75f, true },
        { "the platforms' switch bank", 28.75f, 3.75f, true },
        { "the platforms' far bank", 38.75f, 3.75f, true },
        { "beside the east pit", 61.25f, 8.75f, true },
        { "the store room's cabinet", 18.75f, 8.75f, false },
        { "the second checkpoint", 31.25f, 28.75f, false },
    };

    [Fact]
    public void A_pit_is_heard_from_its_lip_and_not_from_a_few_cells_off()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        var ear = new GameObject("TestEar");
        ear.AddComponent<AudioListener>();
        var wrong = new List<string>();
        foreach (var row in Spots)
        {
            var (name, x, z, heard) = ((string)row[0], (float)row[1], (float)row[2], (bool)row[3]);
            float level = Heard(host, ear, new Vector3(x, 1.6f, z));
            if ((level >= Audible) != heard) wrong.Add($"{name}: {level:0.000}");
        }
        Assert.Empty(wrong);
    }
}
