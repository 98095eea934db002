using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    /// <summary>Divides the operand with the smaller exponent down to the other's exponent; neither result is normalised.</summary>
    /// <remarks>Beyond 10^308, or a difference too wide for 64 bits, the divisor is infinite and the smaller operand becomes zero.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ToCommonExponent(ref BFN a, ref BFN b)
    {
        if (a.exponent > b.exponent)
        {
            // Unsigned, the difference of two longs is exact even where the signed one would wrap.
            b.coefficient /= PowersOfTen.OfDifference(unchecked((ulong)a.exponent - (ulong)b.exponent));
            b.exponent = a.exponent;
        }
        else if (b.exponent > a.exponent)
        {
            a.coefficient /= PowersOfTen.OfDifference(unchecked((ulong)b.exponent - (ulong)a.exponent));
            a.exponent = b.exponent;
        }
    }

    /// <summary>
    /// From this many decades apart, the smaller operand (coefficient below 2^10), aligned, is under a quarter ulp
    /// of a compressed larger one's coefficient (at least 1 above exponent 0), so the sum rounds back to that
    /// coefficient: 2^10 × 2^55 is below 10^20. A larger operand at or below exponent 0 (coefficient at least
    /// 0.01) needs two decades more.
    /// </summary>
    internal const long FarApartDecades = 20;

    public static BFN operator +(BFN a, BFN b)
    {
        if (TryFarApart(a, b, negateB: false, out var larger))
        {
            return larger;
        }
        ToCommonExponent(ref a, ref b);
        return Normalise(a.coefficient + b.coefficient, a.exponent);
    }

    public static BFN operator -(BFN a, BFN b)
    {
        if (TryFarApart(a, b, negateB: true, out var larger))
        {
            return larger;
        }
        ToCommonExponent(ref a, ref b);
        return Normalise(a.coefficient - b.coefficient, a.exponent);
    }

    /// <exception cref="OverflowException">The exponents' sum leaves the 64-bit range.</exception>
    public static BFN operator *(BFN a, BFN b)
    {
        return Normalise(a.coefficient * b.coefficient, checked(a.exponent + b.exponent));
    }

    /// <exception cref="OverflowException">The exponents' difference leaves the 64-bit range.</exception>
    public static BFN operator /(BFN a, BFN b)
    {
        return Normalise(a.coefficient / b.coefficient, checked(a.exponent - b.exponent));
    }

    // The double is compressed first and the result normalised a second time.
    public static BFN operator +(BFN a, double b) => NormaliseAgain(a + Normalise(b, 0));

    public static BFN operator -(BFN a, double b) => NormaliseAgain(a - Normalise(b, 0));

    public static BFN operator *(BFN a, double b) => NormaliseAgain(a * Normalise(b, 0));

    public static BFN operator /(BFN a, double b) => NormaliseAgain(a / Normalise(b, 0));

    /// <summary>
    /// Whether the operand with the larger exponent is compressed and the other so far below it that the larger
    /// alone decides a sum or difference; then the larger, recompressed, exactly as the plain sum would give it.
    /// </summary>
    /// <remarks>The larger is picked by masks, so operands in random order cost no misprediction.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryFarApart(BFN a, BFN b, bool negateB, out BFN larger)
    {
        var gap = unchecked(a.exponent - b.exponent);
        // All ones when a's exponent is the larger.
        var pickA = 0 - (unchecked((ulong)gap - 1) >> 63 ^ 1);
        var aBits = BitConverter.DoubleToUInt64Bits(a.coefficient);
        var bBits = BitConverter.DoubleToUInt64Bits(b.coefficient) ^ (negateB ? SignBit : 0);
        var coefficient = BitConverter.UInt64BitsToDouble((aBits & pickA) | (bBits & ~pickA));
        var exponent = (a.exponent & (long)pickA) | (b.exponent & ~(long)pickA);
        var smaller = ((aBits & ~pickA) | (bBits & pickA)) & ~SignBit;
        larger = default;
        // Two decades more when the larger lies at or below exponent 0; the gap and the smaller's size first,
        // as most sums are near. Both exponents within ±2^62 make the gap exact.
        var needed = FarApartDecades + (2 & (long)(0 - (unchecked((ulong)(exponent - 1)) >> 63)));
        var distance = unchecked((long)(((ulong)gap ^ (ulong)(gap >> 63)) - (ulong)(gap >> 63)));
        var exponents = unchecked((ulong)(a.exponent + (1L << 62)) | (ulong)(b.exponent + (1L << 62)));
        if ((distance < needed) | (smaller >= 0x4090_0000_0000_0000) | (exponents >= 1UL << 63)
            || !InCompressedForm(coefficient, exponent))
        {
            return false;
        }
        larger = Recompress(coefficient, exponent);
        return true;
    }
}
