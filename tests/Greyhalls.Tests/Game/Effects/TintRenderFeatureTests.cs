/*
 * Checks the tint feature as the game lists it, and the volume setting beside it. The first test
 * prepares and executes the pipeline for two cameras of different sizes, two frames each, and
 * expects an enqueued pass that leaves the command list empty. The second works on a bare volume
 * profile and needs no host.
 */
using System.Numerics;
using Greyhalls.Game.Effects;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Effects;

public sealed class TintRenderFeatureTests
{
    [Fact]
    public void The_game_lists_the_tint_feature_whose_pass_is_enqueued_for_every_camera_and_records_nothing()
    {
        using var host = GameFixture.Game();
        var pipeline = host.Engine.Rendering.Pipeline;
        var tint = Assert.Single(pipeline.RendererFeatures.OfType<TintRenderFeature>());
        var runner = new RendererFeatureRunner();
        foreach (var (name, w, h) in new[] { ("Main", 1280, 720), ("Other", 641, 361) })
        {
            var cam = new GameObject(name).AddComponent<Camera>();
            var desc = new RenderTargetDescriptor(w, h, 24, true);
            var data = new CameraData(cam, desc, RenderTargetHandle.ForCamera("_CameraColor", desc));
            for (int frame = 0; frame < 2; frame++)
            {
                runner.Prepare(pipeline, data);
                Assert.Contains(tint.tintPass, runner.Passes);
                // The true result shows that a pass did run, so the empty list below means it
                // recorded nothing.
                Assert.True(runner.Execute(RenderPassEvent.BeforeRenderingPostProcessing, data));
                Assert.Empty(runner.Context.Commands);
            }
        }
    }

    [Fact]
    public void The_tint_setting_defaults_to_full_strength_white_and_is_always_active()
    {
        var profile = new VolumeProfile();
        var t = profile.Add<CustomPostScreenTint>();
        Assert.Equal(1f, t.tintIntencity);
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), t.tintColor);
        // Strength 0 does not switch this setting off, whereas the bloom is not drawn at 0.
        t.tintIntencity = 0f;
        Assert.True(t.IsActive());
        Assert.True(t.IsTileCompatible());
        Assert.Same(t, profile.Get<CustomPostScreenTint>());
    }
}
