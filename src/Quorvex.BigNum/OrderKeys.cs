using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvex.BigNum;

/// <summary>
/// A signed 64-bit estimate of a value's binary magnitude, exponent × log2(10) + the coefficient's binade in 1/1024
/// binades, read per top twelve bits (sign and binary exponent) of the coefficient; values of either sign sort by it.
/// </summary>
/// <remarks>
/// Rows hold the coefficients whose compression keeps the value to a few roundings, every finite, normal one of
/// either sign: it compresses to a magnitude from about 0.01 up to 1000, so aligning never zeroes the larger of two.
/// </remarks>
internal static class OrderKeys
{
    // log2(10) × 1024 rounded up: with the binade's fraction the estimate errs by under 0.35 per decade of gap + 1024.
    internal const long Log2OfTenScaled = 3402;

    // Usable keys for exponents within ±2^30 lie within ±2^ReachBits and are stored biased by Reach, so one
    // unsigned test, below 2^(ReachBits + 1), tells a usable key; a row outside the usable ones gives one far out.
    internal const int ReachBits = 52;
    internal const long Reach = 1L << ReachBits;
    private const long FarOut = 1L << 62;

    // Keeps positive keys above 2^49 and negative ones below -2^49 for exponents within ±2^30.
    private const long Base = 1L << 50;

    private static readonly Row[] rows = Build();

    /// <summary>The estimate plus Reach for a coefficient's bits and its exponent, within ±2^30; far out for a coefficient outside the usable rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long Of(ulong bits, long exponent)
    {
        // The top twelve bits index a table of 4096 rows, so the bounds check can go.
        ref var row = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(rows), (nint)(bits >> 52));
        return unchecked((exponent * row.Scale) + row.Offset);
    }

    private static Row[] Build()
    {
        var table = new Row[4096];
        for (var top = 0; top < 4096; top++)
        {
            var biased = top & 0x7FF;
            var negative = top >= 2048;
            var usable = biased is >= 1 and <= 2046;
            var sign = negative ? -1 : 1;
            table[top] = usable ? new Row(sign * Log2OfTenScaled, (sign * (Base + ((long)biased << 10))) + Reach) : new Row(0, FarOut);
        }
        return table;
    }

    private readonly record struct Row(long Scale, long Offset);
}
