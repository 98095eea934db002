using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    private const double Tolerance = 1e-14;

    // Beyond this relative difference two values cannot compress to coefficients within the tolerance.
    private const double EqualBlur = 1.0 / (1L << 36);

    /// <summary>Absolute tolerance test on two coefficients, bound included; false when either is NaN.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Approx(double a, double b)
    {
        return Math.Abs(a - b) <= Tolerance;
    }

    /// <summary>Same compressed exponent and compressed coefficients within the tolerance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Equals(BFN a, BFN b)
    {
        // Values apart by the estimate differ by far more than the tolerance in their compressed coefficients.
        return Sorted(a, b, out var gap) ? gap == 0 : NearEquals(a, b);
    }

    // Where the estimate cannot tell: the near test on plainly sized operands, else both compressed.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool NearEquals(BFN a, BFN b)
    {
        var ca = a.coefficient;
        var cb = b.coefficient;
        if (Plainly(ca, cb, a.exponent, b.exponent))
        {
            // Both within ±2^62, so the difference cannot wrap.
            var gap = a.exponent - b.exponent;
            if ((gap == 0) & (ca == cb))
            {
                return true;
            }
            // Equal needs one compressed exponent and coefficients (at least 0.01) within 1e-14: values within
            // 2^-39 of each other. Opposite signs or six decades apart are far from that.
            if ((double.IsNegative(ca) != double.IsNegative(cb)) | (unchecked((ulong)(gap + 5)) > 10))
            {
                return false;
            }
            var scaled = ca * PowersOfTen.InRange((int)gap);
            if (Math.Abs(scaled - cb) > (Math.Abs(scaled) + Math.Abs(cb)) * EqualBlur)
            {
                return false;
            }
        }
        return CompressedEqual(a, b);
    }

    private static bool CompressedEqual(BFN a, BFN b)
    {
        a.Compress();
        b.Compress();
        return a.exponent == b.exponent && Approx(a.coefficient, b.coefficient);
    }

    /// <summary>Whether the two are <see cref="Equals(BFN, BFN)"/>.</summary>
    /// <exception cref="ArithmeticException">Either coefficient is NaN.</exception>
    public static bool operator ==(BFN a, BFN b) => Equals(a, b);

    /// <summary>Whether the two are not <see cref="Equals(BFN, BFN)"/>.</summary>
    /// <exception cref="ArithmeticException">Either coefficient is NaN.</exception>
    public static bool operator !=(BFN a, BFN b) => !Equals(a, b);

    // Anything that is not a BFN is simply unequal, so a BFN can sit in a mixed collection.

    /// <summary>Whether <paramref name="obj"/> is a BFN <see cref="Equals(BFN, BFN)"/> to this one.</summary>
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
