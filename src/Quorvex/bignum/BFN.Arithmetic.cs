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
        switch (Dominant(a, b))
        {
            case > 0:
                return Recompress(a.coefficient, a.exponent);
            case < 0:
                return Recompress(b.coefficient, b.exponent);
        }
        ToCommonExponent(ref a, ref b);
        return Normalise(a.coefficient + b.coefficient, a.exponent);
    }

    public static BFN operator -(BFN a, BFN b)
    {
        switch (Dominant(a, b))
        {
            case > 0:
                return Recompress(a.coefficient, a.exponent);
            case < 0:
                return Recompress(-b.coefficient, b.exponent);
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

    /// <summary>1 when a alone decides a sum or difference, -1 when b does, 0 when both count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Dominant(BFN a, BFN b)
    {
        if (!InCompressedForm(a.coefficient, a.exponent) || !InCompressedForm(b.coefficient, b.exponent))
        {
            return 0;
        }
        // Unsigned, the difference of two longs is exact even where the signed one would wrap.
        if (a.exponent > b.exponent)
        {
            return unchecked((ulong)a.exponent - (ulong)b.exponent) >= FarApartDecades ? 1 : 0;
        }
        return unchecked((ulong)b.exponent - (ulong)a.exponent) >= FarApartDecades ? -1 : 0;
    }
}
