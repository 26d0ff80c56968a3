/*
 * Checks how the stats manager turns the player's health and stamina into picture glitches, bar
 * values and a pulsing health bar, and when it shows the checkpoint sign. Most tests load a small
 * scene through Room, set the health directly and step frames of a sixtieth of a second while
 * watching the manager's public state. The glitch schedule starts once health drops below 50: an
 * interval is drawn, the glitch on the global volume switches on when it has passed, and the next
 * interval is drawn as that glitch begins. One test loads two real scenes instead.
 */
using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Tests.Game.Player;

public sealed class StatsManagerTests
{
    private const string Scene = "StatsTestRoom";
    private const float Dt = 1f / 60f;

    /// <summary>A floor, the managers, the global volume, the stats interface and the real player, its drain stopped.</summary>
    private static HeadlessHost Room(out StatsManager stats, Action<StatsManager>? tune = null)
    {
        var host = GameFixture.With((Scene, () =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            SceneKit.Sound();
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            SceneKit.PlayInterface();
            SceneKit.DangerLight();
            var s = SceneKit.Stats();
            // Adjusts the manager while the scene is being built, so changed settings are in place
            // before the first interval is drawn.
            tune?.Invoke(s);
            SceneKit.Player(Vector3.Zero, 0f);
        }));
        host.LoadScene(Scene);
        stats = GameObject.FindObjectsOfType<StatsManager>().Single();
        // Health is set by each test; the steady drain would move it under the test's feet.
        PlayerFixture.Player.CancelInvoke();
        return host;
    }

    private static void SetHealth(int health) => PlayerFixture.Player.health = health;

    // Health → the interval's mean, the glitch's colour drift and length (both s·0.9 to s·1.1), and
    // whether it makes the picture jump, with the defaults.
    public static TheoryData<int, float, float, bool> Schedule => new()
    {
        { 49, 29.44f, 0.2060f, false },
        { 40, 24.4f, 0.26f, false },
        { 25, 16f, 0.35f, false },
        { 11, 8.16f, 0.434f, false },
        { 10, 7.6f, 0.44f, true },
        { 5, 4.8f, 0.47f, true },
        { 1, 2.56f, 0.494f, true },
    };

    /// <summary>
    /// The rows fit two straight lines: the mean interval is 2 + 0.56·health seconds and the
    /// strength is 0.5 - 0.006·health. At health 25 that gives 2 + 14 = 16 s and 0.5 - 0.15 = 0.35.
    /// The jump is on from health 10 down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Schedule))]
    public void Glitches_follow_the_schedule_of_the_health(int health, float meanInterval, float strength, bool jumps)
    {
        using var host = Room(out var stats);
        SetHealth(health);

        // The interval is drawn from mean·0.7 to mean·1.3, centred on the mean.
        var draws = new List<float>();
        // So many draws reach close to both ends of the range. For a mean of 16 s the smallest has
        // to lie between 11.2 and 12, the largest between 20 and 20.8, and the average between
        // 15.68 and 16.32, which also catches a lopsided draw.
        for (int i = 0; i < 2000; i++)
        {
            stats.CalculateTimeUntilNextGlitch();
            draws.Add(stats.TimeUntilNextGlitch);
        }
        Assert.InRange(draws.Min(), meanInterval * 0.7f - 1e-3f, meanInterval * 0.75f);
        Assert.InRange(draws.Max(), meanInterval * 1.25f, meanInterval * 1.3f + 1e-3f);
        Assert.InRange(draws.Average(), meanInterval * 0.98f, meanInterval * 1.02f);

        // Played: the first glitch comes once the interval drawn in the first frame below the
        // start health has passed since scene start, with its strength and length.
        float start = Time.GameTime;
        host.Step(Dt);
        float interval = stats.TimeUntilNextGlitch;
        Assert.InRange(interval, meanInterval * 0.7f - 1e-3f, meanInterval * 1.3f + 1e-3f);
        // 40 s outlast the longest interval in the table, 29.44·1.3 = 38.3 s at health 49.
        Assert.True(host.RunUntil(() => stats.Glitch.Active, (int)(40 / Dt), Dt), "no glitch came");
        Assert.InRange(Time.GameTime - start, interval - 1e-3f, interval + 2 * Dt);
        var g = stats.Glitch;
        Assert.InRange(g.ColorDrift, strength * 0.9f - 1e-4f, strength * 1.1f + 1e-4f);
        Assert.InRange(g.ScanLineJitter, 0.27f - 1e-4f, 0.33f + 1e-4f);
        Assert.Equal(jumps ? 0.5f : 0f, g.VerticalJump);
        Assert.Equal(0f, g.HorizontalShake);
        float began = Time.GameTime;
        Assert.True(host.RunUntil(() => !stats.Glitch.Active, 120, Dt));
        // The length in seconds follows the same range as the drift: at health 10 the glitch lasts
        // 0.396 to 0.484 s, give or take a frame.
        Assert.InRange(Time.GameTime - began, strength * 0.9f - Dt, strength * 1.1f + Dt);
        Assert.Equal((0f, 0f, 0f), (g.ColorDrift, g.ScanLineJitter, g.VerticalJump));
        // The next interval was drawn as the glitch began.
        Assert.NotEqual(-1f, stats.TimeUntilNextGlitch);
    }

    [Fact]
    public void Health_at_the_start_health_stays_calm_and_one_below_glitches_in_that_very_frame_once_enough_time_has_passed()
    {
        using var host = Room(out var stats);
        SetHealth(50);
        host.RunSeconds(40f, Dt); // longer than the longest first interval, 39 s
        // -1 stands for no interval drawn: at 50 the schedule has not started, however long the
        // scene has run.
        Assert.Equal(-1f, stats.TimeUntilNextGlitch);
        Assert.False(stats.Glitch.Active);
        // An interval drawn at 49 is at most 38.3 s and is measured from scene start, so after 40
        // s it has already passed and the glitch comes in the same frame.
        SetHealth(49);
        host.Step(Dt);
        Assert.True(stats.Glitch.Active);
        Assert.InRange(stats.Glitch.ColorDrift, 0.206f * 0.9f - 1e-4f, 0.206f * 1.1f + 1e-4f);
    }

    [Fact]
    public void Healing_above_the_start_health_lengthens_the_interval_but_never_calms_the_schedule()
    {
        using var host = Room(out var stats);
        SetHealth(20);
        host.Step(Dt);
        SetHealth(90);
        for (int i = 0; i < 50; i++)
        {
            stats.CalculateTimeUntilNextGlitch();
            // Health above 50 counts as 50, so the mean stays 30 s and the range 21 to 39.
            // Carrying the line on to 90 would give a mean of 52.4 s.
            Assert.InRange(stats.TimeUntilNextGlitch, 21f - 1e-3f, 39f + 1e-3f);
        }
        host.Step(Dt);
        Assert.NotEqual(-1f, stats.TimeUntilNextGlitch);
    }

    [Fact]
    public void At_zero_health_the_death_glitch_switches_on_once_and_a_glitch_running_then_ends_it_for_good()
    {
        using var host = Room(out var stats);
        SetHealth(5);
        Assert.True(host.RunUntil(() => stats.Glitch.Active, (int)(10 / Dt), Dt));
        host.Step(Dt);
        PlayerFixture.Player.ReceiveDamage(100); // dies: the scene fades out and reloads
        host.Step(Dt);
        // Held in a local because the checks after the loop still read it when the reload may have
        // destroyed the manager.
        var g = stats.Glitch;
        Assert.True(stats.DeathGlitching);
        Assert.True(g.Active);
        // The strength at health 0 is 0.5, again with a tenth either way, while the scan line
        // jitter is a fixed 0.43 instead of the usual 0.27 to 0.33.
        Assert.InRange(g.ColorDrift, 0.45f - 1e-4f, 0.55f + 1e-4f);
        Assert.Equal(0.43f, g.ScanLineJitter, 5);
        Assert.Equal(0.5f, g.VerticalJump);
        // The glitch that was running (at most 0.47 s at health 5) ends and switches the effect off;
        // the death glitch is not started again before the reload replaces the scene.
        bool wentOff = false;
        // 45 frames are 0.75 s, longer than a glitch begun at health 5 can last (0.47·1.1 = 0.517
        // s).
        for (int i = 0; i < 45 && !stats.IsDestroyed; i++)
        {
            host.Step(Dt);
            if (stats.IsDestroyed) break;
            if (!g.Active) wentOff = true;
            else Assert.False(wentOff, $"the death glitch started again after {i + 1} frames");
        }
        Assert.True(wentOff, "the glitch that was running never switched the effect off");
        Assert.Equal((0f, 0f, 0f), (g.ColorDrift, g.ScanLineJitter, g.VerticalJump));
    }

    [Fact]
    public void Glitches_do_not_add_up_and_the_first_to_end_switches_the_effect_off()
    {
        // Intervals of 0.21 to 0.39 s against glitches of 0.45 to 0.54 s at health 1: from the first
        // glitch on, one is always running.
        using var host = Room(out var stats, s => { s.timeUntilNextGlitchMin = 0.3f; s.timeUntilNextGlitchMax = 0.3f; });
        SetHealth(1);
        Assert.True(host.RunUntil(() => stats.Glitch.Active, 120, Dt));
        int off = 0;
        for (int i = 0; i < 300; i++)
        {
            host.Step(Dt);
            var g = stats.Glitch;
            if (!g.Active) { off++; continue; }
            // Two glitches added together would drift by at least 0.889, far above the upper bound
            // of 0.543.
            Assert.InRange(g.ColorDrift, 0.494f * 0.9f - 1e-4f, 0.494f * 1.1f + 1e-4f);
            Assert.InRange(g.ScanLineJitter, 0.27f - 1e-4f, 0.33f + 1e-4f);
            Assert.Equal(0.5f, g.VerticalJump);
        }
        Assert.True(off > 0, "the effect never went off although glitches kept ending");
    }

    [Fact]
    public void The_bars_follow_health_and_stamina_and_the_health_bar_pulses_only_while_health_is_low()
    {
        using var host = Room(out var stats);
        var p = PlayerFixture.Player;
        SetHealth(30);
        p.stamina = 42.5f;
        host.Step(Dt);
        Assert.Equal(30f, stats.healthSlider.Value);
        Assert.Equal(42.5f, stats.staminaSlider.Value, 1);
        Assert.False(stats.IsHealthPulsing);
        Assert.Equal(SceneKit.HealthBarColor, stats.healthSlider.FillColor);

        SetHealth(15);
        // Gathers the red channel over one second; the rounded values have to differ by more than
        // 0.2 for the bar to count as pulsing.
        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Step(Dt);
            seen.Add(MathF.Round(stats.healthSlider.FillColor.X, 2));
        }
        Assert.True(stats.IsHealthPulsing);
        Assert.True(seen.Max() - seen.Min() > 0.2f, "the bar did not pulse");
        SetHealth(60);
        host.Step(Dt);
        // The colour has to be back to its exact base one frame after health recovers, wherever
        // the pulse stood.
        Assert.Equal(SceneKit.HealthBarColor, stats.healthSlider.FillColor);
    }

    [Fact]
    public void A_new_checkpoint_shows_a_brief_sign_and_the_same_one_again_shows_none()
    {
        using var host = Room(out var stats);
        var settings = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        host.Run(5);
        Assert.Equal(0f, stats.CheckpointSignAlpha);
        settings.SaveLastCheckpoint(new Vector3(3, 1, 4), 0f, 90f);
        host.RunSeconds(1f, Dt);
        Assert.Equal(1f, stats.CheckpointSignAlpha);
        host.RunSeconds(2.5f, Dt);
        Assert.Equal(0f, stats.CheckpointSignAlpha);
        // The same position and angles as before, so the sign must stay hidden; below, a different
        // X alone brings it back.
        settings.SaveLastCheckpoint(new Vector3(3, 1, 4), 0f, 90f);
        host.RunSeconds(1f, Dt);
        Assert.Equal(0f, stats.CheckpointSignAlpha);
        settings.SaveLastCheckpoint(new Vector3(20, 1, 4), 0f, 90f);
        host.RunSeconds(1f, Dt);
        Assert.Equal(1f, stats.CheckpointSignAlpha);
    }

    [Fact]
    public void Every_level_and_the_lobby_hall_have_one_stats_manager_on_the_glitch_of_their_one_global_volume()
    {
        using var host = GameFixture.Game().IntroSeen();
        foreach (var scene in (string[])[SceneNames.Level1, SceneNames.LobbyHall])
        {
            host.LoadScene(scene);
            host.Run(3);
            var volumes = GameObject.FindGameObjectsWithTag(Tags.GlobalVolume);
            var glitch = Assert.Single(volumes).GetComponent<PostProcessVolume>()!.Profile.Get<AnalogGlitch>();
            Assert.NotNull(glitch);
            Assert.False(glitch.Active);
            var stats = Assert.Single(GameObject.FindObjectsOfType<StatsManager>());
            // Compared by reference, not by value: the manager has to drive the very effect object
            // that sits in the volume's profile.
            Assert.Same(glitch, stats.Glitch);
            Assert.Equal("ContainerStats", stats.GameObject.Name);
            // The bars show the player's own health and stamina (in the hall, its undrained 100 and
            // what sprinting there spends).
            var player = PlayerFixture.Player;
            // 37 differs from the full 100, so a bar that never updates cannot pass.
            player.stamina = 37f;
            host.Run(2);
            Assert.Equal(player.health, stats.healthSlider.Value);
            Assert.Equal(37f, stats.staminaSlider.Value, 0.5f);
        }
    }

    [Fact]
    public void The_captions_of_the_bars_stay_readable_over_a_lamp_panel_and_over_black()
    {
        using var host = Room(out var stats);
        var plate = stats.GameObject.GetComponent<Greyhalls.Platform.UI.Image>()!.Color;
        var caption = stats.GameObject.Transform.Find("HealthLabel")!.GameObject.GetComponent<Greyhalls.Platform.UI.Label>()!.Color;
        // The contrast ratio of the caption with the plate blended over the brightest and darkest
        // backgrounds the view can show (colours as shown, in sRGB).
        foreach (float behind in (float[])[1f, 0f])
        {
            // Plain alpha blending: a plate channel of 0.1 with alpha 0.8 over white shows as 0.08
            // + 0.2 = 0.28.
            float Shown(float plateChannel) => plateChannel * plate.W + behind * (1f - plate.W);
            double ratio = Contrast(Luminance(caption.X, caption.Y, caption.Z), Luminance(Shown(plate.X), Shown(plate.Y), Shown(plate.Z)));
            // 4.5 is the WCAG AA minimum for normal text.
            Assert.True(ratio >= 4.5, $"caption contrast {ratio:F2} over a background of {behind}");
        }

        // Undoes the sRGB curve, since luminance has to be summed from linear light.
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(float r, float g, float b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);
        // Max and Min make the order of the colours irrelevant; the result runs from 1 for equal
        // luminances to 1.05 / 0.05 = 21 for white on black.
        static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }
}
