/*
 * Assembles a small office scene by code: walls, floor and ceiling slabs and lamps are placed one
 * call at a time, then a closing call adds camera, fog and post-processing and bundles the result.
 * Wall, FloorAndCeiling and Lamp create their visible pieces through Renderer, which turns a mesh
 * and a material into a placed object. Meshes and materials are kept on the builder and reused
 * between calls. Finish must come last, because it copies the running wall and lamp counts into
 * the DemoScene it returns.
 */
using System.Numerics;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Content.Textures;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Desktop.Rendering.Demo;

/// <summary>Builds office geometry from the game's generated meshes and textures.</summary>
internal sealed class DemoBuilder
{
    /// <summary>
    /// Sets both the wall height and the level of the ceiling plane, so the two stay flush when it
    /// changes.
    /// </summary>
    public const float Height = 2.8f;
    public const float WallThickness = 0.2f;

    public readonly Material Wallpaper = new("Wallpaper") { MainTexture = TextureLibrary.Get(TextureLibrary.Wallpaper) };
    public readonly Material Carpet = new("Carpet") { MainTexture = TextureLibrary.Get(TextureLibrary.Carpet) };
    public readonly Material Ceiling = new("Ceiling") { MainTexture = TextureLibrary.Get(TextureLibrary.CeilingTile) };
    public readonly Material Metal = new("Metal") { MainTexture = TextureLibrary.Get(TextureLibrary.Metal) };
    public readonly Material Diffuser;
    public readonly Material Cardboard = new("Cardboard") { MainTexture = TextureLibrary.Get(TextureLibrary.Cardboard) };

    /// <summary>
    /// Built once; every lamp reuses the meshes of its parts.
    /// </summary>
    private readonly Model lamp = MeshLibrary.LampPanel(1.2f, 0.3f);
    /// <summary>
    /// Keyed by exact width and depth, so rectangles of equal size share one mesh.
    /// </summary>
    private readonly Dictionary<(float, float), Mesh> planes = new();
    private readonly Dictionary<Vector3, Mesh> boxes = new();

    public int Walls { get; private set; }
    public int Lamps { get; private set; }

    public DemoBuilder()
    {
        var panel = TextureLibrary.Get(TextureLibrary.LampPanel);
        // Emission well above 1 lets bright parts of the panel pass the 0.9 bloom threshold set in
        // Finish.
        Diffuser = new Material("Lamp diffuser") { MainTexture = panel, EmissionMap = panel, EmissionColor = new Vector4(2f, 2f, 1.9f, 1f) };
        Diffuser.EnableKeyword(Material.EmissionKeyword);
    }

    public MeshRenderer Renderer(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, bool isStatic = true, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Attached before the pose is set, so position and rotation count from the parent; without
        // a parent they are world values.
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = isStatic;
        return r;
    }

    /// <summary>A wall from (x0, z0) to (x1, z1) along one axis, standing on the floor.</summary>
    public void Wall(float x0, float z0, float x1, float z1)
    {
        // Only the longer extent decides the axis, and the ends may come in either order. A
        // diagonal would still become an axis-aligned box.
        bool alongX = MathF.Abs(x1 - x0) > MathF.Abs(z1 - z0);
        // The extra thickness carries each end half a thickness past its point, so walls meeting
        // at a corner fill it. From (0, 0) to (6, 0) the box is 6.2 long and covers x from -0.1 to
        // 6.1.
        float length = alongX ? MathF.Abs(x1 - x0) + WallThickness : MathF.Abs(z1 - z0) + WallThickness;
        var size = alongX ? new Vector3(length, Height, WallThickness) : new Vector3(WallThickness, Height, length);
        if (!boxes.TryGetValue(size, out var mesh)) boxes[size] = mesh = MeshLibrary.Box(size);
        Renderer("Wall", mesh, Wallpaper, new Vector3((x0 + x1) * 0.5f, Height * 0.5f, (z0 + z1) * 0.5f), Quaternion.Identity);
        Walls++;
    }

    /// <summary>Carpet below and ceiling tiles above a rectangle.</summary>
    public void FloorAndCeiling(float x0, float z0, float x1, float z1)
    {
        // Signed, unlike the lengths in Wall, so give the lower corner first.
        float w = x1 - x0, d = z1 - z0;
        if (!planes.TryGetValue((w, d), out var mesh)) planes[(w, d)] = mesh = MeshLibrary.Plane(w, d);
        var centre = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
        Renderer("Floor", mesh, Carpet, centre, Quaternion.Identity);
        // Turned over about the corridor's length so the tiles face down.
        Renderer("Ceiling", mesh, Ceiling, centre + new Vector3(0, Height, 0), Rotations.Euler(0f, 0f, 180f));
    }

    /// <summary>A ceiling lamp with its spot light shining down; returns the light and the glowing panel.</summary>
    /// <param name="steady">The lamp never changes, so its light may be baked (not for one that flickers).</param>
    public (Light Light, MeshRenderer Panel) Lamp(Vector3 position, float intensity = 4f, bool on = true, float yaw = 0f, bool steady = true)
    {
        var root = new GameObject("Lamp");
        root.Transform.Position = position;
        root.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        MeshRenderer? diffuser = null;
        foreach (var part in lamp.Parts)
        {
            // The emissive part takes the glowing material and a fixed name; the others become
            // metal under their own names. The lamp model must hold an emissive part, since the
            // code below and the caller rely on the panel being found.
            bool glow = part.Emissive;
            var r = Renderer(glow ? "LampRect" : part.Name, part.Mesh, glow ? Diffuser : Metal, Vector3.Zero, Quaternion.Identity, parent: root.Transform);
            if (glow) diffuser = r;
        }
        var spot = new GameObject("Spot Light");
        spot.Transform.SetParent(root.Transform, false);
        spot.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        // A quarter turn about x points the beam at the floor; the yaw on the root then turns only
        // the fixture around it.
        spot.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var light = spot.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.SpotAngle = 150f;
        light.SpotInnerFraction = 0.45f;
        light.Range = 8f;
        light.Intensity = intensity;
        light.Color = new Vector4(1f, 0.96f, 0.86f, 1f);
        // A steady lit lamp is baked, an unsteady one is marked as flickering instead, and a
        // steady lamp that is off is neither.
        light.Baked = steady && on;
        // One that is not steady flickers in place: its light goes into the surfaces' changing-light maps.
        light.Flickers = !steady;
        // An unlit lamp keeps its housing and its light component, and still counts in Lamps. The
        // keyword is changed through the renderer's Material, not on Diffuser, which the lit lamps
        // use.
        if (!on)
        {
            light.Enabled = false;
            var dead = diffuser!.Material!;
            dead.DisableKeyword(Material.EmissionKeyword);
        }
        Lamps++;
        return (light, diffuser!);
    }

    /// <summary>The camera, the fog and the global volume with every effect the game uses.</summary>
    public DemoScene Finish(Vector3 eye, float yaw, float pitch, DemoFlicker? flicker = null, Highlight? highlight = null,
        LineRenderer? line = null, TextMesh? sign = null, IReadOnlyList<Vector3>? path = null)
    {
        // Writes to the current render settings directly; fog and ambient light are not part of
        // the returned scene.
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogDensity = 0.05f;
        settings.FogColor = new Vector4(0.035f, 0.036f, 0.03f, 1f);
        settings.AmbientLight = new Vector4(0.085f, 0.085f, 0.078f, 1f);

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = eye;
        camGo.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 200f;
        // Matches the fog, so distant surfaces fade into the background without a visible edge.
        cam.BackgroundColor = settings.FogColor;

        var volGo = new GameObject("Global Volume") { Tag = Tags.GlobalVolume };
        var volume = volGo.AddComponent<PostProcessVolume>();
        var bloom = volume.Profile.Add<Bloom>();
        bloom.Threshold = 0.9f;
        bloom.Intensity = 1.1f;
        bloom.Scatter = 0.8f;
        var tone = volume.Profile.Add<Tonemapping>();
        tone.Mode = TonemappingMode.Aces;
        var grade = volume.Profile.Add<ColorAdjustments>();
        // ColorGrading turns these into factors: exposure 2^0.35, about 1.27; saturation 1 - 0.18
        // = 0.82; contrast 1.06 about mid-grey, which adds an offset of -0.03 before hue and
        // saturation.
        grade.PostExposure = 0.35f;
        grade.Saturation = -18f;
        grade.Contrast = 6f;
        grade.ColorFilter = new Vector4(1f, 0.97f, 0.86f, 1f);
        var danger = volume.Profile.Add<LiftGammaGain>();
        danger.Lift = new Vector4(1.25f, 0.7f, 0.7f, 0f);
        danger.Gain = new Vector4(1.5f, 0.45f, 0.42f, 0f);
        // Configured but switched off, as is the glitch below; both are handed over in the scene
        // so they can be turned on later.
        danger.Active = false;
        var glitch = volume.Profile.Add<AnalogGlitch>();
        glitch.ScanLineJitter = 0.43f;
        glitch.VerticalJump = 0.1f;
        glitch.HorizontalShake = 0.05f;
        glitch.ColorDrift = 0.5f;
        glitch.Active = false;

        return new DemoScene
        {
            Camera = cam,
            Volume = volume,
            Bloom = bloom,
            Tonemapping = tone,
            ColorAdjustments = grade,
            Danger = danger,
            Glitch = glitch,
            Flicker = flicker,
            Highlight = highlight,
            Line = line,
            Sign = sign,
            Path = path ?? [],
            WallCount = Walls,
            LampCount = Lamps,
        };
    }
}
