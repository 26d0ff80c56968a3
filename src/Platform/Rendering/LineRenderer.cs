using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Rendering;

/// <summary>A polyline drawn as a flat ribbon that faces the camera.</summary>
/// <remarks>
/// Points are in world space (or, with <see cref="UseWorldSpace"/> off, in the object's space). The
/// width runs from <see cref="StartWidth"/> at the first point to <see cref="EndWidth"/> at the last,
/// times <see cref="WidthMultiplier"/>. The ribbon is coloured by the material's base colour times the
/// point colours, plus the material's emission when enabled; lines are not lit.
/// </remarks>
public sealed class LineRenderer : Component, IRenderRegistered
{
    private Vector3[] positions = new Vector3[2];
    private int count = 2;

    /// <summary>The number of points; growing it keeps the existing points and adds zero points.</summary>
    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (int i = count; i < value; i++) positions[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return positions[index];
    }

    /// <summary>Replaces every point (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>The points in use; valid until the count changes.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;

    public Vector4 StartColor { get; set; } = Vector4.One;
    public Vector4 EndColor { get; set; } = Vector4.One;

    /// <summary>The material (shared); none draws plain white.</summary>
    public Material? Material { get; set; }

    /// <summary>Points are world positions (true, the default) or in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    int IRenderRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnable() => GameObject.Engine.Rendering.LineRegistry.Add(this);

    protected internal override void OnDisable() => GameObject.Engine.Rendering.LineRegistry.Remove(this);
}
