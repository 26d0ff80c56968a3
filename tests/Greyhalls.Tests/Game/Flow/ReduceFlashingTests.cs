/*
 * Checks how the reduce-flashing setting tames the glitch effect, the danger light, the lamps and
 * the intro's lift, and that the full effects return when it is switched off. Level stores the
 * setting, loads the first level under another name with a helper component added, and hands back
 * the glitch with strong values set. Flicker varies over time, so those tests run many frames and
 * judge the lowest brightness seen.
 */
using Greyhalls.Game.Flow;
using Greyhalls.Game.Names;
using Greyhalls.Game.World;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI;

namespace Greyhalls.Tests.Game.Flow;

public sealed class ReduceFlashingTests
{
    /// <summary>The first level, its global volume given a strong glitch before the level starts.</summary>
    private static HeadlessHost Level(bool reduce, out AnalogGlitch glitch)
    {
        var host = GameFixture.Game();
        host.Engine.Preferences.SetInt(PreferenceKeys.ReduceFlashing, reduce ? 1 : 0);
        // Wraps the first level's own builder. GlitchMaker comes after it because its Awake looks
        // for the global volume, which has to exist by then.
        host.Engine.Scenes.Register("GlitchyLevel", () =>
        {
            Greyhalls.Game.Content.Scenes.GameScenes.BuildPlayable(SceneNames.Level1);
            new GameObject("GlitchMaker").AddComponent<GlitchMaker>();
        });
        host.LoadScene("GlitchyLevel");
        host.Run(3);
        glitch = GameObject.FindWithTag(Tags.GlobalVolume)!.GetComponent<PostProcessVolume>()!.Profile.Get<AnalogGlitch>()!;
        // Set after the first three frames, and the first test reads them back without another
        // frame. The cap must therefore act as the properties are used, while the values written
        // here are kept for when the setting goes off.
        glitch.ScanLineJitter = 0.43f;
        glitch.VerticalJump = 0.1f;
        glitch.HorizontalShake = 0.5f;
        glitch.ColorDrift = 0.9f;
        return host;
    }

    private static float[] Parameters(AnalogGlitch g) => [g.ScanLineJitter, g.VerticalJump, g.HorizontalShake, g.ColorDrift];

    [Fact]
    public void Reduced_flashing_caps_the_glitch_softens_the_danger_light_and_keeps_lamps_from_dipping_dark()
    {
        using var host = Level(reduce: true, out var glitch);
        // Only the vertical jump of 0.1 lies under the cap and passes unchanged. The other three
        // are cut to it.
        Assert.Equal([ComfortSettings.GLITCH_CAP, 0.1f, ComfortSettings.GLITCH_CAP, ComfortSettings.GLITCH_CAP], Parameters(glitch));

        var danger = GameObject.Find(LightFlicker.ObjectName)!.GetComponent<LightFlicker>()!;
        var grading = danger.volume.Profile.Get<LiftGammaGain>()!;
        danger.TurnOnDangerLight();
        // Moves from the neutral gain towards the full danger gain by the given strength: 0 would
        // leave the picture neutral, 1 would give the full effect.
        var softened = LiftGammaGain.Neutral + (Greyhalls.Game.Content.Scenes.SceneKit.DangerGain - LiftGammaGain.Neutral) * ComfortSettings.DANGER_LIGHT_STRENGTH;
        Assert.True(System.Numerics.Vector4.Distance(softened, grading.Gain) < 1e-5f, $"gain {grading.Gain}, not {softened}");

        var lamps = GameObject.FindObjectsOfType<LightFlickerRealtime>();
        Assert.NotEmpty(lamps);
        // Tracks the deepest dip of any lamp as a share of its own maximum, so lamps of different
        // brightness can be compared. The upper bound of 0.99 below fails if no lamp ever dipped.
        float lowestShare = 1f;
        for (int i = 0; i < 60 * 30; i++)
        {
            host.Step();
            foreach (var l in lamps) lowestShare = MathF.Min(lowestShare, l.TargetLight.Intensity / l.MaxIntensity);
        }
        Assert.InRange(lowestShare, ComfortSettings.LAMP_FLICKER_FLOOR - 1e-4f, 0.99f); // they still flicker, gently
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_falling_lift_of_the_intro_flickers_gently_only_while_flashing_is_reduced(bool reduce)
    {
        using var host = Level(reduce, out _);
        var lift = GameObject.Find(Greyhalls.Game.Flow.IntroCutScene.LIFT_ENTER)!.GetComponentInChildren<Lift>()!;
        // If the lift never flickers, this start value survives and fails both range checks, so
        // the test cannot pass without having seen a flicker.
        float lowest = float.MaxValue;
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Step();
            if (lift.LightFlickering) lowest = MathF.Min(lowest, lift.SpotLightIntensity);
        }
        // The cabin's own flicker runs between 0.01 and 0.5 of intensity.
        if (reduce) Assert.InRange(lowest, 0.5f * ComfortSettings.LAMP_FLICKER_FLOOR - 1e-4f, 0.5f);
        else Assert.InRange(lowest, 0f, 0.5f * ComfortSettings.LAMP_FLICKER_FLOOR - 0.05f);
    }

    [Fact]
    public void Switching_it_off_in_the_panel_gives_the_full_effects_back()
    {
        using var host = Level(reduce: true, out var glitch);
        MainMenuTests.Control<Toggle>("ReduceFlashingToggle").IsOn = false;
        // No frame runs after the toggle, so the uncapped values must be back at once.
        Assert.Equal([0.43f, 0.1f, 0.5f, 0.9f], Parameters(glitch));
        var danger = GameObject.Find(LightFlicker.ObjectName)!.GetComponent<LightFlicker>()!;
        danger.TurnOnDangerLight();
        Assert.Equal(Greyhalls.Game.Content.Scenes.SceneKit.DangerGain, danger.volume.Profile.Get<LiftGammaGain>()!.Gain);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, new Greyhalls.Platform.Storage.Preferences(host.DataFolder).GetInt(PreferenceKeys.ReduceFlashing, -1));
    }

    /// <summary>Makes sure the level's volume has a glitch as the scene wakes, before any component starts.</summary>
    /// <remarks>The levels' volume carries the health glitch already; this only stands in should it not.</remarks>
    private sealed class GlitchMaker : Component
    {
        protected internal override void Awake()
        {
            var profile = GameObject.FindWithTag(Tags.GlobalVolume)!.GetComponent<PostProcessVolume>()!.Profile;
            // Adds a glitch only where the profile has none, so that Level's lookup finds one and
            // an existing effect is not doubled.
            if (!profile.Has<AnalogGlitch>()) profile.Add<AnalogGlitch>();
        }
    }
}
