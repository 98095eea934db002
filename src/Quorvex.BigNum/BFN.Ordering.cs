using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    // Beyond this relative difference no rounding of compression and alignment can change which value is larger.
    private const double OrderBlur = 1.0 / (1L << 46);

    // Exponents within ±2^30: compressing cannot overflow them and the estimates cannot wrap.
    private const int EstimateReachBits = 30;

    // Estimates more than two binades apart are values at least 1.7 times apart, the estimate's own error included.
    private const long EstimateMargin = 2048;

    // Exact and without tolerance, unlike ==: every operator and CompareTo give the order of the compressed forms.

    /// <summary>Whether <paramref name="a"/> is larger, by the exact order of the compressed forms.</summary>
    /// <param name="a">The left operand.</param>
    /// <param name="b">The right operand.</param>
    /// <returns>True when <c>a.CompareTo(b)</c> is positive.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN, or compressing takes an exponent out of the 64-bit range.</exception>
    public static bool operator >(BFN a, BFN b)
    {
        return Sorted(a, b, out var gap) ? gap > 0 : OrderedGreater(a, b);
    }

    /// <summary>Whether <paramref name="a"/> is smaller, by the exact order of the compressed forms.</summary>
    /// <param name="a">The left operand.</param>
    /// <param name="b">The right operand.</param>
    /// <returns>True when <c>a.CompareTo(b)</c> is negative.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN, or compressing takes an exponent out of the 64-bit range.</exception>
    public static bool operator <(BFN a, BFN b)
    {
        return Sorted(a, b, out var gap) ? gap < 0 : OrderedGreater(b, a);
    }

    /// <summary>Whether <paramref name="a"/> is larger or the same compressed value.</summary>
    /// <param name="a">The left operand.</param>
    /// <param name="b">The right operand.</param>
    /// <returns>True when <c>a.CompareTo(b)</c> is zero or positive.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN, or compressing takes an exponent out of the 64-bit range.</exception>
    public static bool operator >=(BFN a, BFN b) => !(a < b);

    /// <summary>Whether <paramref name="a"/> is smaller or the same compressed value.</summary>
    /// <param name="a">The left operand.</param>
    /// <param name="b">The right operand.</param>
    /// <returns>True when <c>a.CompareTo(b)</c> is zero or negative.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN, or compressing takes an exponent out of the 64-bit range.</exception>
    public static bool operator <=(BFN a, BFN b) => !(a > b);

    /// <summary>The exact order of the compressed forms: by sign, then by magnitude; infinities outrank every finite value.</summary>
    /// <param name="other">The value compared with.</param>
    /// <returns>Negative, zero or positive as this value is smaller than, the same as or larger than <paramref name="other"/>.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN, or compressing takes an exponent out of the 64-bit range.</exception>
    public readonly int CompareTo(BFN other)
    {
        if (Sorted(this, other, out var gap))
        {
            return gap > 0 ? 1 : gap < 0 ? -1 : 0;
        }
        if (TryOrder(this, other, out var less, out var greater))
        {
            return greater ? 1 : less ? -1 : 0;
        }
        return CompareCompressed(this, other);
    }

    /// <summary>The exact order against another <see cref="BFN"/>; any value is larger than null.</summary>
    /// <param name="obj">A <see cref="BFN"/> or null.</param>
    /// <returns>As <see cref="CompareTo(BFN)"/>; 1 for null.</returns>
    /// <exception cref="ArgumentException"><paramref name="obj"/> is neither null nor a <see cref="BFN"/>.</exception>
    public readonly int CompareTo(object? obj)
    {
        return obj switch
        {
            null => 1,
            BFN other => CompareTo(other),
            _ => throw new ArgumentException("A BFN compares only with another BFN.", nameof(obj)),
        };
    }

    /// <summary>
    /// Tells, from the operands as they stand, two values the compressed order would find apart, ordered as
    /// the sign of <paramref name="gap"/>, or the very same operand twice, with a gap of zero; false where only that
    /// road can tell.
    /// </summary>
    /// <remarks>
    /// Values 1.7 times apart or of opposite signs keep their order through compression and alignment: each keeps
    /// its value to a few roundings, and alignment shrinks one to zero only where it is the smaller. No branch
    /// depends on which operand is the larger, which the predictor cannot learn; the ones left go the same way
    /// for nearly every pair.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Sorted(BFN a, BFN b, out long gap)
    {
        var bitsA = BitConverter.DoubleToUInt64Bits(a.coefficient);
        var bitsB = BitConverter.DoubleToUInt64Bits(b.coefficient);
        var keyA = OrderKeys.Of(bitsA, a.exponent);
        var keyB = OrderKeys.Of(bitsB, b.exponent);
        // Non-zero when an exponent is out of reach or a coefficient outside the keys' rows (whose key is far out).
        var unusable = (unchecked((ulong)(a.exponent + (1L << EstimateReachBits)) | (ulong)(b.exponent + (1L << EstimateReachBits))) >> (EstimateReachBits + 1))
            | (unchecked((ulong)keyA | (ulong)keyB) >> (OrderKeys.ReachBits + 1));
        // Both keys carry the same bias.
        gap = unchecked(keyA - keyB);
        // Within the margin only the same operand twice is told: it compresses alike, to a finite coefficient.
        // Branches, in this order: the margin is rarely met, so the operands' bits are compared only then.
        return unusable == 0
            && (unchecked((ulong)(gap + EstimateMargin)) > 2 * (ulong)EstimateMargin
                || ((bitsA ^ bitsB) | unchecked((ulong)(a.exponent ^ b.exponent))) == 0);
    }

    // Where the estimate cannot tell: the near comparison on plainly sized operands, else the compressed forms.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool OrderedGreater(BFN a, BFN b)
    {
        return TryOrder(a, b, out _, out var greater) ? greater : CompareCompressed(a, b) > 0;
    }

    /// <summary>The order the estimates and the near comparison stand in for: sign, then compressed exponent, then coefficient.</summary>
    /// <remarks>
    /// Compressed magnitudes at one exponent lie in one range and the ranges of successive exponents follow each
    /// other, so the pair (exponent, coefficient) orders them; zero sits between the signs.
    /// </remarks>
    internal static int CompareCompressed(BFN a, BFN b)
    {
        a.Compress();
        b.Compress();
        var signA = Math.Sign(a.coefficient);
        var signB = Math.Sign(b.coefficient);
        if (signA != signB)
        {
            return signA < signB ? -1 : 1;
        }
        if (signA == 0)
        {
            return 0;
        }
        var magnitude = CompareMagnitudes(Math.Abs(a.coefficient), a.exponent, Math.Abs(b.coefficient), b.exponent);
        return signA > 0 ? magnitude : -magnitude;
    }

    private static int CompareMagnitudes(double ca, long ea, double cb, long eb)
    {
        // An infinity is compressed at exponent 0, yet it outranks every finite value whatever its exponent.
        var infiniteA = double.IsInfinity(ca);
        var infiniteB = double.IsInfinity(cb);
        if (infiniteA | infiniteB)
        {
            return infiniteA == infiniteB ? 0 : infiniteA ? 1 : -1;
        }
        if (ea != eb)
        {
            return ea < eb ? -1 : 1;
        }
        return ca.CompareTo(cb);
    }

    /// <summary>
    /// What <see cref="CompareCompressed"/> would answer, told from the operands as they stand where both are
    /// <see cref="Plainly"/> sized and clearly apart; false where rounding might decide it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryOrder(BFN a, BFN b, out bool less, out bool greater)
    {
        var ca = a.coefficient;
        var cb = b.coefficient;
        var plain = Plainly(ca, cb, a.exponent, b.exponent);
        // Both within ±2^62, so the difference cannot wrap.
        var gap = a.exponent - b.exponent;
        var aNegative = double.IsNegative(ca);
        var signsDiffer = aNegative != double.IsNegative(cb);
        // Opposite signs decide, and so do six decades or more (10^6 against 2^17): compression keeps each value
        // and its sign, and alignment divides the smaller exponent's operand, keeping its sign or making it a zero of it.
        less = aNegative == ((gap > 0) | signsDiffer);
        greater = !less;
        if (plain & (signsDiffer | (unchecked((ulong)(gap + 5)) > 10)))
        {
            return true;
        }
        if (!plain)
        {
            return false;
        }
        if ((gap == 0) & (ca == cb))
        {
            less = false;
            greater = false;
            return true;
        }
        // Within five decades: a's coefficient at b's exponent, one rounding and one power away from exact.
        var scaled = ca * PowersOfTen.InRange((int)gap);
        less = scaled < cb;
        greater = scaled > cb;
        return Math.Abs(scaled - cb) > (Math.Abs(scaled) + Math.Abs(cb)) * OrderBlur;
    }

    /// <summary>
    /// Coefficients from 2^-7 up to 2^10 and exponents within ±2^62, told by a few compares: compressing keeps each
    /// value within a few roundings (two, and two inexact powers of ten), cannot overflow, and lands where alignment
    /// stays normal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Plainly(double ca, double cb, long ea, long eb)
    {
        var biasedA = (BitConverter.DoubleToUInt64Bits(ca) >> 52) & 0x7FF;
        var biasedB = (BitConverter.DoubleToUInt64Bits(cb) >> 52) & 0x7FF;
        // Both exponents plus 2^62 stay below 2^63 exactly when their OR does.
        var exponents = unchecked((ulong)(ea + (1L << 62)) | (ulong)(eb + (1L << 62)));
        return (biasedA - (1023 - 7) < 17) & (biasedB - (1023 - 7) < 17) & (exponents < (1UL << 63));
    }
}
