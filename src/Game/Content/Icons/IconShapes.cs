using System.Numerics;

namespace Greyhalls.Game.Content.Icons;

/// <summary>
/// A 2D shape given by its signed distance (negative inside) in icon units, which lets the
/// rasteriser anti-alias every edge from the distance alone.
/// </summary>
internal abstract class IconShape
{
    public abstract float Distance(Vector2 p);

    /// <summary>Bounding box in icon units; pixels outside it are never touched.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    public IconShape Minus(IconShape other) => new Difference(this, other);
}

internal sealed class Circle(Vector2 centre, float radius) : IconShape
{
    public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
    public override (Vector2, Vector2) Bounds => (centre - new Vector2(radius), centre + new Vector2(radius));
}

/// <summary>A circular band of the given width, optionally only between two angles (degrees, y down, clockwise from +x).</summary>
internal sealed class Arc(Vector2 centre, float radius, float width, float fromDeg = 0f, float toDeg = 360f) : IconShape
{
    public override float Distance(Vector2 p)
    {
        Vector2 d = p - centre;
        float band = MathF.Abs(d.Length() - radius) - width * 0.5f;
        if (toDeg - fromDeg >= 360f) return band;
        float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float rel = ((a - fromDeg) % 360f + 360f) % 360f;
        if (rel <= toDeg - fromDeg) return band;
        // Outside the sweep: round caps at both ends.
        return MathF.Min(Vector2.Distance(p, End(fromDeg)), Vector2.Distance(p, End(toDeg))) - width * 0.5f;
    }

    private Vector2 End(float deg)
    {
        float r = deg * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius;
    }

    public override (Vector2, Vector2) Bounds => (centre - new Vector2(radius + width), centre + new Vector2(radius + width));
}

internal sealed class Ellipse(Vector2 centre, float rx, float ry, float angleDeg = 0f) : IconShape
{
    private readonly Vector2 axis = new(MathF.Cos(angleDeg * MathF.PI / 180f), MathF.Sin(angleDeg * MathF.PI / 180f));

    public override float Distance(Vector2 p)
    {
        Vector2 d = p - centre;
        float x = Vector2.Dot(d, axis), y = axis.X * d.Y - axis.Y * d.X;
        float k0 = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        float k1 = MathF.Sqrt(x * x / (rx * rx * rx * rx) + y * y / (ry * ry * ry * ry));
        return k1 > 1e-6f ? k0 * (k0 - 1f) / k1 : -MathF.Min(rx, ry);
    }

    public override (Vector2, Vector2) Bounds
    {
        get { float r = MathF.Max(rx, ry); return (centre - new Vector2(r), centre + new Vector2(r)); }
    }
}

/// <summary>A rectangle with rounded corners, turned by an angle (degrees) about its centre.</summary>
internal sealed class RoundRect(Vector2 centre, Vector2 halfSize, float radius, float angleDeg = 0f) : IconShape
{
    private readonly Vector2 axis = new(MathF.Cos(angleDeg * MathF.PI / 180f), MathF.Sin(angleDeg * MathF.PI / 180f));

    public static RoundRect FromEdges(float left, float top, float right, float bottom, float radius) =>
        new(new Vector2(left + right, top + bottom) * 0.5f, new Vector2(right - left, bottom - top) * 0.5f, radius);

    public override float Distance(Vector2 p)
    {
        Vector2 d = p - centre;
        var local = new Vector2(Vector2.Dot(d, axis), axis.X * d.Y - axis.Y * d.X);
        Vector2 q = Vector2.Abs(local) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public override (Vector2, Vector2) Bounds
    {
        get { float r = halfSize.Length(); return (centre - new Vector2(r), centre + new Vector2(r)); }
    }
}

/// <summary>A stroke of constant radius through a chain of points, with round joins and caps.</summary>
internal sealed class Stroke(float radius, params Vector2[] points) : IconShape
{
    public override float Distance(Vector2 p)
    {
        float best = float.MaxValue;
        if (points.Length == 1) return Vector2.Distance(p, points[0]) - radius;
        for (int i = 0; i + 1 < points.Length; i++)
            best = MathF.Min(best, SegmentDistance(p, points[i], points[i + 1]));
        return best - radius;
    }

    internal static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public override (Vector2, Vector2) Bounds
    {
        get
        {
            Vector2 min = points[0], max = points[0];
            foreach (var q in points) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
            return (min - new Vector2(radius), max + new Vector2(radius));
        }
    }
}

/// <summary>A filled polygon (any winding, even-odd rule) whose corners are rounded by a radius.</summary>
internal sealed class Polygon(float rounding, params Vector2[] points) : IconShape
{
    public Polygon(params Vector2[] points) : this(0f, points) { }

    public override float Distance(Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            best = MathF.Min(best, Stroke.SegmentDistance(p, a, b));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        // Rounding grows the shape by the radius; the points are meant as the inset outline.
        return (inside ? -best : best) - rounding;
    }

    public override (Vector2, Vector2) Bounds
    {
        get
        {
            Vector2 min = points[0], max = points[0];
            foreach (var q in points) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
            return (min - new Vector2(rounding), max + new Vector2(rounding));
        }
    }
}

internal sealed class Difference(IconShape keep, IconShape remove) : IconShape
{
    public override float Distance(Vector2 p) => MathF.Max(keep.Distance(p), -remove.Distance(p));
    public override (Vector2, Vector2) Bounds => keep.Bounds;
}
