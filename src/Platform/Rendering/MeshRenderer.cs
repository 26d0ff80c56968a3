using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
/// <remarks>
/// Drawn while enabled on an active object. A <see cref="Static"/> renderer promises to change rarely:
/// the renderer merges static renderers that share a material and a region of the world into one
/// mesh, and merges that region again only when one of its static renderers moves, changes mesh or
/// material, or is switched on or off. Reading <see cref="Material"/> gives this renderer its own copy
/// of the shared material (made once); <see cref="SharedMaterial"/> is the asset itself.
/// </remarks>
public sealed class MeshRenderer : Component, IRenderRegistered
{
    private Mesh? mesh;
    private Material? material;
    private bool isStatic;

    public Mesh? Mesh
    {
        get => mesh;
        set { if (!ReferenceEquals(mesh, value)) { mesh = value; Version++; } }
    }

    /// <summary>The material asset, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => material;
        set { if (!ReferenceEquals(material, value)) { material = value; Version++; } }
    }

    /// <summary>
    /// This renderer's own material: on first read the shared material is copied and the copy
    /// replaces it, so changes affect only this renderer. Setting it sets the shared material.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (material == null || ReferenceEquals(material.InstanceOwner, this)) return material;
            var copy = new Material(material) { Name = material.Name + " (Instance)", InstanceOwner = this };
            material = copy;
            Version++;
            return copy;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Marks the renderer for merging with its neighbours; see the class remarks.</summary>
    public bool Static
    {
        get => isStatic;
        set { if (isStatic != value) { isStatic = value; Version++; } }
    }

    /// <summary>
    /// Drawn in front of the whole world, as what the player holds up to the view is: a held flashlight
    /// or a carried box pushed against a wall stays whole instead of sinking into it.
    /// </summary>
    /// <remarks>
    /// Meant for small things close to the camera (children of it). Such renderers keep their own
    /// depth order among themselves and are lit and fogged like any other, with at least
    /// <see cref="RenderSettings.HeldAmbientLight"/> for ambient light; everything else in the
    /// world is drawn behind them. Static renderers are merged into the world and drawn with it, so
    /// leave this off them.
    /// </remarks>
    public bool DrawnInFront { get; set; }

    /// <summary>Incremented when the mesh, the material or the static flag changes (not the transform).</summary>
    public int Version { get; private set; }

    /// <summary>The mesh's bounds in world space (an axis-aligned box around the transformed mesh bounds).</summary>
    public Bounds WorldBounds => mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : TransformBounds(mesh.Bounds, Transform.LocalToWorld);

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => GameObject.Engine.Rendering.MeshRendererRegistry.Add(this);

    protected internal override void OnDisable() => GameObject.Engine.Rendering.MeshRendererRegistry.Remove(this);

    /// <summary>The axis-aligned box around <paramref name="local"/> moved by a row-vector matrix.</summary>
    public static Bounds TransformBounds(in Bounds local, in Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(local.Center, m);
        Vector3 e = local.Extents;
        // Each world extent is the sum of the absolute matrix entries weighted by the local extents.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext);
    }
}
