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
    /// From this many decades apart, the smaller of two compressed operands, aligned, is under a quarter ulp of the
    /// larger's coefficient, so the sum rounds back to that coefficient: |c| up to 1000 against at least 1, or up
    /// to 10 against at least 0.01, is a ratio of 1000, and 1000 × 2^55 is below 10^20.
    /// </summary>
    internal const ulong FarApartDecades = 20;

    public static BFN operator +(BFN a, BFN b)
    {
        if (FarApart(a, b))
        {
            return Larger(a, b, negateB: false);
        }
        ToCommonExponent(ref a, ref b);
        return Normalise(a.coefficient + b.coefficient, a.exponent);
    }

    public static BFN operator -(BFN a, BFN b)
    {
        if (FarApart(a, b))
        {
            return Larger(a, b, negateB: true);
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

    /// <summary>Whether both operands are compressed and so far apart that the larger alone decides a sum or difference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool FarApart(BFN a, BFN b)
    {
        // The gap first, as most sums are near; compressed exponents lie within ±3·2^60, where it cannot wrap.
        var gap = unchecked(a.exponent - b.exponent);
        return unchecked((ulong)(gap + (long)FarApartDecades - 1)) > (2 * FarApartDecades) - 2
            && InCompressedForm(a.coefficient, a.exponent) & InCompressedForm(b.coefficient, b.exponent);
    }

    // The operand with the larger exponent, recompressed, picked by bits so a random order costs no misprediction.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static BFN Larger(BFN a, BFN b, bool negateB)
    {
        var pickA = a.exponent > b.exponent;
        var aBits = BitConverter.DoubleToUInt64Bits(a.coefficient);
        var bBits = BitConverter.DoubleToUInt64Bits(b.coefficient) ^ (negateB ? SignBit : 0);
        var coefficient = BitConverter.UInt64BitsToDouble(pickA ? aBits : bBits);
        return Recompress(coefficient, pickA ? a.exponent : b.exponent);
    }
}
