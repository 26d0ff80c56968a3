using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// A camera's matrices for the graphics library, in System.Numerics' row-vector form.
/// </summary>
/// <remarks>
/// The game's world is left-handed (Z forward); the graphics library's view space is right-handed and
/// looks down −Z. The one conversion is folded into <see cref="View"/>: after the left-handed
/// world-to-camera transform, camera-space Z is mirrored. The picture is unchanged by this, so
/// triangles that are clockwise from the front in the game's space are still clockwise on screen;
/// meshes are therefore uploaded with their winding reversed (see <see cref="GpuMeshCache"/>).
/// </remarks>
internal readonly struct ViewSetup
{
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    public readonly Matrix4x4 ViewProjection;
    public readonly Vector3 Position;
    public readonly Vector3 Forward;
    public readonly float Near;
    public readonly float Far;
    public readonly Frustum Frustum;

    public ViewSetup(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        Position = position;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Near = near;
        Far = far;
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var worldToCamera);
        View = worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
        Projection = Perspective(fovDegrees, aspect, near, far);
        ViewProjection = View * Projection;
        Frustum = new Frustum(ViewProjection);
    }

    /// <summary>Setup for a camera, with the far plane pulled in to where fog hides everything.</summary>
    public static ViewSetup For(Camera camera, float aspect, float maxDistance)
    {
        float far = MathF.Min(camera.FarClipPlane, maxDistance);
        far = MathF.Max(far, camera.NearClipPlane + 0.01f);
        return new ViewSetup(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, aspect, camera.NearClipPlane, far);
    }

    /// <summary>A right-handed perspective projection with clip depth −w..w (the graphics library's convention).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>Normalised device coordinates of a world point (x right, y up, z −1 near to 1 far).</summary>
    public Vector3 Project(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
