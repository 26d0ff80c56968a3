using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// Colour adjustments folded into one affine colour transform, so the final pass spends a matrix
/// product per pixel instead of five separate steps.
/// </summary>
/// <remarks>
/// The steps, in order: exposure (2^stops) times the colour filter; contrast about mid-grey 0.5;
/// hue turned about the grey axis; saturation mixed toward luminance (Rec. 709 weights). Each is
/// linear in the colour, so their product is exact (the final pass clamps negatives once, at the end).
/// </remarks>
internal static class ColorGrading
{
    private static readonly Vector3 Luma = new(0.2126f, 0.7152f, 0.0722f);

    /// <summary>The transform c → M·c + offset, with M in mathematical (row, column) order in the upper 3×3.</summary>
    public static (Matrix4x4 Matrix, Vector3 Offset) Compose(ColorAdjustments a)
    {
        float exposure = MathF.Pow(2f, a.PostExposure);
        var f = a.ColorFilter;
        var e = Diagonal(exposure * f.X, exposure * f.Y, exposure * f.Z);

        float k = 1f + a.Contrast / 100f;
        var contrastOffset = new Vector3(0.5f * (1f - k));

        float h = a.HueShift * MathF.PI / 180f, cos = MathF.Cos(h), sin = MathF.Sin(h);
        float t = 1f - cos, u = 1f / MathF.Sqrt(3f);
        // Rodrigues' rotation about the unit grey axis (u, u, u).
        var hue = new Matrix4x4(
            cos + t * u * u, t * u * u - sin * u, t * u * u + sin * u, 0f,
            t * u * u + sin * u, cos + t * u * u, t * u * u - sin * u, 0f,
            t * u * u - sin * u, t * u * u + sin * u, cos + t * u * u, 0f,
            0f, 0f, 0f, 1f);

        float s = 1f + a.Saturation / 100f;
        var sat = new Matrix4x4(
            s + (1f - s) * Luma.X, (1f - s) * Luma.Y, (1f - s) * Luma.Z, 0f,
            (1f - s) * Luma.X, s + (1f - s) * Luma.Y, (1f - s) * Luma.Z, 0f,
            (1f - s) * Luma.X, (1f - s) * Luma.Y, s + (1f - s) * Luma.Z, 0f,
            0f, 0f, 0f, 1f);

        // Column-vector order: the step applied first stands rightmost (System.Numerics' product is
        // the plain row-by-column one; only the library's own transforms read it the other way).
        var sh = sat * hue;
        var m = sh * Scale(e, k);
        return (m, Apply(sh, contrastOffset));
    }

    /// <summary>M·c for the upper 3×3 of a mathematical-order matrix.</summary>
    public static Vector3 Apply(in Matrix4x4 m, Vector3 c) => new(
        m.M11 * c.X + m.M12 * c.Y + m.M13 * c.Z,
        m.M21 * c.X + m.M22 * c.Y + m.M23 * c.Z,
        m.M31 * c.X + m.M32 * c.Y + m.M33 * c.Z);

    private static Matrix4x4 Diagonal(float x, float y, float z) => new(x, 0, 0, 0, 0, y, 0, 0, 0, 0, z, 0, 0, 0, 0, 1);

    private static Matrix4x4 Scale(Matrix4x4 m, float k)
    {
        var r = m * k;
        r.M44 = 1f;
        return r;
    }
}
