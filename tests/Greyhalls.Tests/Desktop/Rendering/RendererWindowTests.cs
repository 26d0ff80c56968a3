using System.Numerics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Demo;
using Greyhalls.Desktop.UI;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.EndToEnd;
using Raylib_cs;
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Greyhalls.Tests.Desktop.Rendering;

/// <summary>
/// The renderer in a real window, on the demo corridor, one case per effect. The graphics library
/// allows one window per process, and its context and the engine belong to the thread that made them,
/// so the cases share one window on one thread of their own (<see cref="RendererWindow"/>). They share
/// the collection of the game-in-a-window tests: while the window is open, the process's DISPLAY names
/// its own virtual display, which those tests must not borrow.
/// </summary>
/// <remarks>
/// Each case leaves the scene as it found it, but game time is not turned back: a case that compares
/// pictures draws its own plain picture first instead of trusting one drawn earlier.
/// </remarks>
[Collection(GameProcess.Collection)]
public sealed class RendererWindowTests(RendererWindow window) : IClassFixture<RendererWindow>
{
    private const int W = RendererWindow.W, H = RendererWindow.H;

    [WindowFact]
    public void The_lit_corridor_is_a_place_not_a_colour_and_draws_the_same_twice() => window.Run(s =>
    {
        var lit = s.Frame.Draw("lit");
        LitSceneIsAPlaceNotAColour(lit);
        Assert.True(Same(lit, s.Frame.Draw("lit again")), "Drawing an unchanged scene twice gave different pictures.");
    });

    [WindowFact]
    public void Bloom_glows_around_the_lamps() => window.Run(s => BloomGlowsAroundTheLamps(s.Frame, s.Demo, s.Frame.Draw("lit")));

    [WindowFact]
    public void The_bloom_feature_gives_the_lamps_a_glow_and_leaves_the_dark_walls_alone() =>
        window.Run(s => BloomFeatureGlowsAroundTheLampsOnly(s.Frame, s.Renderer, s.Host.Engine, s.Demo));

    [WindowFact]
    public void The_bloom_feature_drawn_in_one_pass_matches_its_passes_drawn_one_by_one() =>
        window.Run(s => BloomInOnePassMatchesItsPasses(s.Frame, s.Renderer, s.Host.Engine, s.Demo));

    [WindowFact]
    public void The_bloom_feature_without_a_material_warns_once_and_leaves_the_picture_unchanged() =>
        window.Run(s => BloomFeatureWithoutMaterialLeavesThePicture(s.Frame, s.Host.Engine));

    [WindowFact]
    public void The_folded_frame_looks_as_its_screen_passes_do() => window.Run(s => FoldedFrameLooksAsItsPassesDo(s.Frame, s.Renderer, s.Demo));

    [WindowFact]
    public void The_glow_follows_the_volumes_bloom_and_walls_hide_it() => window.Run(s => GlowFollowsTheVolumesBloom(s.Frame, s.Renderer, s.Host.Engine, s.Demo));

    [WindowFact]
    public void The_glitch_tears_rows_and_splits_colours() => window.Run(s => GlitchTearsRowsAndSplitsColours(s.Frame, s.Demo, s.Frame.Draw("lit")));

    [WindowFact]
    public void The_glitch_shows_the_plain_pictures_pixels_where_its_rows_say() =>
        window.Run(s => GlitchShowsThePlainPicturesPixels(s.Frame, s.Renderer, s.Host, s.Demo));

    [WindowFact]
    public void The_danger_light_turns_the_picture_red() => window.Run(s => DangerLightTurnsThePictureRed(s.Frame, s.Demo, s.Frame.Draw("lit")));

    [WindowFact]
    public void The_highlight_outlines_the_box() => window.Run(s => HighlightOutlinesTheBox(s.Frame, s.Demo, s.Frame.Draw("lit")));

    [WindowFact]
    public void Lines_and_text_are_drawn() => window.Run(s => LinesAndTextAreDrawn(s.Frame, s.Demo, s.Frame.Draw("lit")));

    [WindowFact]
    public void A_renderer_feature_runs_after_the_opaque_world() => window.Run(s => RendererFeatureRunsAfterOpaques(s.Frame, s.Host.Engine, s.Frame.Draw("lit")));

    [WindowFact]
    public void A_lower_render_scale_keeps_the_full_picture() => window.Run(s => RenderScaleKeepsTheFullPicture(s.Frame, s.Host.Engine, s.Frame.Draw("lit")));

    [WindowFact]
    public void Without_effects_the_world_is_drawn_straight_into_the_window() => window.Run(s => WithoutEffectsTheWorldIsDrawnStraightIntoTheWindow(s.Frame, s.Renderer, s.Demo));

    [WindowFact]
    public void A_flickering_lamp_changes_over_time() => window.Run(s => FlickeringLampChangesOverTime(s.Frame, s.Host, s.Demo));

    [WindowFact]
    public void A_flickering_lamp_drawn_through_its_map_looks_as_lit_per_pixel_and_still_dims() =>
        window.Run(s => MappedFlickeringLampLooksAsLitPerPixel(s.Frame, s.Renderer, s.Host.Engine, s.Demo));

    [WindowFact]
    public void A_second_camera_of_higher_depth_takes_over() => window.Run(s => SecondCameraTakesOver(s.Frame, s.Host.Engine, s.Demo, s.Frame.Draw("lit")));

    [WindowFact]
    public void A_baked_lamp_lights_the_floor_and_switching_it_off_darkens_its_pool() =>
        window.Run(s => BakedLampLightsTheFloorAndSwitchingItOffDarkensItsPool(s.Frame, s.Renderer, s.Host.Engine, s.Demo));

    [WindowFact]
    public void The_bare_draw_covers_the_same_surfaces_as_the_lit_draw() => window.Run(s => BareDrawCoversTheSameSurfaces(s.Frame));

    [WindowFact]
    public void A_torch_coming_into_view_neither_allocates_nor_compiles_a_shader() => window.Run(s => TorchComingIntoView(s.Host.Engine, s.Demo));

    [WindowFact]
    public void The_interface_laid_over_from_its_layer_looks_as_drawn_call_by_call_and_never_goes_stale() =>
        window.Run(s => InterfaceLayerLooksAsDrawnStraight(s.Frame));

    [WindowFact]
    public void Things_held_up_to_the_view_are_raised_to_their_ambient_floor_and_nothing_else_is() =>
        window.Run(s => HeldThingsGetTheirAmbientFloor(s.Frame, s.Host.Engine, s.Demo));

    /// <summary>
    /// A small heads-up display over the lit corridor: panels of part coverage over each other (where a
    /// wrong blend into the layer shows), text, an icon-like texture and a line; through the layer on
    /// its filling and its kept frames it must match the same calls drawn one by one, and a call that
    /// changes must show at once, not the picture kept from before.
    /// </summary>
    private static void InterfaceLayerLooksAsDrawnStraight(Frame frame)
    {
        using var fonts = new UiFonts();
        var face = fonts.For(20f, false);
        var image = Raylib.GenImageColor(8, 8, Color.White);
        var white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        try
        {
            void Hud(UiCommands c, float barWidth)
            {
                c.Clear();
                c.Rectangle(new Rectangle(20, 20, 260, 70), new Color(10, 10, 9, 140));
                c.Rectangle(new Rectangle(100, 40, barWidth, 12), new Color(200, 40, 30, 255));
                c.Rectangle(new Rectangle(100, 40, barWidth, 3), new Color(255, 255, 255, 46));
                c.RectangleLines(new Rectangle(100, 40, 160, 12), 2f, new Color(128, 128, 115, 115));
                float x = 30;
                foreach (char ch in "HEALTH")
                {
                    c.Glyph(face, ch, new System.Numerics.Vector2(x + 1, 61), 20f, new Color(0, 0, 0, 160));
                    c.Glyph(face, ch, new System.Numerics.Vector2(x, 60), 20f, new Color(235, 230, 210, 230));
                    x += face.Advance(ch) * 20f / face.Font.BaseSize;
                }
                c.Texture(white, new Rectangle(0, 0, 8, 8), new Rectangle(W - 90, H - 90, 60, 60), new Color(235, 230, 210, 215));
                c.Line(new System.Numerics.Vector2(W / 2 - 10, H / 2), new System.Numerics.Vector2(W / 2 + 10, H / 2), 3f, new Color(240, 240, 220, 200));
            }

            var layer = new UiLayer();
            var commands = new UiCommands();
            Picture Shot(string label, float barWidth, bool kept, UiLayerUse expected)
            {
                Hud(commands, barWidth);
                layer.Enabled = kept;
                var p = frame.DrawWith(label, () => layer.Draw(commands, W, H));
                Assert.Equal(expected, layer.LastUse);
                return p;
            }

            try
            {
                var straight = Shot("interface straight", 120, kept: false, UiLayerUse.Straight);
                Shot("interface first", 120, kept: true, UiLayerUse.Straight);
                var filled = Shot("interface filling its layer", 120, kept: true, UiLayerUse.Filled);
                var laid = Shot("interface from its layer", 120, kept: true, UiLayerUse.Kept);
                var moved = Shot("interface changed", 60, kept: true, UiLayerUse.Straight);
                var movedStraight = Shot("interface changed straight", 60, kept: false, UiLayerUse.Straight);
                Assert.True(straight.MeanAbsDifference(moved) > 0.01f, "the changed bar drew the same picture");
                foreach (var (name, p, reference) in new[] { ("filling", filled, straight), ("kept", laid, straight), ("changed", moved, movedStraight) })
                {
                    int worst = 0;
                    for (int i = 0; i < p.Rgba.Length; i++)
                        if ((i & 3) != 3) worst = Math.Max(worst, Math.Abs(p.Rgba[i] - reference.Rgba[i]));
                    // Premultiplied 8-bit colour rounds by a step or two; a wrong blend, a flipped or missing part differs by tens.
                    Assert.True(worst <= 3, $"the {name} frame differs from the calls drawn one by one by {worst} at most");
                }
                Assert.InRange(layer.Regions.Count, 1, 3);
            }
            finally
            {
                layer.Dispose();
            }
        }
        finally
        {
            Raylib.UnloadTexture(white);
        }
    }

    private static void HeldThingsGetTheirAmbientFloor(Frame frame, Engine engine, DemoScene demo)
    {
        var settings = engine.Rendering.Settings;
        var box = demo.Highlight!.GameObject.GetComponent<MeshRenderer>()!;
        var before = settings.HeldAmbientLight;
        try
        {
            settings.HeldAmbientLight = Vector4.Zero;
            var plain = frame.Draw("no floor");
            settings.HeldAmbientLight = new Vector4(1.5f, 1.5f, 1.5f, 1f);
            Assert.True(Same(plain, frame.Draw("a floor, nothing held")), "The held floor changed things that are not held.");

            box.DrawnInFront = true;
            var raised = frame.Draw("the box held, with its floor");
            settings.HeldAmbientLight = Vector4.Zero;
            var held = frame.Draw("the box held, no floor");
            var brighter = raised.Where(c => c.Luma > held.At(c.X, c.Y).Luma + 10f).ToList();
            Assert.True(brighter.Count > 200, $"Only {brighter.Count} pixels of the held box were raised.");
            Assert.True(brighter.All(c => c.X > W * 0.4 && c.Y > H * 0.5), "Pixels away from the held box were raised.");
        }
        finally
        {
            settings.HeldAmbientLight = before;
            box.DrawnInFront = false;
        }
    }

    private static void LitSceneIsAPlaceNotAColour(Picture p)
    {
        var lum = p.Luminance();
        float mean = lum.Average();
        float sd = MathF.Sqrt(lum.Select(v => (v - mean) * (v - mean)).Average());
        Assert.True(sd > 12f, $"The lit corridor is nearly one colour (luminance spread {sd:F1}).");
        // Lamps light the near walls; the far end of the corridor is dark.
        Assert.True(lum.Count(v => v > 120f) > W * H / 50, "Nothing in the lit corridor is bright.");
        Assert.True(lum.Count(v => v < 15f) > W * H / 50, "Nothing in the corridor is dark.");
        // The wallpaper and carpet are textured: neighbouring pixels differ, unlike flat shading.
        int distinct = p.Rgba.Chunk(4).Select(c => (c[0] >> 2, c[1] >> 2, c[2] >> 2)).Distinct().Count();
        Assert.True(distinct > 400, $"Only {distinct} distinct colours: the surfaces look untextured.");
    }

    private static void BloomGlowsAroundTheLamps(Frame frame, DemoScene demo, Picture lit)
    {
        demo.Bloom.Active = false;
        var plain = frame.Draw("bloom off");
        demo.Bloom.Active = true;
        // Bright parts glow (the panels, the walls right under them); the dark stays dark.
        var near = plain.Dilate(c => c.Luma >= 190f, 24);
        int glowing = 0, elsewhere = 0;
        foreach (var c in lit.Where(c => c.Luma > plain.At(c.X, c.Y).Luma + 6f))
        {
            if (near[c.Y * W + c.X]) glowing++;
            else elsewhere++;
        }
        Assert.True(glowing > 150, $"Bloom brightened only {glowing} pixels around bright parts.");
        Assert.True(elsewhere < glowing / 10, $"Bloom brightened {elsewhere} pixels away from anything bright (and {glowing} near it).");
    }

    /// <summary>
    /// The game's bloom feature over the demo corridor: the lamps and what is right under them gain a
    /// glow, the dark walls away from them stay as they were, and it is the only bloom drawn. With a
    /// blur size of 0 the glow stays on the bright pixels themselves.
    /// </summary>
    private static void BloomFeatureGlowsAroundTheLampsOnly(Frame frame, SceneRenderer renderer, Engine engine, DemoScene demo)
    {
        var features = engine.Rendering.Pipeline.RendererFeatures;
        var bloom = new Greyhalls.Game.Effects.BloomRenderFeature { bloomMaterial = new("Bloom", BuiltinShaders.Bloom) };
        features.Add(bloom);
        try
        {
            demo.Bloom.Active = false;
            var plain = frame.Draw("bloom feature off");
            demo.Bloom.Active = true;
            var glow = frame.Draw("bloom feature");
            int passes = renderer.LastFrame.PostPasses;
            bloom.blurSize = 0f;
            var unblurred = frame.Draw("bloom feature blur 0");
            bloom.blurSize = 3f;

            var nearBright = plain.Dilate(c => c.Luma >= 190f, 24);
            int glowing = 0, elsewhere = 0, darkWalls = 0, darkBrightened = 0;
            for (int y = 0; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    var before = plain.At(x, y);
                    bool brighter = glow.At(x, y).Luma > before.Luma + 6f;
                    if (nearBright[y * W + x]) glowing += brighter ? 1 : 0;
                    else elsewhere += brighter ? 1 : 0;
                    if (before.Luma < 30f && !nearBright[y * W + x])
                    {
                        darkWalls++;
                        if (glow.At(x, y).Luma > before.Luma + 2f) darkBrightened++;
                    }
                }
            }
            Assert.True(glowing > 150, $"The bloom feature brightened only {glowing} pixels around bright parts.");
            Assert.True(elsewhere < glowing / 10, $"The bloom feature brightened {elsewhere} pixels away from anything bright (and {glowing} near it).");
            Assert.True(darkWalls > W * H / 50, "The corridor has no dark walls to look at.");
            Assert.True(darkBrightened < darkWalls / 100, $"{darkBrightened} of {darkWalls} dark pixels away from the lamps were brightened.");
            // The glow is drawn around the lamps and the grading by the world's shaders: no pass over the
            // picture at all (a second bloom, the volume's own, would add its passes).
            Assert.Equal(0, passes);

            // A later feature that reads the picture sees the glow already in it (the composite is
            // then done as recorded, not left for the final pass), and the glow is added once.
            var copy = new CopyThroughTemporary();
            features.Add(copy);
            var glowThenCopy = frame.Draw("bloom feature, then a copy");
            features.Remove(copy);
            copy.Dispose();
            // The copy sends the frame through the bloom's own passes: the glow alone is compared drawn the same way.
            renderer.Fold = false;
            glow = frame.Draw("bloom feature in passes");
            renderer.Fold = true;
            int Brightened(Picture p) => p.Where(c => c.Luma > plain.At(c.X, c.Y).Luma + 6f).Count();
            int glowingAfterCopy = Brightened(glowThenCopy), glowingAlone = Brightened(glow);
            Assert.True(Math.Abs(glowingAfterCopy - glowingAlone) < glowingAlone / 10,
                $"With a copy after the bloom {glowingAfterCopy} pixels glow, without it {glowingAlone}.");
            Assert.True(glow.MeanAbsDifference(glowThenCopy) < 0.3f,
                $"A copy after the bloom changed the glowing picture (mean difference {glow.MeanAbsDifference(glowThenCopy):F2}).");

            // Without the blur the glow cannot spread: nothing beyond the bright pixels' edges brightens.
            var onBright = plain.Dilate(c => c.Luma >= 190f, 3);
            int spread = unblurred.Where(c => !onBright[c.Y * W + c.X] && c.Luma > plain.At(c.X, c.Y).Luma + 6f).Count();
            int blurredSpread = glow.Where(c => !onBright[c.Y * W + c.X] && c.Luma > plain.At(c.X, c.Y).Luma + 6f).Count();
            Assert.True(spread < blurredSpread / 10, $"With a blur size of 0 the glow still spread to {spread} pixels (blurred: {blurredSpread}).");
        }
        finally
        {
            features.Remove(bloom);
            bloom.Dispose();
            demo.Bloom.Active = true;
        }
    }

    private static void BloomFeatureWithoutMaterialLeavesThePicture(Frame frame, Engine engine)
    {
        var without = frame.Draw("no bloom feature");
        var features = engine.Rendering.Pipeline.RendererFeatures;
        var bloom = new Greyhalls.Game.Effects.BloomRenderFeature();
        features.Add(bloom);
        try
        {
            var first = frame.Draw("bloom feature, no material");
            var second = frame.Draw("bloom feature, no material again");
            Assert.True(Same(without, first) && Same(without, second), "A bloom feature without a material changed the picture.");
            Assert.Equal(1, engine.Log.Lines.Count(l => l.Contains(Greyhalls.Game.Effects.BloomRenderFeature.NoMaterialWarning, StringComparison.Ordinal)));
        }
        finally
        {
            features.Remove(bloom);
            bloom.Dispose();
        }
    }

    /// <summary>
    /// The demo's grading (exposure, contrast, saturation, a colour filter), its filmic tone curve, the
    /// danger light's lift-gamma-gain and the bloom, drawn folded (by the world's shaders and the glow
    /// around the lamps, no pass) and as passes over the picture: the same picture, within the
    /// rounding of the picture's target for the colour changes, and within a looser bound for the glow,
    /// which is worked out from the lamps rather than blurred from the picture.
    /// </summary>
    private static void FoldedFrameLooksAsItsPassesDo(Frame frame, SceneRenderer renderer, DemoScene demo)
    {
        var cases = new (string Label, bool Bloom, bool Danger, float MeanBound, float FarBound)[]
        {
            ("grading and tone", false, false, 0.75f, 0.0005f),
            ("danger light", false, true, 0.75f, 0.0005f),
            ("bloom", true, false, 1f, 0.015f),
            ("bloom and danger light", true, true, 1f, 0.015f),
        };
        try
        {
            foreach (var (label, bloom, danger, meanBound, farBound) in cases)
            {
                demo.Bloom.Active = bloom;
                demo.Danger.Active = danger;
                renderer.Fold = true;
                var folded = frame.Draw(label + " folded");
                int foldedPasses = renderer.LastFrame.PostPasses;
                renderer.Fold = false;
                var passes = frame.Draw(label + " passes");
                renderer.Fold = true;

                Assert.Equal(0, foldedPasses);
                float mean = folded.MeanAbsDifference(passes);
                int far = 0;
                for (int y = 0; y < H; y++)
                    for (int x = 0; x < W; x++)
                        if (MathF.Abs(folded.At(x, y).Luma - passes.At(x, y).Luma) > 6f) far++;
                Assert.True(mean < meanBound, $"{label}: folded and in passes differ by {mean:F2} levels on average.");
                Assert.True(far < W * H * farBound, $"{label}: {far} pixels differ by more than 6 levels between folded and in passes.");
            }

            // The glow brightens about as much of the picture, and about as strongly, as the bloom's passes.
            demo.Danger.Active = false;
            demo.Bloom.Active = false;
            var plain = frame.Draw("folded, no bloom");
            demo.Bloom.Active = true;
            var glow = frame.Draw("folded, bloom");
            renderer.Fold = false;
            var blurred = frame.Draw("passes, bloom");
            renderer.Fold = true;
            float Gain(Picture p) => p.Where(c => c.Luma > plain.At(c.X, c.Y).Luma + 3f).Sum(c => c.Luma - plain.At(c.X, c.Y).Luma);
            float g = Gain(glow), b = Gain(blurred);
            Assert.True(b > 0f && g > b * 0.7f && g < b * 1.4f, $"The folded glow adds {g:F0} levels over the picture, the bloom's passes {b:F0}.");
        }
        finally
        {
            renderer.Fold = true;
            demo.Bloom.Active = true;
            demo.Danger.Active = false;
        }
    }

    /// <summary>
    /// The glow drawn around the lamps takes the volume's bloom as the bloom's passes did: none at
    /// intensity 0 or with the threshold above the lamps, its colour from the tint, stronger with the
    /// intensity; and a wall in front of a lamp hides its glow.
    /// </summary>
    private static void GlowFollowsTheVolumesBloom(Frame frame, SceneRenderer renderer, Engine engine, DemoScene demo)
    {
        var bloom = demo.Bloom;
        var (intensity, threshold, tint) = (bloom.Intensity, bloom.Threshold, bloom.Tint);
        try
        {
            bloom.Active = false;
            var plain = frame.Draw("glow off");
            bloom.Active = true;
            (float R, float G, float B, int Count) Added(Picture p)
            {
                float r = 0, g = 0, b = 0;
                int n = 0;
                for (int y = 0; y < H; y++)
                {
                    for (int x = 0; x < W; x++)
                    {
                        var a = p.At(x, y);
                        var o = plain.At(x, y);
                        r += a.R - o.R;
                        g += a.G - o.G;
                        b += a.B - o.B;
                        if (a.Luma > o.Luma + 3f) n++;
                    }
                }
                return (r, g, b, n);
            }

            var normal = Added(frame.Draw("glow"));
            Assert.True(renderer.LastGlowCount > 0 && normal.Count > 150, $"The glow was drawn around {renderer.LastGlowCount} lamps, brightening {normal.Count} pixels.");

            bloom.Intensity = 0f;
            Assert.True(Same(plain, frame.Draw("glow at intensity 0")), "A bloom of intensity 0 still glowed.");
            bloom.Intensity = intensity;

            bloom.Threshold = 6f;
            var above = Added(frame.Draw("glow with the threshold above the lamps"));
            Assert.True(above.Count < normal.Count / 20, $"With the threshold above every lamp {above.Count} pixels still glowed.");
            bloom.Threshold = threshold;

            bloom.Intensity = intensity * 2f;
            var stronger = Added(frame.Draw("glow at twice the intensity"));
            // The tone curve rounds off the stronger glow, as it does the bloom's passes: stronger, not twice as strong.
            Assert.True(stronger.R + stronger.G + stronger.B > 1.1f * (normal.R + normal.G + normal.B), $"Twice the intensity did not strengthen the glow ({stronger.R + stronger.G + stronger.B:F0} against {normal.R + normal.G + normal.B:F0}).");
            bloom.Intensity = intensity;

            bloom.Tint = new System.Numerics.Vector4(1f, 0.1f, 0.1f, 1f);
            var red = Added(frame.Draw("glow tinted red"));
            Assert.True(red.R > 3f * red.B && red.R > 3f * red.G, $"A red tint added red {red.R:F0}, green {red.G:F0} and blue {red.B:F0}.");
            bloom.Tint = tint;

            // A wall between the eye and the nearest lamp hides the lamp and its glow: the bloom changes
            // nothing on it, while the lamps beyond its edges still glow.
            var eye = demo.Camera.Transform;
            var lamp = engine.Rendering.MeshRenderers.Where(r => r.SharedMaterial is { IsEmissionEnabled: true } && r.IsActiveAndEnabled)
                .OrderBy(r => Vector3.Distance(r.WorldBounds.Center, eye.Position)).First().WorldBounds.Center;
            var toLamp = lamp - eye.Position;
            var wall = new GameObject("Glow test wall");
            wall.Transform.Position = eye.Position + toLamp * 0.4f;
            wall.Transform.Rotation = Greyhalls.Platform.Maths.Rotations.LookRotation(toLamp);
            var wallRenderer = wall.AddComponent<MeshRenderer>();
            wallRenderer.Mesh = Greyhalls.Game.Content.Meshes.MeshLibrary.Box(new Vector3(0.9f, 0.5f, 0.05f));
            wallRenderer.SharedMaterial = new Greyhalls.Platform.Rendering.Material("Glow test wall") { BaseColor = new System.Numerics.Vector4(0.3f, 0.3f, 0.3f, 1f) };
            try
            {
                bloom.Active = false;
                var hiddenPlain = frame.Draw("a wall before the nearest lamp, glow off");
                bloom.Active = true;
                var hidden = frame.Draw("a wall before the nearest lamp, glow on");
                // The inner part of the wall on screen (its projected box, less a margin for the box's corners).
                var view = ViewSetup.For(demo.Camera, (float)W / H, float.PositiveInfinity);
                var b = wallRenderer.WorldBounds;
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (int i = 0; i < 8; i++)
                {
                    var c = view.Project(new Vector3((i & 1) != 0 ? b.Max.X : b.Min.X, (i & 2) != 0 ? b.Max.Y : b.Min.Y, (i & 4) != 0 ? b.Max.Z : b.Min.Z));
                    float px = (c.X * 0.5f + 0.5f) * W, py = (0.5f - c.Y * 0.5f) * H;
                    (x0, x1, y0, y1) = (MathF.Min(x0, px), MathF.Max(x1, px), MathF.Min(y0, py), MathF.Max(y1, py));
                }
                float mx = (x1 - x0) * 0.2f, my = (y1 - y0) * 0.2f;
                bool onWall(int x, int y) => x > x0 + mx && x < x1 - mx && y > y0 + my && y < y1 - my;
                float changed = 0f;
                int n = 0, glowingElsewhere = 0;
                for (int y = 0; y < H; y++)
                {
                    for (int x = 0; x < W; x++)
                    {
                        float d = hidden.At(x, y).Luma - hiddenPlain.At(x, y).Luma;
                        if (onWall(x, y)) { changed += MathF.Abs(d); n++; }
                        else if (d > 3f) glowingElsewhere++;
                    }
                }
                Assert.True(n > 500, $"The wall covers only {n} pixels.");
                Assert.True(changed / n < 0.5f, $"The glow shows on the wall before the lamp ({changed / n:F2} levels on average).");
                Assert.True(glowingElsewhere > 100, $"With the wall up only {glowingElsewhere} pixels glow beyond it.");
            }
            finally
            {
                GameObject.Destroy(wall);
                engine.Tick(0f);
            }
        }
        finally
        {
            (bloom.Intensity, bloom.Threshold, bloom.Tint) = (intensity, threshold, tint);
            bloom.Active = true;
        }
    }

    private static void GlitchTearsRowsAndSplitsColours(Frame frame, DemoScene demo, Picture lit)
    {
        var g = demo.Glitch;
        (float j, float v, float s, float d) = (g.ScanLineJitter, g.VerticalJump, g.HorizontalShake, g.ColorDrift);

        g.Active = true;
        var glitched = frame.Draw("glitch on");
        g.Active = false;
        Assert.True(Same(lit, frame.Draw("glitch off")), "Switching the glitch off did not restore the picture.");
        Assert.True(RowsChanged(lit, glitched) > H / 3, $"The full glitch changed only {RowsChanged(lit, glitched)} of {H} rows.");

        Picture Only(string label, float jitter = 0f, float jump = 0f, float shake = 0f, float drift = 0f)
        {
            (g.ScanLineJitter, g.VerticalJump, g.HorizontalShake, g.ColorDrift) = (jitter, jump, shake, drift);
            g.Active = true;
            var p = frame.Draw(label);
            g.Active = false;
            return p;
        }

        Assert.True(Same(lit, Only("glitch at zero")), "A glitch with every strength at zero still changed the picture.");

        // Colour drift samples green elsewhere than red and blue, further as it grows. (The grading
        // after it mixes a little of green into the others, so they move too, but far less.)
        var drift1 = Only("drift 0.25", drift: 0.25f);
        var drift2 = Only("drift 0.75", drift: 0.75f);
        float green = lit.ChannelDifference(drift2, 1);
        Assert.True(lit.ChannelDifference(drift2, 0) < green * 0.3f && lit.ChannelDifference(drift2, 2) < green * 0.3f,
            $"Colour drift moved red ({lit.ChannelDifference(drift2, 0):F2}) or blue ({lit.ChannelDifference(drift2, 2):F2}) as much as green ({green:F2}).");
        Assert.True(lit.ChannelDifference(drift1, 1) > 0.5f, "Colour drift 0.25 did not move green.");
        Assert.True(lit.ChannelDifference(drift2, 1) > lit.ChannelDifference(drift1, 1) * 1.5f, "Stronger colour drift did not move green further.");

        // Scan-line jitter tears more rows as it grows.
        int weak = RowsChanged(lit, Only("jitter 0.3", jitter: 0.3f));
        int strong = RowsChanged(lit, Only("jitter 0.8", jitter: 0.8f));
        Assert.True(weak > 0 && strong > weak * 2, $"Jitter 0.3 tore {weak} rows, jitter 0.8 {strong}.");

        // Shake shifts whole rows, the vertical jump rolls the picture.
        Assert.True(RowsChanged(lit, Only("shake", shake: 1f)) > H / 2, "Horizontal shake did not move the picture.");
        Only("jump start", jump: 1f);
        Assert.True(RowsChanged(lit, Only("jump", jump: 1f)) > H / 2, "The vertical jump did not roll the picture.");

        (g.ScanLineJitter, g.VerticalJump, g.HorizontalShake, g.ColorDrift) = (j, v, s, d);
    }

    /// <summary>
    /// In a view of the window's size every pixel of the glitch is a pixel of the plain picture: red
    /// and blue from the one its row's shift names, green from the one its green shift names, both on
    /// the picture's row the roll names, whole pixels wrapped round the width; so a change to how the
    /// pass reads the picture cannot move a row, a colour or the seam by a pixel unseen. A view of
    /// another size is glitched in the filtered form.
    /// </summary>
    private static void GlitchShowsThePlainPicturesPixels(Frame frame, SceneRenderer renderer, HeadlessHost host, DemoScene demo)
    {
        var engine = host.Engine;
        var g = demo.Glitch;
        (float j, float v, float sh, float d) = (g.ScanLineJitter, g.VerticalJump, g.HorizontalShake, g.ColorDrift);
        try
        {
            // The death glitch's strengths, and a shake, so that rows tear, roll and split both ways. The
            // roll moves by each frame's step: one step, then no more, so that the plain picture drawn
            // after the glitched one is of the same moment.
            (g.ScanLineJitter, g.VerticalJump, g.HorizontalShake, g.ColorDrift) = (0.43f, 0.5f, 0.3f, 0.5f);
            g.Active = true;
            host.Step(1f / 60f);
            frame.Draw("glitch rows, rolling");
            var glitched = frame.Draw("glitch rows, glitched");
            var rows = renderer.LastGlitchRows;
            g.Active = false;
            var plain = frame.Draw("glitch rows, plain");
            Assert.True(rows.WholePixels && rows.Height == H, "The glitch of a view of the window's size was not worked out in whole pixels.");
            int torn = 0, rolled = 0, split = 0;
            for (int row = 0; row < H; row++)
            {
                var (redBlue, green) = rows.WholePixelShifts(row, W);
                if (redBlue != 0) torn++;
                if (rows.SourceRow(row) != row) rolled++;
                if (green != redBlue) split++;
            }
            Assert.True(torn > H / 4 && rolled > H / 2 && split > H / 2, $"The rows did not glitch enough to tell: {torn} shifted, {rolled} rolled, {split} split.");

            // The plain picture reaches the window by another way (drawn straight into it) and differs
            // from the camera's by a rounding step or two here and there; a pixel read from the wrong
            // place is further off than that along every edge of the corridor.
            int Misread(int dx, int dy)
            {
                int far = 0;
                for (int y = 0; y < H; y++)
                {
                    // The rows count from the bottom, the picture's from the top.
                    int row = H - 1 - y;
                    var (redBlue, green) = rows.WholePixelShifts(row, W);
                    int source = Math.Clamp(H - 1 - rows.SourceRow(row) + dy, 0, H - 1);
                    for (int x = 0; x < W; x++)
                    {
                        var p = glitched.At(x, y);
                        var a = plain.At((x + redBlue + dx + W) % W, source);
                        var b = plain.At((x + green + dx + W) % W, source);
                        if (Math.Abs(p.R - a.R) > 8 || Math.Abs(p.B - a.B) > 8 || Math.Abs(p.G - b.G) > 8) far++;
                    }
                }
                return far;
            }
            int misread = Misread(0, 0), pixelOff = Misread(1, 0), rowOff = Misread(0, 1);
            // A few in ten thousand may differ by a rounding at an edge.
            int allowed = W * H / 10000;
            Assert.True(misread <= allowed, $"{misread} of {W * H} glitched pixels are not the plain picture's pixels the rows name.");
            Assert.True(pixelOff > allowed * 10 && rowOff > allowed * 10, $"Reading a pixel or a row off would misread only {pixelOff} or {rowOff} pixels: the corridor cannot tell.");

            // A view of another size takes the filtered form: the same corridor, torn and rolled.
            engine.Rendering.Pipeline.RenderScale = 0.5f;
            var halfPlain = frame.Draw("glitch rows, half scale plain");
            g.Active = true;
            var halfGlitched = frame.Draw("glitch rows, half scale glitched");
            Assert.False(renderer.LastGlitchRows.WholePixels, "A view of half the window's size was glitched in whole pixels.");
            Assert.True(RowsChanged(halfPlain, halfGlitched) > H / 3, $"The filtered glitch changed only {RowsChanged(halfPlain, halfGlitched)} of {H} rows.");
            Assert.True(MathF.Abs(halfGlitched.MeanLuma() - halfPlain.MeanLuma()) < halfPlain.MeanLuma() * 0.1f, "The filtered glitch changed the picture's brightness.");
        }
        finally
        {
            engine.Rendering.Pipeline.RenderScale = 1f;
            g.Active = false;
            (g.ScanLineJitter, g.VerticalJump, g.HorizontalShake, g.ColorDrift) = (j, v, sh, d);
        }
    }

    private static int RowsChanged(Picture a, Picture b)
    {
        int rows = 0;
        for (int y = 0; y < H; y++)
            if (a.RowDifference(b, y) > 2f) rows++;
        return rows;
    }

    private static void DangerLightTurnsThePictureRed(Frame frame, DemoScene demo, Picture lit)
    {
        demo.Danger.Active = true;
        var red = frame.Draw("danger light");
        demo.Danger.Active = false;
        var (r0, g0, _) = lit.MeanRgb();
        var (r1, g1, _) = red.MeanRgb();
        Assert.True(r1 / MathF.Max(g1, 1f) > 1.5f * r0 / MathF.Max(g0, 1f),
            $"The danger grading did not redden the picture (red/green {r0 / g0:F2} before, {r1 / g1:F2} with it).");
    }

    private static void HighlightOutlinesTheBox(Frame frame, DemoScene demo, Picture lit)
    {
        demo.Highlight!.OutlineColor = new Vector4(0f, 1f, 0f, 1f);
        demo.Highlight.Enabled = true;
        var outlined = frame.Draw("highlight");
        demo.Highlight.Enabled = false;
        Assert.True(Same(lit, frame.Draw("highlight off")), "The outline stayed after the highlight was switched off.");

        // Pure green appears only in the outline, and only around the box (right of centre, low down).
        var green = outlined.Where(c => c.G > 200 && c.R < 80 && c.B < 80).ToList();
        Assert.True(green.Count > 60, $"Only {green.Count} outline pixels.");
        Assert.True(lit.Where(c => c.G > 200 && c.R < 80 && c.B < 80).Count() == 0, "The plain picture already had outline-green pixels.");
        Assert.True(green.All(c => c.X > W * 0.4 && c.Y > H * 0.5), "Outline pixels appeared away from the box.");
    }

    private static void LinesAndTextAreDrawn(Frame frame, DemoScene demo, Picture lit)
    {
        demo.Line!.Enabled = false;
        demo.Sign!.Enabled = false;
        var bare = frame.Draw("no lines or text");
        demo.Line.Enabled = true;
        demo.Sign.Enabled = true;
        // The glowing preview square lies on the floor left of centre; the sign far ahead.
        int lineChanged = lit.Where(c => c.X < W / 2 && c.Y > H / 2).Count(c => bare.At(c.X, c.Y).Luma < c.Luma - 40f);
        Assert.True(lineChanged > 20, $"The line renderer changed only {lineChanged} pixels.");
        int signChanged = lit.Where(c => Math.Abs(c.X - W / 2) < W / 8 && Math.Abs(c.Y - H / 2) < H / 8).Count(c => Math.Abs(bare.At(c.X, c.Y).Luma - c.Luma) > 8f);
        Assert.True(signChanged > 5, $"The 3D text changed only {signChanged} pixels.");
    }

    private static void RendererFeatureRunsAfterOpaques(Frame frame, Engine engine, Picture lit)
    {
        var feature = new DoubleBrightness();
        engine.Rendering.Pipeline.RendererFeatures.Add(feature);
        var doubled = frame.Draw("feature");
        engine.Rendering.Pipeline.RendererFeatures.Remove(feature);
        feature.Dispose();
        Assert.Equal(1, feature.Created);
        Assert.True(doubled.MeanLuma() > lit.MeanLuma() * 1.3f,
            $"The feature's composite did not brighten the picture ({doubled.MeanLuma():F1} against {lit.MeanLuma():F1}).");
        Assert.True(Same(lit, frame.Draw("feature removed")), "Removing the feature did not restore the picture.");
    }

    private static void RenderScaleKeepsTheFullPicture(Frame frame, Engine engine, Picture lit)
    {
        engine.Rendering.Pipeline.RenderScale = 0.5f;
        var half = frame.Draw("render scale 0.5");
        engine.Rendering.Pipeline.RenderScale = 1f;
        Assert.True(MathF.Abs(half.MeanLuma() - lit.MeanLuma()) < lit.MeanLuma() * 0.1f, "A lower render scale changed the picture's brightness.");
        // The same corridor, only softer: rows match on average but not pixel for pixel.
        Assert.False(Same(lit, half), "Render scale 0.5 drew the same pixels as 1.");
        Assert.True(lit.MeanAbsDifference(half) < 12f, $"Render scale 0.5 drew a different picture (mean difference {lit.MeanAbsDifference(half):F1}).");
    }

    private static void WithoutEffectsTheWorldIsDrawnStraightIntoTheWindow(Frame frame, SceneRenderer renderer, DemoScene demo)
    {
        demo.Volume.Enabled = false;
        var direct = frame.Draw("no effects");
        int directPasses = renderer.LastFrame.PostPasses;
        // Neutral grading changes nothing: folded into the world's shaders it costs no pass, and unfolded
        // it sends the picture through the target and the final pass.
        var neutral = new GameObject("Neutral Volume").AddComponent<PostProcessVolume>();
        neutral.Profile.Add<ColorAdjustments>();
        var folded = frame.Draw("neutral grading folded");
        int foldedPasses = renderer.LastFrame.PostPasses;
        renderer.Fold = false;
        var throughFinal = frame.Draw("neutral grading");
        int finalPasses = renderer.LastFrame.PostPasses;
        renderer.Fold = true;
        neutral.Enabled = false;
        // The game's features with its effects off (no volume bloom): the tint's pass records nothing and the bloom adds no pass.
        var features = Greyhalls.Platform.Hosting.Engine.Current.Rendering.Pipeline.RendererFeatures;
        var game = new RendererFeature[]
        {
            new Greyhalls.Game.Effects.BloomRenderFeature { bloomMaterial = new("Bloom", BuiltinShaders.Bloom) },
            new Greyhalls.Game.Effects.TintRenderFeature(),
        };
        features.AddRange(game);
        var withGameFeatures = frame.Draw("no effects, game features");
        int gameFeaturePasses = renderer.LastFrame.PostPasses;
        foreach (var f in game)
        {
            features.Remove(f);
            f.Dispose();
        }
        demo.Volume.Enabled = true;

        Assert.Equal(0, directPasses);
        Assert.Equal(0, gameFeaturePasses);
        Assert.True(Same(direct, withGameFeatures), "The game's features changed the picture with the effects off.");
        Assert.Equal(0, foldedPasses);
        Assert.True(finalPasses >= 1, "Neutral grading unfolded did not go through the final pass.");
        Assert.True(direct.MeanAbsDifference(folded) < 1f,
            $"Neutral grading folded into the world's shaders changed the picture (mean difference {direct.MeanAbsDifference(folded):F2}).");
        Assert.True(direct.MeanLuma() > 10f, $"The corridor drawn straight into the window is dark ({direct.MeanLuma():F1}).");
        Assert.True(direct.MeanAbsDifference(throughFinal) < 1f,
            $"Drawing straight into the window changed the picture (mean difference {direct.MeanAbsDifference(throughFinal):F2}).");
    }

    private static void FlickeringLampChangesOverTime(Frame frame, HeadlessHost host, DemoScene demo)
    {
        var levels = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            host.Run(5, 1f / 30f);
            levels.Add(demo.Flicker!.Light!.Intensity);
            if (i % 6 == 0) frame.Draw($"flicker {i}");
        }
        Assert.True(levels.Max() - levels.Min() > 1f, $"The flickering lamp stayed between {levels.Min():F2} and {levels.Max():F2}.");
        // Same time, same picture; the lamp's dip shows as a darker corridor.
        var flicker = demo.Flicker!;
        var lamp = flicker.Light!;
        flicker.Enabled = false;
        lamp.Intensity = flicker.MaxIntensity;
        var bright = frame.Draw("lamp full");
        lamp.Intensity = 0.05f;
        var dim = frame.Draw("lamp dim");
        lamp.Intensity = flicker.MaxIntensity;
        flicker.Enabled = true;
        Assert.True(bright.MeanLuma() > dim.MeanLuma() + 1f, "Dimming the lamp did not darken the corridor.");
    }

    /// <summary>
    /// The corridor's failing tube is baked at rest and its dips come through its changing-light map:
    /// away from rest it lights its pool as the per-pixel path does (a renderer of its own, with the
    /// tube marked as neither steady nor flickering, lights it per pixel), and it still dims.
    /// </summary>
    private static void MappedFlickeringLampLooksAsLitPerPixel(Frame frame, SceneRenderer renderer, Engine engine, DemoScene demo)
    {
        var flicker = demo.Flicker!;
        var lamp = flicker.Light!;
        var pool = lamp.Transform.Position with { Y = 0f };
        var view = ViewSetup.For(demo.Camera, (float)W / H, float.PositiveInfinity);
        var ndc = view.Project(pool);
        int px = (int)((ndc.X * 0.5f + 0.5f) * W), py = (int)((0.5f - ndc.Y * 0.5f) * H);
        Assert.InRange(px, 20, W - 20);
        Assert.InRange(py, 20, H - 20);
        float Around(Picture p) => p.Where(c => Math.Abs(c.X - px) <= 12 && Math.Abs(c.Y - py) <= 12).Average(c => c.Luma);

        flicker.Enabled = false;
        try
        {
            lamp.Intensity = flicker.MaxIntensity * 0.6f;
            var mapped = frame.Draw("flicker through its map");
            Assert.True(renderer.LastFrame.MappedLamps > 0, "No lamp of the corridor went into a changing-light map.");
            lamp.Intensity = flicker.MaxIntensity * 0.02f;
            var dim = frame.Draw("flicker through its map, dim");
            Assert.True(Around(dim) < Around(mapped) - 15f, $"Dimming the mapped lamp did not darken its pool ({Around(mapped):F0} to {Around(dim):F0}).");

            lamp.Intensity = flicker.MaxIntensity * 0.6f;
            lamp.Flickers = false;
            Picture perPixel;
            using (var own = new SceneRenderer())
            {
                Raylib.BeginDrawing();
                own.DrawWorld(engine, W, H);
                Raylib.EndDrawing();
                Raylib.BeginDrawing();
                own.DrawWorld(engine, W, H);
                var rgba = DemoWindow.Capture(out int w, out int h);
                Raylib.EndDrawing();
                perPixel = new Picture(rgba, w, h);
                Assert.Equal(0, own.LastFrame.MappedLamps);
            }
            float a = Around(mapped), b = Around(perPixel);
            Assert.True(MathF.Abs(a - b) < MathF.Max(4f, b * 0.06f), $"Through its map the pool looks unlike the per-pixel one ({a:F0} mapped, {b:F0} per pixel).");
            Assert.True(mapped.MeanAbsDifference(perPixel) < 2f, $"The view through the map differs from the per-pixel one by {mapped.MeanAbsDifference(perPixel):F2} a pixel.");
        }
        finally
        {
            lamp.Flickers = true;
            lamp.Intensity = flicker.MaxIntensity;
            flicker.Enabled = true;
        }
    }

    private static void SecondCameraTakesOver(Frame frame, Engine engine, DemoScene demo, Picture lit)
    {
        var go = new GameObject("Cut-scene camera");
        go.Transform.Position = new Vector3(0f, 1.6f, 22f);
        go.Transform.Rotation = Greyhalls.Platform.Maths.Rotations.Euler(0f, 180f, 0f);
        var second = go.AddComponent<Camera>();
        second.Depth = 1f;
        var other = frame.Draw("second camera");
        Assert.True(lit.MeanAbsDifference(other) > 15f, "The higher-depth camera did not take over the view.");
        Assert.Same(demo.Camera, Camera.Main);
        GameObject.Destroy(go);
        engine.Tick(0f);
    }

    /// <summary>
    /// The corridor's steady lamps are baked: the floor in the pool of the nearest one is lit by its
    /// light map; switching the lamp off takes it out of the bake in the same frame and darkens the
    /// pool; switched on again it lights the pool per pixel, about as brightly as the bake did.
    /// </summary>
    private static void BakedLampLightsTheFloorAndSwitchingItOffDarkensItsPool(Frame frame, SceneRenderer renderer, Engine engine, DemoScene demo)
    {
        var pool = new Vector3(0f, 0f, 3.5f);
        var lamp = engine.Rendering.Lights.Where(l => l.Baked).OrderBy(l => Vector3.Distance(l.Transform.Position, pool)).First();
        var view = ViewSetup.For(demo.Camera, (float)W / H, float.PositiveInfinity);
        var ndc = view.Project(pool);
        int px = (int)((ndc.X * 0.5f + 0.5f) * W), py = (int)((0.5f - ndc.Y * 0.5f) * H);
        Assert.InRange(px, 20, W - 20);
        Assert.InRange(py, 20, H - 20);
        float Around(Picture p) => p.Where(c => Math.Abs(c.X - px) <= 12 && Math.Abs(c.Y - py) <= 12).Average(c => c.Luma);

        var baked = frame.Draw("baked lamp");
        int bakedLamps = renderer.LastFrame.BakedLights;
        Assert.True(bakedLamps > 0, "No lamp of the corridor was baked.");
        lamp.Enabled = false;
        var off = frame.Draw("baked lamp off");
        var offStats = renderer.LastFrame;
        lamp.Enabled = true;
        var perPixel = frame.Draw("lamp on again, per pixel");

        float on = Around(baked), dark = Around(off), again = Around(perPixel);
        Assert.True(on > 60f, $"The floor in the baked lamp's pool is dark ({on:F0}).");
        Assert.True(dark < on - 20f, $"Switching the baked lamp off did not darken its pool ({on:F0} before, {dark:F0} after).");
        Assert.Equal(bakedLamps - 1, offStats.BakedLights);
        Assert.True(offStats.RelitBatches > 0, "No light map was lit again when the lamp went off.");
        Assert.Equal(bakedLamps - 1, renderer.LastFrame.BakedLights);
        Assert.True(MathF.Abs(again - on) < on * 0.15f, $"Lit per pixel the pool looks unlike its bake ({on:F0} baked, {again:F0} per pixel).");
    }

    /// <summary>
    /// The benchmark's baseline must draw the world's triangles, not fewer: the corridor has a surface
    /// behind every pixel, so a bare picture (cleared to black, textures unlit) with black holes
    /// where the lit one has walls has left triangles out.
    /// </summary>
    private static void BareDrawCoversTheSameSurfaces(Frame frame)
    {
        var lit = frame.Draw("lit");
        var bare = frame.DrawBare("bare");
        int litEmpty = lit.Where(c => c.R + c.G + c.B == 0).Count();
        int bareEmpty = bare.Where(c => c.R + c.G + c.B == 0).Count();
        Assert.True(bareEmpty <= litEmpty + W * H / 200, $"The bare draw left {bareEmpty} pixels empty where the lit one left {litEmpty}.");
        Assert.True(bare.MeanLuma() > lit.MeanLuma(), $"The bare draw ({bare.MeanLuma():F0}) is darker than the lit one ({lit.MeanLuma():F0}).");
    }

    /// <summary>
    /// After a level's load, the first spot light (a torch) over baked surfaces that only point lamps
    /// reached so far needs shader work the load did not see. Compiling it in the middle of play
    /// would stall that frame and allocate; the general variant the load readied draws it instead.
    /// A renderer of its own, so that no earlier case has compiled the variant already, drawing the
    /// world alone (the screen passes ready their own variants over the first frames).
    /// </summary>
    private static void TorchComingIntoView(Engine engine, DemoScene demo)
    {
        using var renderer = new SceneRenderer { WorldOnly = true };
        long Draw()
        {
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.DrawWorld(engine, W, H);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndDrawing();
            return allocated;
        }
        Draw();
        Draw();
        var eye = demo.Camera.Transform;
        var go = new GameObject("Torch");
        go.Transform.Position = eye.Position;
        go.Transform.Rotation = eye.Rotation;
        var torch = go.AddComponent<Light>();
        torch.Type = LightType.Spot;
        torch.SpotAngle = 50f;
        torch.Range = 10f;
        torch.Intensity = 3f;
        try
        {
            long allocated = Draw();
            Assert.True(renderer.LastFrame.LightsShaded > 0, "The torch was not in the light table.");
            Assert.Equal(0, allocated);
        }
        finally
        {
            GameObject.Destroy(go);
            engine.Tick(0f);
        }
    }

    private static bool Same(Picture a, Picture b) => a.MeanAbsDifference(b) < 0.05f;

    /// <summary>Doubles the picture through the built-in bloom shader: a threshold of 0 keeps everything.</summary>
    private sealed class DoubleBrightness : RendererFeature
    {
        public int Created;
        private Pass? pass;

        public override void Create()
        {
            Created++;
            pass = new Pass();
        }

        public override void AddRenderPasses(RenderPassQueue renderer, in CameraData camera) => renderer.EnqueuePass(pass!);

        protected override void Dispose(bool disposing) => pass?.Temp?.Release();

        private sealed class Pass : RenderPass
        {
            private readonly Greyhalls.Platform.Rendering.Material material = new("test bloom", BuiltinShaders.Bloom);
            public RenderTargetHandle? Temp;

            public override void OnCameraSetup(CommandBuffer cmd, in CameraData camera) =>
                RenderTargetHandle.ReAllocateIfNeeded(ref Temp, camera.CameraTargetDescriptor with { DepthBufferBits = 0 }, name: "_Copy");

            public override void Execute(RenderContext context, in CameraData camera)
            {
                var cmd = CommandBufferPool.Get("double");
                material.SetFloat("_BloomThreshold", 0f);
                cmd.Blit(camera.ColorTarget, Temp!, material, 0);
                cmd.SetGlobalTexture("_SourceTex", camera.ColorTarget);
                cmd.Blit(Temp!, camera.ColorTarget, material, 2);
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }
    }

    /// <summary>Copies the picture into a temporary and back, just before the screen effects: it changes nothing.</summary>
    private static void BloomInOnePassMatchesItsPasses(Frame frame, SceneRenderer renderer, Engine engine, DemoScene demo)
    {
        // The bloom's own passes, as drawn when the frame is not folded.
        renderer.Fold = false;
        var features = engine.Rendering.Pipeline.RendererFeatures;
        var bloom = new Greyhalls.Game.Effects.BloomRenderFeature { bloomMaterial = new("Bloom", BuiltinShaders.Bloom) };
        var reader = new ReadsTheBlurTemporary(bloom);
        features.Add(bloom);
        try
        {
            demo.Bloom.Active = true;
            var one = frame.Draw("bloom in one pass");
            // A later pass that reads the bloom's second temporary needs it drawn: the bloom's passes are
            // then drawn one by one (the bright pass with its first blur, the second blur, the composite).
            features.Add(reader);
            var apart = frame.Draw("bloom pass by pass");
            features.Remove(reader);

            var nearBright = apart.Dilate(c => c.Luma >= 190f, 24);
            int near = 0, differ = 0;
            float worst = 0f;
            for (int y = 0; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    float d = MathF.Abs(one.At(x, y).Luma - apart.At(x, y).Luma);
                    worst = MathF.Max(worst, d);
                    if (!nearBright[y * W + x]) continue;
                    near++;
                    if (d > 6f) differ++;
                }
            }
            Assert.True(near > 150, "The corridor has no lamps to glow.");
            Assert.True(differ < near / 50, $"{differ} of {near} pixels around the lamps differ by more than 6 levels between the glow in one pass and pass by pass.");
            Assert.True(worst < 24f, $"A pixel differs by {worst:F1} levels between the glow in one pass and pass by pass.");
            Assert.True(one.MeanAbsDifference(apart) < 0.5f, $"The glow in one pass differs from pass by pass by {one.MeanAbsDifference(apart):F2} levels on average.");
        }
        finally
        {
            renderer.Fold = true;
            features.Remove(reader);
            features.Remove(bloom);
            reader.Dispose();
            bloom.Dispose();
        }
    }

    /// <summary>Copies the bloom's second temporary ("_BlurTex") into one of its own, before post-processing.</summary>
    private sealed class ReadsTheBlurTemporary(Greyhalls.Game.Effects.BloomRenderFeature bloom) : RendererFeature
    {
        private Pass? pass;

        public override void Create() => pass = new Pass(bloom) { RenderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing };

        public override void AddRenderPasses(RenderPassQueue renderer, in CameraData camera) => renderer.EnqueuePass(pass!);

        protected override void Dispose(bool disposing) => pass?.Temp?.Release();

        private sealed class Pass(Greyhalls.Game.Effects.BloomRenderFeature bloom) : RenderPass
        {
            public RenderTargetHandle? Temp;

            public override void OnCameraSetup(CommandBuffer cmd, in CameraData camera) =>
                RenderTargetHandle.ReAllocateIfNeeded(ref Temp, camera.CameraTargetDescriptor with { DepthBufferBits = 0 }, name: "_BlurCopy");

            public override void Execute(RenderContext context, in CameraData camera)
            {
                var cmd = CommandBufferPool.Get("read the blur");
                cmd.Blit(bloom.bloomPass.blurTemp!, Temp!);
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }
    }

    private sealed class CopyThroughTemporary : RendererFeature
    {
        private Pass? pass;

        public override void Create() => pass = new Pass { RenderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing };

        public override void AddRenderPasses(RenderPassQueue renderer, in CameraData camera) => renderer.EnqueuePass(pass!);

        protected override void Dispose(bool disposing) => pass?.Temp?.Release();

        private sealed class Pass : RenderPass
        {
            public RenderTargetHandle? Temp;

            public override void OnCameraSetup(CommandBuffer cmd, in CameraData camera) =>
                RenderTargetHandle.ReAllocateIfNeeded(ref Temp, camera.CameraTargetDescriptor with { DepthBufferBits = 0 }, name: "_Copy");

            public override void Execute(RenderContext context, in CameraData camera)
            {
                var cmd = CommandBufferPool.Get("copy");
                cmd.Blit(camera.ColorTarget, Temp!);
                cmd.Blit(Temp!, camera.ColorTarget);
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }
    }

    /// <summary>Draws one frame and reads it back; saves each picture under its label.</summary>
    internal sealed class Frame(Engine engine, SceneRenderer renderer, string folder)
    {
        public Picture Draw(string label)
        {
            Raylib.BeginDrawing();
            renderer.DrawWorld(engine, W, H);
            return Capture(label);
        }

        /// <summary>Draws one frame with <paramref name="overlay"/> drawn over the world, and reads it back.</summary>
        public Picture DrawWith(string label, Action overlay)
        {
            Raylib.BeginDrawing();
            renderer.DrawWorld(engine, W, H);
            overlay();
            // Read back below the library's batch, which the end of drawing would flush.
            Rlgl.DrawRenderBatchActive();
            return Capture(label);
        }

        /// <summary>The benchmark's baseline of the same view: the same geometry, unlit.</summary>
        public Picture DrawBare(string label)
        {
            Raylib.BeginDrawing();
            renderer.DrawBare(engine, W, H);
            return Capture(label);
        }

        private Picture Capture(string label)
        {
            var rgba = DemoWindow.Capture(out int w, out int h);
            Raylib.EndDrawing();
            DemoWindow.SavePng(Path.Combine(folder, label.Replace(' ', '_') + ".png"), rgba, w, h);
            return new Picture(rgba, w, h);
        }
    }
}

/// <summary>
/// The demo corridor in one window, opened on first use on a thread that owns it, the engine and the
/// graphics context, and closed when the class's cases are done. Cases hand their work to that thread.
/// </summary>
public sealed class RendererWindow : IDisposable
{
    public const int W = 640, H = 360;

    private readonly BlockingCollection<Action> work = new();
    private readonly object startLock = new();
    private Thread? thread;
    private Stage? stage;
    private Exception? startFailure;

    /// <summary>What a case works with; valid only on the window's thread.</summary>
    internal sealed record Stage(HeadlessHost Host, DemoScene Demo, SceneRenderer Renderer, RendererWindowTests.Frame Frame);

    /// <summary>Runs <paramref name="body"/> on the window's thread and rethrows whatever it threw.</summary>
    internal void Run(Action<Stage> body)
    {
        // Under CI a missing display fails each case instead of skipping it.
        WindowFactAttribute.Require();
        Start();
        ExceptionDispatchInfo? failure = null;
        // Not disposed here: after a timeout the job may still signal it.
        var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                if (startFailure != null) ExceptionDispatchInfo.Throw(startFailure);
                body(stage!);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        // A hung draw fails its case instead of the whole run.
        if (!done.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("The renderer window did not finish a case within two minutes.");
        failure?.Throw();
    }

    private void Start()
    {
        lock (startLock)
        {
            if (thread != null) return;
            thread = new Thread(Loop) { IsBackground = true, Name = "renderer window" };
            thread.Start();
        }
    }

    private void Loop()
    {
        VirtualDisplay? display = null;
        HeadlessHost? host = null;
        SceneRenderer? renderer = null;
        bool open = false;
        try
        {
            display = VirtualDisplay.Acquire(out var reason, W, H);
            if (display == null) throw new InvalidOperationException("No window can be opened: " + reason);
            host = new HeadlessHost();
            var demo = DemoScenes.BuildCorridor();
            host.Step();
            string shots = Path.Combine(Path.GetTempPath(), "greyhalls-renderer-shots");
            Directory.CreateDirectory(shots);
            DemoWindow.Open(W, H, "renderer test");
            open = true;
            renderer = new SceneRenderer();
            stage = new Stage(host, demo, renderer, new RendererWindowTests.Frame(host.Engine, renderer, shots));
        }
        catch (Exception e)
        {
            startFailure = e;
        }

        try
        {
            foreach (var job in work.GetConsumingEnumerable()) job();
        }
        finally
        {
            renderer?.Dispose();
            if (open) Raylib.CloseWindow();
            host?.Dispose();
            display?.Dispose();
        }
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread?.Join();
        work.Dispose();
    }
}
