using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Rendering;

/// <summary>A perspective view from its object's position along its forward (+Z) axis.</summary>
/// <remarks>
/// Which camera draws: the enabled camera on an active object with the highest <see cref="Depth"/>;
/// among equals, one tagged "MainCamera", then the one enabled last. So a cut-scene camera takes over
/// by being enabled with a higher depth, or by being the only camera left when the player's camera is
/// switched off. <see cref="Main"/> is the camera the game aims with: the enabled "MainCamera"-tagged
/// camera with the highest depth, or, when there is none, the camera that draws.
/// Screen points are in pixels from the bottom-left corner of the screen; viewport points run from
/// (0, 0) bottom-left to (1, 1) top-right.
/// </remarks>
public sealed class Camera : Component, IRenderRegistered
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float near = 0.1f;
    private float far = 1000f;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance of the near clipping plane in metres.</summary>
    public float NearClipPlane
    {
        get => near;
        set => near = MathF.Max(1e-4f, value);
    }

    /// <summary>Distance of the far clipping plane in metres; nothing beyond it is drawn.</summary>
    public float FarClipPlane
    {
        get => far;
        set => far = MathF.Max(near + 1e-3f, value);
    }

    /// <summary>Order among cameras: the highest enabled one draws.</summary>
    public float Depth { get; set; }

    /// <summary>What the view shows where nothing is drawn (fog usually covers it).</summary>
    public Vector4 BackgroundColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect
    {
        get
        {
            var app = GameObject.Engine.App;
            return app.ScreenWidth > 0 && app.ScreenHeight > 0 ? (float)app.ScreenWidth / app.ScreenHeight : 16f / 9f;
        }
    }

    /// <summary>The camera the game aims with (see the class remarks), or none.</summary>
    public static Camera? Main => Engine.Current.Rendering.MainCamera;

    /// <summary>Bumped each time the camera is enabled, to order equals.</summary>
    internal long EnableSerial { get; private set; }

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable()
    {
        var world = GameObject.Engine.Rendering;
        EnableSerial = ++world.Serial;
        world.CameraRegistry.Add(this);
    }

    protected internal override void OnDisable() => GameObject.Engine.Rendering.CameraRegistry.Remove(this);

    /// <summary>World to camera space: X right, Y up, Z forward (the game's left-handed axes); scale ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Viewport coordinates of a world point: x and y from 0 to 1 across the view, z the distance in
    /// front of the camera in metres (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 p = Vector3.Transform(world, WorldToCameraMatrix);
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(0.5f + 0.5f * p.X / (z * t * Aspect), 0.5f + 0.5f * p.Y / (z * t), p.Z);
    }

    /// <summary>Screen pixel coordinates of a world point (z: distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var app = GameObject.Engine.App;
        return new Vector3(v.X * app.ScreenWidth, v.Y * app.ScreenHeight, v.Z);
    }

    /// <summary>The ray from the camera through a viewport point, starting on the near plane.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2f - 1f) * t * Aspect, (viewport.Y * 2f - 1f) * t, 1f);
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        Vector3 origin = Transform.Position + Vector3.Transform(local * near, Transform.Rotation);
        return (origin, dir);
    }

    /// <summary>The ray from the camera through a screen point in pixels.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var app = GameObject.Engine.App;
        float w = Math.Max(1, app.ScreenWidth), h = Math.Max(1, app.ScreenHeight);
        return ViewportPointToRay(new Vector2(screen.X / w, screen.Y / h));
    }
}
