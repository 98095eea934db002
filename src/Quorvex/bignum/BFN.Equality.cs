using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    private const double Tolerance = 1e-14;

    /// <summary>Absolute tolerance test on two coefficients, bound included; false when either is NaN.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Approx(double a, double b)
    {
        return Math.Abs(a - b) <= Tolerance;
    }

    /// <summary>Same compressed exponent and compressed coefficients within the tolerance.</summary>
    public static bool Equals(BFN a, BFN b)
    {
        if (InCompressedForm(a.coefficient, a.exponent) & InCompressedForm(b.coefficient, b.exponent))
        {
            // Normalising keeps both exponents and moves each coefficient by under 2^-51 of it, so only
            // coefficients near the tolerance's edge need their compressed bits.
            var ca = a.coefficient;
            var cb = b.coefficient;
            var spread = (Math.Abs(ca) + Math.Abs(cb)) * TwoRoundings;
            var near = (a.exponent == b.exponent) & (ca != cb) & (Math.Abs(ca - cb) <= (2 * Tolerance) + spread);
            if (!near)
            {
                return (a.exponent == b.exponent) & (ca == cb);
            }
            return Approx(Recompress(ca, a.exponent).coefficient, Recompress(cb, b.exponent).coefficient);
        }
        a.Compress();
        b.Compress();
        return a.exponent == b.exponent && Approx(a.coefficient, b.coefficient);
    }

    public static bool operator ==(BFN a, BFN b) => Equals(a, b);

    public static bool operator !=(BFN a, BFN b) => !Equals(a, b);

    // Anything that is not a BFN is simply unequal, so a BFN can sit in a mixed collection.
    public override readonly bool Equals(object? obj)
    {
        return obj is BFN other && Equals(this, other);
    }

    /// <summary>Hash of the exact compressed bits: values equal only within the tolerance may hash apart.</summary>
    public override readonly int GetHashCode()
    {
        var c = compressed;
        var bits = BitConverter.DoubleToInt64Bits(c.coefficient);
        if (double.IsNaN(c.coefficient) || c.coefficient == 0)
        {
            bits &= 0x7FF0_0000_0000_0000;
        }
        var hc = (int)bits ^ (int)(bits >> 32);
        var he = (int)c.exponent ^ (int)(c.exponent >> 32);
        return unchecked((hc * 16777619) + he + 471804371);
    }
}
