using System.Numerics;
using System.Text;

namespace Greyhalls.LevelTools;

/// <summary>Number text and arithmetic as the halls were first written with.</summary>
public static class Numbers
{
    /// <summary>
    /// The double in fixed point with <paramref name="decimals"/> places, rounded from its exact binary
    /// value with ties to even (0.125 → "0.12", 2.675 → "2.67" since it is really 2.67499…); the sign
    /// is kept for negative zero and for negatives that round to zero ("-0.00").
    /// </summary>
    public static string Fixed(double v, int decimals)
    {
        if (!double.IsFinite(v)) throw new ArgumentOutOfRangeException(nameof(v), "not a finite number");
        bool negative = double.IsNegative(v);
        long bits = BitConverter.DoubleToInt64Bits(Math.Abs(v));
        int exp = (int)((bits >> 52) & 0x7ff);
        long frac = bits & 0xfffffffffffffL;
        BigInteger mantissa = exp == 0 ? frac : frac | (1L << 52);
        int e = exp == 0 ? -1074 : exp - 1075; // |v| = mantissa · 2^e
        BigInteger scaled = mantissa * BigInteger.Pow(10, decimals);
        BigInteger q;
        if (e >= 0) q = scaled << e;
        else
        {
            q = scaled >> -e;
            BigInteger rem = scaled - (q << -e);
            BigInteger half = BigInteger.One << (-e - 1);
            int cmp = rem.CompareTo(half);
            if (cmp > 0 || (cmp == 0 && !q.IsEven)) q += 1;
        }
        string digits = q.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(decimals + 1, '0');
        var sb = new StringBuilder();
        if (negative) sb.Append('-');
        sb.Append(digits, 0, digits.Length - decimals);
        if (decimals > 0) sb.Append('.').Append(digits, digits.Length - decimals, decimals);
        return sb.ToString();
    }

    /// <summary>A level file's number: two places at most, no trailing zeros or point, never "-0".</summary>
    public static string Level(double v)
    {
        string s = Fixed(v, 2).TrimEnd('0').TrimEnd('.');
        return s == "-0" ? "0" : s;
    }

    /// <summary>The floored remainder: its sign follows the divisor's (−3.5 mod 360 = 356.5).</summary>
    public static double FlooredMod(double v, double w)
    {
        double mod = v % w;
        if (mod != 0) { if ((w < 0) != (mod < 0)) mod += w; }
        else mod = Math.CopySign(0.0, w);
        return mod;
    }

    /// <summary>Integer division rounded down (−21 / 6 = −4), not toward zero.</summary>
    public static int FloorDiv(int a, int b)
    {
        int q = a / b;
        return (a % b != 0 && ((a < 0) != (b < 0))) ? q - 1 : q;
    }
}
