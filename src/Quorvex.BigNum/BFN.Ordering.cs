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

    // Strict and without tolerance, unlike equality.

    /// <summary>Whether <paramref name="a"/> is larger once both are compressed and aligned to one exponent.</summary>
    /// <exception cref="ArithmeticException">Either coefficient is NaN, or compressing takes an exponent out of the 64-bit range.</exception>
    public static bool operator >(BFN a, BFN b)
    {
        return Sorted(a, b, out var gap) ? gap > 0 : OrderedGreater(a, b);
    }

    /// <summary>Whether <paramref name="a"/> is smaller once both are compressed and aligned to one exponent.</summary>
    /// <exception cref="ArithmeticException">Either coefficient is NaN, or compressing takes an exponent out of the 64-bit range.</exception>
    public static bool operator <(BFN a, BFN b)
    {
        return Sorted(a, b, out var gap) ? gap < 0 : OrderedGreater(b, a);
    }

    /// <summary>
    /// Tells, from the operands as they stand, two values the compress-and-align road would find apart, ordered as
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

    // Where the estimate cannot tell: the near comparison on plainly sized operands, else the full road.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool OrderedGreater(BFN a, BFN b)
    {
        return TryOrder(a, b, out _, out var greater) ? greater : AlignedGreater(a, b);
    }

    private static bool AlignedGreater(BFN a, BFN b)
    {
        Align(ref a, ref b);
        return a.coefficient > b.coefficient;
    }

    /// <summary>
    /// What the compress-and-align comparison would answer, told from the operands as they stand where both are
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

    private static void Align(ref BFN a, ref BFN b)
    {
        a.Compress();
        b.Compress();
        // An infinity outranks every finite value whatever its exponent, so it is compared as it stands.
        if (double.IsFinite(a.coefficient) && double.IsFinite(b.coefficient))
        {
            ToCommonExponent(ref a, ref b);
        }
    }
}
