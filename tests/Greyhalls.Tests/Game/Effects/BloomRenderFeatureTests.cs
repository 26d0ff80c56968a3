/*
 * Runs the bloom feature against a headless host and reads back the commands it records, without
 * drawing a picture. The constructor sets up a volume with a known strength and tint, Feature adds
 * the feature under test to the host's pipeline, and Frame plays one camera frame through the
 * shared runner. The tests then compare the runner's passes and commands, and the feature's two
 * temporaries, with what is expected. The last test looks at the feature list of the real game
 * instead.
 */
using System.Numerics;
using Greyhalls.Game.Effects;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Effects;

/// <summary>What the bloom feature asks of the pipeline: its passes, temporaries and warnings.</summary>
public sealed class BloomRenderFeatureTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// volume's object is created. xUnit builds a new instance for each test, so neither the host
    /// nor the runner carries anything over.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly RendererFeatureRunner runner = new();
    private readonly Bloom volumeBloom;

    public BloomRenderFeatureTests()
    {
        var volume = new GameObject("GlobalVolume").AddComponent<PostProcessVolume>();
        volumeBloom = volume.Profile.Add<Bloom>();
        // Strength and tint differ from 1 so that their product can be told from either factor in
        // the composite's colour.
        volumeBloom.Intensity = 0.5f;
        volumeBloom.Tint = new Vector4(1f, 0.8f, 0.6f, 1f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The camera data and its colour target get the same descriptor, so they agree on the size
    /// until a test resizes the target.
    /// </summary>
    private static CameraData CameraOf(string name, int w, int h)
    {
        var desc = new RenderTargetDescriptor(w, h, 24, true);
        return new CameraData(new GameObject(name).AddComponent<Camera>(), desc, RenderTargetHandle.ForCamera("_CameraColor", desc));
    }

    /// <summary>
    /// The threshold of 1.2 differs from the 1 the game uses, so a value read back from a command
    /// must have come from this feature.
    /// </summary>
    private BloomRenderFeature Feature(Material? material, float blurSize = 3f)
    {
        var f = new BloomRenderFeature { bloomMaterial = material, blurSize = blurSize, bloomThreshold = 1.2f };
        host.Engine.Rendering.Pipeline.RendererFeatures.Add(f);
        return f;
    }

    /// <summary>
    /// Clearing comes first so that the context holds the commands of this frame alone. Prepare
    /// then lets the features enqueue their passes, and Execute runs those of the one event the
    /// bloom uses.
    /// </summary>
    private void Frame(in CameraData camera)
    {
        runner.Context.Clear();
        runner.Prepare(host.Engine.Rendering.Pipeline, camera);
        runner.Execute(RenderPassEvent.AfterRenderingOpaques, camera);
    }

    /// <summary>
    /// A missing value comes back as NaN, which equals no expected number. A blur size that was
    /// never set therefore fails a test instead of passing as 0.
    /// </summary>
    private static float Float(RenderContext ctx, in RenderCommand c, string name)
    {
        foreach (var f in ctx.FloatsOf(c)) if (f.Name == name) return f.Value;
        return float.NaN;
    }

    [Fact]
    public void A_frame_extracts_blurs_both_ways_and_composites_over_the_camera_picture()
    {
        var f = Feature(new Material("Bloom", BuiltinShaders.Bloom));
        var camera = CameraOf("Main", 1280, 720);
        Frame(camera);

        Assert.Equal(RenderPassEvent.AfterRenderingOpaques, f.bloomPass.RenderPassEvent);
        var ctx = runner.Context;
        var c = ctx.Commands;
        var (bright, blur, cam) = (f.bloomPass.brightTemp!, f.bloomPass.blurTemp!, camera.ColorTarget);
        // The order matters because the two temporaries are reused: the bright parts go from
        // camera to bright, one blur goes to blur and the other back to bright, and the composite
        // reads bright. The camera picture is bound as a global texture before the composite
        // writes over it.
        Assert.Equal(
            [(RenderCommandKind.Blit, cam, bright, 0), (RenderCommandKind.Blit, bright, blur, 1), (RenderCommandKind.Blit, blur, bright, 1),
             (RenderCommandKind.SetGlobalTexture, cam, null, 0), (RenderCommandKind.Blit, bright, cam, 2)],
            c.Select(x => (x.Kind, x.Source, x.Destination, x.Pass)).ToArray());
        Assert.Equal("_SourceTex", c[3].Name);
        Assert.Equal(1.2f, Float(ctx, c[0], "_BloomThreshold"));
        // Each blur pass works along one axis only: the first has the size in X and 0 in Y, the
        // second the reverse.
        Assert.Equal((3f, 0f), (Float(ctx, c[1], "_BlurSizeX"), Float(ctx, c[1], "_BlurSizeY")));
        Assert.Equal((0f, 3f), (Float(ctx, c[2], "_BlurSizeX"), Float(ctx, c[2], "_BlurSizeY")));
        // The composite carries the volume's strength and tint.
        var tint = Assert.Single(ctx.ColorsOf(c[4]).ToArray(), x => x.Name == BloomRenderFeature.BloomPass.BloomTintName);
        // The tint is multiplied by the strength and alpha is left alone: (1, 0.8, 0.6) times 0.5
        // gives (0.5, 0.4, 0.3), with alpha still 1.
        Assert.Equal(new Vector4(0.5f, 0.4f, 0.3f, 1f), tint.Value);
    }

    [Fact]
    public void A_blur_size_of_0_makes_both_blur_passes_copies()
    {
        Feature(new Material("Bloom", BuiltinShaders.Bloom), blurSize: 0f);
        Frame(CameraOf("Main", 1280, 720));
        var ctx = runner.Context;
        var blurs = ctx.Commands.Where(x => x.Kind == RenderCommandKind.Blit && x.Pass == 1).ToArray();
        // The passes are not skipped at size 0, because the bright picture still has to travel
        // through blur and back.
        Assert.Equal(2, blurs.Length);
        foreach (var b in blurs) Assert.Equal((0f, 0f), (Float(ctx, b, "_BlurSizeX"), Float(ctx, b, "_BlurSizeY")));
    }

    [Fact]
    public void Without_a_material_each_camera_is_warned_about_once_and_nothing_is_drawn()
    {
        var f = Feature(null);
        var main = CameraOf("Main", 1280, 720);
        var other = CameraOf("Other", 640, 360);
        // Three rounds over two cameras make six frames, but the log may hold only two warnings,
        // one for each camera.
        for (int frame = 0; frame < 3; frame++)
        {
            foreach (var camera in new[] { main, other })
            {
                Frame(camera);
                Assert.Empty(runner.Passes);
                Assert.Empty(runner.Context.Commands);
            }
        }
        Assert.Equal(2, host.Engine.Log.Lines.Count(l => l.Contains(BloomRenderFeature.NoMaterialWarning, StringComparison.Ordinal)));

        // Given one, the same cameras are drawn with it.
        f.bloomMaterial = new Material("Bloom", BuiltinShaders.Bloom);
        Frame(main);
        // The four blits are the extraction, the two blurs and the composite.
        Assert.Equal(4, runner.Context.Commands.Count(x => x.Kind == RenderCommandKind.Blit));
    }

    /// <summary>
    /// Halves are rounded down but never below 1: 1081 by 601 gives 540 by 300, and 1 by 1 stays 1
    /// by 1 where plain division would give 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 540)]
    [InlineData(1081, 601, 540, 300)]
    [InlineData(1, 1, 1, 1)]
    public void A_new_camera_size_reallocates_both_temporaries_at_its_half_on_the_next_frame(int w, int h, int halfW, int halfH)
    {
        var f = Feature(new Material("Bloom", BuiltinShaders.Bloom));
        var camera = CameraOf("Main", 1280, 720);
        Frame(camera);
        // The second frame at an unchanged size shows that the temporaries are kept, since their
        // generation is still 0 afterwards.
        Frame(camera);
        var (bright, blur) = (f.bloomPass.brightTemp!, f.bloomPass.blurTemp!);
        Assert.Equal((0, 0), (bright.Generation, blur.Generation));
        Assert.Equal(new RenderTargetDescriptor(640, 360, 0, true), bright.Descriptor);
        Assert.Equal((BloomRenderFeature.BloomPass.k_BrightTexName, BloomRenderFeature.BloomPass.k_BlurTexName), (bright.Name, blur.Name));

        camera.ColorTarget.ResizeCameraTarget(new RenderTargetDescriptor(w, h, 24, true));
        // The target is resized in place, but the camera data still holds the old descriptor, so a
        // copy with the new one is passed on.
        Frame(camera with { CameraTargetDescriptor = camera.ColorTarget.Descriptor });
        foreach (var t in new[] { f.bloomPass.brightTemp!, f.bloomPass.blurTemp! })
        {
            // Generation 1 means a single reallocation of the same handle for the new size.
            Assert.Equal(1, t.Generation);
            Assert.Equal(new RenderTargetDescriptor(halfW, halfH, 0, true), t.Descriptor);
            Assert.Equal((FilterMode.Bilinear, TextureWrapMode.Clamp), (t.Filter, t.Wrap));
        }
        f.Dispose();
        Assert.True(f.bloomPass.brightTemp!.IsReleased && f.bloomPass.blurTemp!.IsReleased);
    }

    [Fact]
    public void The_glow_follows_the_volume_bloom_that_the_visual_effects_setting_switches()
    {
        Feature(new Material("Bloom", BuiltinShaders.Bloom));
        var camera = CameraOf("Main", 1280, 720);
        // Either switch alone is enough to keep the pass out: inactive with strength 0.5, or
        // active with strength 0. The last row shows that the glow comes back once both allow it.
        foreach (var (active, intensity, drawn) in new[] { (false, 0.5f, false), (true, 0f, false), (true, 0.5f, true) })
        {
            volumeBloom.Active = active;
            volumeBloom.Intensity = intensity;
            Frame(camera);
            Assert.Equal(drawn, runner.Passes.Count > 0);
        }
    }

    [Fact]
    public void The_game_lists_the_bloom_with_a_material_before_the_tint()
    {
        using var game = GameFixture.Game();
        var features = game.Engine.Rendering.Pipeline.RendererFeatures;
        var bloom = Assert.Single(features.OfType<BloomRenderFeature>());
        Assert.Equal(BuiltinShaders.Bloom, bloom.bloomMaterial!.Shader);
        Assert.Equal((1f, 3f), (bloom.bloomThreshold, bloom.blurSize));
        // Features are compared by their place in the pipeline's list, so the bloom has to be
        // added ahead of the tint.
        Assert.True(features.IndexOf(bloom) < features.IndexOf(features.OfType<TintRenderFeature>().Single()));
    }
}
