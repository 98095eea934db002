using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    private const double Tolerance = 1e-14;

    // Beyond this relative difference two values cannot compress to coefficients within the tolerance.
    private const double EqualBlur = 1.0 / (1L << 36);

    /// <summary>Absolute tolerance test on two coefficients, bound included; false when either is NaN.</summary>
    /// <param name="a">The first coefficient.</param>
    /// <param name="b">The second coefficient.</param>
    /// <returns>True when |a − b| ≤ 1e-14.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Approx(double a, double b)
    {
        return Math.Abs(a - b) <= Tolerance;
    }

    /// <summary>Same compressed exponent and compressed coefficients within the tolerance, or the same infinity: what <c>==</c> answers.</summary>
    /// <remarks>Unlike the instance <see cref="Equals(BFN)"/>, which is exact: two values can be <c>==</c> yet not <see cref="Equals(BFN)"/>.</remarks>
    /// <param name="a">The first value.</param>
    /// <param name="b">The second value.</param>
    /// <returns>True when the compressed forms share their exponent and their coefficients are within 1e-14 or equal.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN.</exception>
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
        // An infinity is as far from itself as NaN is, yet equal to itself.
        return a.exponent == b.exponent && (a.coefficient == b.coefficient || Approx(a.coefficient, b.coefficient));
    }

    /// <summary>Whether the two are <see cref="Equals(BFN, BFN)"/>: within the tolerance, so it can differ from the exact <see cref="Equals(BFN)"/>.</summary>
    /// <param name="a">The first value.</param>
    /// <param name="b">The second value.</param>
    /// <returns>True when the compressed forms share their exponent and their coefficients are within 1e-14 or equal.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN.</exception>
    public static bool operator ==(BFN a, BFN b) => Equals(a, b);

    /// <summary>Whether the two are not <see cref="Equals(BFN, BFN)"/>: within the tolerance, so it can differ from the exact <see cref="Equals(BFN)"/>.</summary>
    /// <param name="a">The first value.</param>
    /// <param name="b">The second value.</param>
    /// <returns>The negation of <c>a == b</c>.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN.</exception>
    public static bool operator !=(BFN a, BFN b) => !Equals(a, b);

    /// <summary>Whether the two compress to the same value exactly: what dictionaries, sets and <see cref="CompareTo(BFN)"/> agree on.</summary>
    /// <remarks><c>==</c> allows a tolerance; this does not, so two values can be <c>==</c> yet not equal here.</remarks>
    /// <param name="other">The value compared with.</param>
    /// <returns>True exactly when <see cref="CompareTo(BFN)"/> gives zero.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN.</exception>
    public readonly bool Equals(BFN other)
    {
        return CompareTo(other) == 0;
    }

    // Anything that is not a BFN is simply unequal, so a BFN can sit in a mixed collection.

    /// <summary>Whether <paramref name="obj"/> is a BFN that <see cref="Equals(BFN)"/> this one, exactly.</summary>
    /// <param name="obj">Any value, or null.</param>
    /// <returns>False for null and for anything that is not a <see cref="BFN"/>.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN.</exception>
    public override readonly bool Equals(object? obj)
    {
        return obj is BFN other && Equals(other);
    }

    /// <summary>Hash of the exact compressed bits, so values that are <see cref="Equals(BFN)"/> hash alike.</summary>
    /// <returns>The hash of the compressed coefficient's bits (every zero alike) and exponent.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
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
