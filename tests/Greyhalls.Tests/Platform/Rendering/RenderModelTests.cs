/*
 * Exercises the rendering model on a headless host: material copies, render lists, the choice of
 * camera and post-process override, fog distance, viewport projection and render-target reuse.
 * xUnit constructs the class afresh for each test case, so a case starts with its own host, and
 * Dispose ends it. Objects made with new GameObject reach the host's render world without being
 * registered by hand, and the tests read the outcome through World or Camera.Main. Steps inside a
 * test build on the state left by earlier ones, so their order matters.
 */
using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Rendering;

public sealed class RenderModelTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the test body, so the engine exists by the time a test
    /// creates its first object or component.
    /// </summary>
    private readonly HeadlessHost host = new();

    private RenderWorld World => host.Engine.Rendering;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Material_copy_is_independent_of_its_source_in_every_property()
    {
        var tex = new Texture("t", 1, 1, new byte[4]);
        var a = new Material("a") { BaseColor = new Vector4(1, 0, 0, 1), MainTexture = tex, MainTextureScale = new Vector2(2, 3), EmissionColor = Vector4.One };
        a.EnableKeyword(Material.EmissionKeyword);
        a.SetFloat("_BloomThreshold", 1.5f);
        a.SetColor("_Tint", new Vector4(0.5f));

        var b = new Material(a);
        // Each change to the copy touches a different kind of state: a keyword, a float, two
        // colours and the texture scale. If the copy shared any of these stores with its source,
        // one of the checks on the source below would fail.
        b.DisableKeyword(Material.EmissionKeyword);
        b.SetFloat("_BloomThreshold", 9f);
        b.SetColor("_EmissionColor", new Vector4(2f));
        b.SetColor("_Tint", Vector4.Zero);
        b.MainTextureScale = Vector2.One;

        Assert.True(a.IsEmissionEnabled);
        Assert.False(b.IsEmissionEnabled);
        Assert.Equal(1.5f, a.GetFloat("_BloomThreshold"));
        Assert.Equal(Vector4.One, a.EmissionColor);
        Assert.Equal(new Vector4(0.5f), a.GetColor("_Tint"));
        Assert.Equal(new Vector2(2, 3), a.MainTextureScale);
        // Independence stops at the texture itself: the copy refers to the same Texture object
        // rather than duplicating its pixels.
        Assert.Same(tex, b.MainTexture);
    }

    [Theory]
    [InlineData("_Color")]
    [InlineData("_BaseColor")]
    public void Base_colour_answers_to_both_of_its_property_names(string name)
    {
        var m = new Material();
        m.SetColor(name, new Vector4(0.1f, 0.2f, 0.3f, 1f));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1f), m.BaseColor);
        // Reads back through the other name, so a value written as _Color must come out as
        // _BaseColor and the reverse. Two separately stored colours would fail here.
        Assert.Equal(m.BaseColor, m.GetColor(name == "_Color" ? "_BaseColor" : "_Color"));
        // A name that was never set reads as zero instead of throwing.
        Assert.Equal(Vector4.Zero, m.GetColor("_Never"));
        Assert.Equal(0f, m.GetFloat("_Never"));
    }

    [Fact]
    public void Reading_a_renderers_material_copies_the_shared_one_once_and_a_clone_gets_its_own()
    {
        var shared = new Material("lamp");
        var go = new GameObject("Lamp");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        var other = new GameObject("Other").AddComponent<MeshRenderer>();
        other.SharedMaterial = shared;

        // The first read of Material makes the copy and also installs it as this renderer's
        // SharedMaterial. Later reads return that same copy, so edits made through it persist.
        var own = r.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, r.Material);
        Assert.Same(own, r.SharedMaterial);
        own.SetColor("_EmissionColor", new Vector4(3f));
        Assert.Equal(Vector4.Zero, shared.EmissionColor);
        // The second renderer never read Material, so it still points at the common one.
        Assert.Same(shared, other.SharedMaterial);

        // A template clone starts from the instance but must not share it with the original.
        var clone = GameObject.Instantiate(go).GetComponent<MeshRenderer>()!;
        // Cloning copies the reference only. The clone has to know that it does not own this
        // material, or its first read of Material would hand back the original's instance and
        // edits would leak between the two.
        Assert.Same(own, clone.SharedMaterial);
        var cloneOwn = clone.Material!;
        Assert.NotSame(own, cloneOwn);
        cloneOwn.SetColor("_EmissionColor", Vector4.Zero);
        Assert.Equal(new Vector4(3f), own.EmissionColor);
    }

    [Fact]
    public void Render_lists_hold_exactly_the_enabled_components_on_active_objects()
    {
        var parent = new GameObject("Lamp");
        var child = new GameObject("Spot Light");
        child.Transform.SetParent(parent.Transform);
        // The light sits on the child, so switching the parent off tests activity inherited
        // through the hierarchy, not just the object's own flag.
        var light = child.AddComponent<Light>();
        Assert.Contains(light, World.Lights);

        light.Enabled = false;
        Assert.DoesNotContain(light, World.Lights);
        // Enabled is restored before the parent is switched off, leaving the inactive parent as
        // the only reason for the light to be missing.
        light.Enabled = true;
        parent.SetActive(false);
        Assert.DoesNotContain(light, World.Lights);
        parent.SetActive(true);
        // Besides being back in the list, the light must be there only once after being removed
        // and added twice.
        Assert.Single(World.Lights);

        // Instantiate copies the child along with the parent, so one light becomes two. Destroying
        // the original shortens the list at once, with no frame run in between.
        var copy = GameObject.Instantiate(parent);
        Assert.Equal(2, World.Lights.Count);
        GameObject.Destroy(parent);
        Assert.Single(World.Lights);
        Assert.Same(copy.Transform.GetChild(0).GameObject.GetComponent<Light>(), World.Lights[0]);
    }

    /// <summary>
    /// The last two numbers are indices into the camera array, as are those in the enabling order.
    /// In the "last enabled wins" row, order [1, 0] switches camera 0 on last, so 0 is expected for
    /// both; a rule that favoured the first enabled would give 1.
    /// </summary>
    public static TheoryData<string, (float Depth, bool Tagged)[], int[], int, int> CameraCases => new()
    {
        // name, cameras (depth, tagged), order of enabling, expected drawing camera, expected main camera
        { "tagged wins a tie", [(0, false), (0, true)], [0, 1], 1, 1 },
        { "tagged wins a tie enabled first", [(0, true), (0, false)], [0, 1], 0, 0 },
        { "higher depth draws, main stays tagged", [(0, true), (1, false)], [0, 1], 1, 0 },
        { "last enabled wins among equals", [(0, false), (0, false)], [1, 0], 0, 0 },
        { "no tag: main is the drawing one", [(2, false), (1, false)], [0, 1], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void Drawing_and_main_cameras_follow_depth_tag_and_enable_order(string name, (float Depth, bool Tagged)[] cams, int[] order, int drawing, int main)
    {
        // The name only labels the case in the test output.
        _ = name;
        var made = new Camera[cams.Length];
        for (int i = 0; i < cams.Length; i++)
        {
            var go = new GameObject("Cam" + i) { Tag = cams[i].Tagged ? Camera.MainCameraTag : "Untagged" };
            // The object is made inactive before it gets its camera, so that cameras come on in
            // the loop below, in the order the case gives. Otherwise creation order would decide
            // the ties.
            go.SetActive(false);
            made[i] = go.AddComponent<Camera>();
            made[i].Depth = cams[i].Depth;
        }
        foreach (int i in order) made[i].GameObject.SetActive(true);
        Assert.Same(made[drawing], World.ActiveCamera);
        Assert.Same(made[main], Camera.Main);
    }

    [Fact]
    public void Switching_the_player_off_hands_the_view_to_the_cut_scene_camera()
    {
        var player = new GameObject("Player");
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera hangs below the player, so deactivating the player also takes its camera out
        // of use.
        eye.Transform.SetParent(player.Transform);
        var playerCam = eye.AddComponent<Camera>();
        var cutGo = new GameObject("CutSceneCamera");
        cutGo.SetActive(false);
        var cut = cutGo.AddComponent<Camera>();

        Assert.Same(playerCam, World.ActiveCamera);
        player.SetActive(false);
        cutGo.SetActive(true);
        Assert.Same(cut, World.ActiveCamera);
        // The cut-scene camera carries no main tag, yet becomes Camera.Main because no tagged
        // camera is active at this point.
        Assert.Same(cut, Camera.Main);
        cutGo.SetActive(false);
        player.SetActive(true);
        Assert.Same(playerCam, Camera.Main);
    }

    [Fact]
    public void The_override_in_force_is_the_active_one_of_the_highest_priority_volume()
    {
        var low = new GameObject("Low").AddComponent<PostProcessVolume>();
        var high = new GameObject("High").AddComponent<PostProcessVolume>();
        high.Priority = 1f;
        var lowGlitch = low.Profile.Add<AnalogGlitch>();
        var highGlitch = high.Profile.Add<AnalogGlitch>();
        // Only the low volume holds a Bloom, so the null expected for it at the end shows that
        // disabling a volume withdraws its other overrides too.
        low.Profile.Add<Bloom>();

        Assert.Same(highGlitch, World.GetOverride<AnalogGlitch>());
        // An inactive override is passed over and the search goes on to the next volume, even
        // though the high one still has the greater priority.
        highGlitch.Active = false;
        Assert.Same(lowGlitch, World.GetOverride<AnalogGlitch>());
        // The override is switched back on after the weight drops to zero, which leaves the weight
        // as the only reason to skip this volume.
        high.Weight = 0f;
        highGlitch.Active = true;
        Assert.Same(lowGlitch, World.GetOverride<AnalogGlitch>());
        low.Enabled = false;
        Assert.Null(World.GetOverride<AnalogGlitch>());
        Assert.Null(World.GetOverride<Bloom>());
        // A profile holds at most one override of a given type, so a second Add throws rather than
        // replacing the first.
        Assert.Throws<InvalidOperationException>(() => high.Profile.Add<AnalogGlitch>());
    }

    /// <summary>
    /// NaN needs its own case because Math.Clamp returns NaN unchanged; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.43f, 0.43f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Glitch_parameters_are_clamped_to_zero_and_one(float set, float expected)
    {
        var g = new AnalogGlitch { ScanLineJitter = set, VerticalJump = set, HorizontalShake = set, ColorDrift = set };
        Assert.Equal(expected, g.ScanLineJitter);
        Assert.Equal(expected, g.VerticalJump);
        Assert.Equal(expected, g.HorizontalShake);
        Assert.Equal(expected, g.ColorDrift);
    }

    [Theory]
    [InlineData(false, FogMode.Linear, float.PositiveInfinity)]
    [InlineData(true, FogMode.Linear, 40f)]
    [InlineData(true, FogMode.Exponential, 5.55f / 0.05f)]
    [InlineData(true, FogMode.ExponentialSquared, 2.3558438f / 0.05f)]
    public void Fog_hides_everything_beyond_its_opaque_distance(bool on, FogMode mode, float expected)
    {
        // Density, start and end are set whatever the mode, so reading the wrong one shows up:
        // linear fog gives its end distance, 40, exponential 5.55 / 0.05 = 111, and squared
        // 2.3558438 / 0.05, about 47.1.
        var s = RenderSettings.Current;
        s.Fog = on;
        s.FogMode = mode;
        s.FogDensity = 0.05f;
        s.FogStartDistance = 10f;
        s.FogEndDistance = 40f;
        Assert.Equal(expected, s.OpaqueFogDistance, 3);
        if (on && mode != FogMode.Linear)
        {
            // At that distance less than 1/255 of the surface shows through.
            float d = s.OpaqueFogDistance;
            // Both formulas reach an exponent of about 5.55, since 2.3558438 squared is 5.55, and
            // exp(-5.55) is about 0.0039. The 1/250 bound below, 0.004, leaves a little room for
            // rounding.
            float visible = mode == FogMode.Exponential ? MathF.Exp(-0.05f * d) : MathF.Exp(-MathF.Pow(0.05f * d, 2));
            Assert.InRange(visible, 0f, 1f / 250f);
        }
    }

    [Fact]
    public void Viewport_points_and_rays_agree_with_the_left_handed_axes()
    {
        // The same 1600 by 900 turns the viewport point into pixels for ScreenPointToRay below, so
        // the two places must change together.
        host.Engine.App.ScreenWidth = 1600;
        host.Engine.App.ScreenHeight = 900;
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.Rotation = Rotations.Euler(0f, 90f, 0f); // facing +X; its right is −Z
        var cam = go.AddComponent<Camera>();

        var ahead = cam.WorldToViewportPoint(new Vector3(11, 2, 3));
        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        // Z is the distance ahead of the camera in world units: 11 - 1 = 10.
        Assert.Equal(10f, ahead.Z, 4);
        Assert.True(cam.WorldToViewportPoint(new Vector3(11, 2, 1)).X > 0.5f, "A point on the camera's right is not right of centre.");
        Assert.True(cam.WorldToViewportPoint(new Vector3(11, 4, 3)).Y > 0.5f, "A point above is not above centre.");
        Assert.True(cam.WorldToViewportPoint(new Vector3(-5, 2, 3)).Z < 0f, "A point behind has positive depth.");

        // A ray through a viewport point passes through the world points that project there.
        var target = new Vector3(9, 3.5f, 0.5f);
        var vp = cam.WorldToViewportPoint(target);
        var (origin, dir) = cam.ViewportPointToRay(new Vector2(vp.X, vp.Y));
        var toTarget = Vector3.Normalize(target - origin);
        // For unit vectors, a dot product above 0.99999 means they are within about 0.26 degrees
        // of each other.
        Assert.True(Vector3.Dot(dir, toTarget) > 0.99999f, $"The ray {dir} misses the point (towards {toTarget}).");
        var (_, screenDir) = cam.ScreenPointToRay(new Vector2(vp.X * 1600, vp.Y * 900));
        Assert.True(Vector3.Dot(screenDir, dir) > 0.99999f);
    }

    [Fact]
    public void Render_targets_are_reallocated_only_when_what_was_asked_changes()
    {
        RenderTargetHandle? h = null;
        // Integer division drops the odd pixel: 1081 / 2 is 540.
        var half = new RenderTargetDescriptor(1081 / 2, 720 / 2);
        Assert.True(RenderTargetHandle.ReAllocateIfNeeded(ref h, half, name: "_BrightTex"));
        Assert.Equal(540, h!.Descriptor.Width);
        var first = h;
        Assert.False(RenderTargetHandle.ReAllocateIfNeeded(ref h, half, name: "_BrightTex"));
        Assert.True(RenderTargetHandle.ReAllocateIfNeeded(ref h, half with { Width = 640 }, name: "_BrightTex"));
        // The change of width keeps the same handle object and raises its Generation, so
        // references held elsewhere stay usable while a holder can still tell that the target was
        // replaced.
        Assert.Same(first, h);
        Assert.Equal(1, h!.Generation);
        h.Release();
        // The descriptor equals the last one asked for, so it is the release alone that forces
        // this allocation.
        Assert.True(RenderTargetHandle.ReAllocateIfNeeded(ref h, half with { Width = 640 }, name: "_BrightTex"));
        Assert.False(h!.IsReleased);
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderTargetHandle.ReAllocateIfNeeded(ref h, new RenderTargetDescriptor(0, 10)));
        // A handle made for a camera refuses Release, unlike those from ReAllocateIfNeeded.
        var cam = RenderTargetHandle.ForCamera("cam", half);
        Assert.Throws<InvalidOperationException>(() => cam.Release());
    }
}
