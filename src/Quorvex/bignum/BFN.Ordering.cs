using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    // Beyond this relative difference no rounding of compression and alignment can change which value is larger.
    private const double OrderBlur = 1.0 / (1L << 46);

    // Raw coefficients from 2^-13 up to 2^249: compressing keeps each value within a few roundings, a negative one
    // (whose magnitude roughly squares) stays from about 1e-9 to 1e152, so no two compressed coefficients lie 10^308 apart.
    private const long SameSignLowBiased = 1023 - 13;
    private const ulong SameSignBinades = 249 + 13;

    // From 2^-498 up, a negative coefficient compresses to at least about 1e-302, never to zero; a positive one never does.
    private const ulong OppositeSignLowBits = (ulong)(1023 - 498) << 52;

    // Exponents within ±2^50: compressing cannot overflow them and the estimate below cannot wrap.
    private const long EstimateReach = 1L << 50;

    // log2(10) × 1024 rounded up, and a margin of two binades in the same units: estimates this far apart are
    // values at least 1.9 times apart (the rounded constant and the binade's fraction cost under 1.03 binades).
    private const long Log2OfTenScaled = 3402;
    private const long EstimateMargin = 2048;

    // Strict and without tolerance, unlike equality.
    public static bool operator >(BFN a, BFN b)
    {
        return Sorted(a, b, out var apart, out var aFirst) ? apart & !aFirst : OrderedGreater(a, b);
    }

    public static bool operator <(BFN a, BFN b)
    {
        return Sorted(a, b, out var apart, out var aFirst) ? apart & aFirst : OrderedGreater(b, a);
    }

    /// <summary>
    /// Tells, from the operands as they stand and without branches, two values the compress-and-align road would
    /// find apart (<paramref name="apart"/>, with <paramref name="aFirst"/> when a is the smaller) or the very same
    /// operand twice; false where only that road can tell.
    /// </summary>
    /// <remarks>
    /// Opposite signs decide when neither compresses to zero. Same signs decide when the magnitudes' binary
    /// estimates, exponent × log2(10) + the coefficient's binade, lie two binades apart: both compressed values and
    /// the aligned one keep their values to a few roundings, or shrink to zero only where they are the smaller.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Sorted(BFN a, BFN b, out bool apart, out bool aFirst)
    {
        var bitsA = BitConverter.DoubleToUInt64Bits(a.coefficient);
        var bitsB = BitConverter.DoubleToUInt64Bits(b.coefficient);
        var magnitudeA = bitsA & ~SignBit;
        var magnitudeB = bitsB & ~SignBit;
        var signsDiffer = unchecked((long)(bitsA ^ bitsB)) < 0;
        var biasedA = (long)(magnitudeA >> 52);
        var biasedB = (long)(magnitudeB >> 52);
        var reach = unchecked((ulong)(a.exponent + EstimateReach) | (ulong)(b.exponent + EstimateReach)) < 2 * (ulong)EstimateReach;
        var estimate = unchecked(((a.exponent - b.exponent) * Log2OfTenScaled) + ((biasedA - biasedB) << 10));
        var opposite = signsDiffer
            & (magnitudeA - OppositeSignLowBits <= InfinityBits - OppositeSignLowBits)
            & (magnitudeB - OppositeSignLowBits <= InfinityBits - OppositeSignLowBits);
        var same = !signsDiffer
            & (unchecked((ulong)(biasedA - SameSignLowBiased)) < SameSignBinades)
            & (unchecked((ulong)(biasedB - SameSignLowBiased)) < SameSignBinades)
            & (unchecked((ulong)(estimate + EstimateMargin)) > 2 * (ulong)EstimateMargin);
        apart = reach & (opposite | same);
        aFirst = (unchecked((long)bitsA) < 0) ^ (!signsDiffer & (estimate < 0));
        // The same operand twice compresses alike; below 2^249 even a negative one stays finite.
        var identical = (bitsA == bitsB) & (a.exponent == b.exponent) & (magnitudeA < (ulong)(1023 + 249) << 52);
        return reach & (apart | identical);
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
