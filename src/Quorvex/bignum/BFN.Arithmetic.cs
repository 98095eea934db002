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

    public static BFN operator +(BFN a, BFN b) => Sum(a.coefficient, a.exponent, b.coefficient, b.exponent);

    // x − y is x + (−y) bit for bit, and dividing −y gives −(y ÷ p): subtracting is adding the negated coefficient.
    public static BFN operator -(BFN a, BFN b) => Sum(a.coefficient, a.exponent, -b.coefficient, b.exponent);

    /// <summary>The compressed sum, aligned as <see cref="ToCommonExponent"/> does, with the operands picked without branches.</summary>
    /// <remarks>
    /// Operands come in either order and the predictor cannot learn which is larger. Equal exponents divide by
    /// exactly 1, which changes nothing, and the sum is the same in either order.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static BFN Sum(double ca, long ea, double cb, long eb)
    {
        var bitsA = BitConverter.DoubleToUInt64Bits(ca);
        var bitsB = BitConverter.DoubleToUInt64Bits(cb);
        var bHigher = eb > ea;
        var high = bHigher ? eb : ea;
        var low = bHigher ? ea : eb;
        var larger = BitConverter.UInt64BitsToDouble(bHigher ? bitsB : bitsA);
        var smaller = BitConverter.UInt64BitsToDouble(bHigher ? bitsA : bitsB);
        return Normalise(larger + (smaller / PowersOfTen.OfDifference(unchecked((ulong)high - (ulong)low))), high);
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
}
