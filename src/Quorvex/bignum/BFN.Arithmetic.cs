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
    /// From this many decades apart, a smaller operand with a coefficient below 2^10, aligned, is under a quarter
    /// ulp of a larger one's coefficient of at least 2^-7, so the sum rounds back to that coefficient:
    /// 2^17 × 2^55 = 2^72 is below 10^22.
    /// </summary>
    internal const long FarApartDecades = 22;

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
    /// Whether the operand with the smaller exponent lies so far below the other that the larger alone decides a
    /// sum or difference; then the larger, normalised, exactly as the plain sum would give it.
    /// </summary>
    /// <remarks>The larger is picked by masks, so operands in random order cost no misprediction.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryFarApart(BFN a, BFN b, bool negateB, out BFN larger)
    {
        larger = default;
        var gap = unchecked(a.exponent - b.exponent);
        var distance = unchecked((long)(((ulong)gap ^ (ulong)(gap >> 63)) - (ulong)(gap >> 63)));
        // Most sums are near: one compare sends them on before anything else is worked out.
        if (distance < FarApartDecades)
        {
            return false;
        }
        // All ones when a's exponent is the larger.
        var pickA = 0 - ((unchecked((ulong)gap - 1) >> 63) ^ 1);
        var aBits = BitConverter.DoubleToUInt64Bits(a.coefficient);
        var bBits = BitConverter.DoubleToUInt64Bits(b.coefficient) ^ (negateB ? SignBit : 0);
        var largerBits = (aBits & pickA) | (bBits & ~pickA);
        var smallerBits = ((aBits & ~pickA) | (bBits & pickA)) & ~SignBit;
        // Both exponents within ±2^62 make the gap exact; an infinite or NaN larger sums to itself as well.
        var exponents = unchecked((ulong)(a.exponent + (1L << 62)) | (ulong)(b.exponent + (1L << 62)));
        if ((smallerBits >= SmallerBound) | ((largerBits & ~SignBit) < LargerBound) | (exponents >= 1UL << 63))
        {
            return false;
        }
        larger = Normalise(BitConverter.UInt64BitsToDouble(largerBits), (a.exponent & (long)pickA) | (b.exponent & ~(long)pickA));
        return true;
    }

    // Bits of 2^10 and of 2^-7: the far-apart bound's sizes for the smaller and the larger coefficient.
    private const ulong SmallerBound = 0x4090_0000_0000_0000;
    private const ulong LargerBound = 0x3F80_0000_0000_0000;
}
