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

    /// <summary>The compressed sum, aligned as <see cref="ToCommonExponent"/> does, with the operands picked by masks.</summary>
    /// <remarks>
    /// Operands come in either order and the predictor cannot learn which is larger. Equal exponents divide by
    /// exactly 1, which changes nothing, and the sum is the same in either order.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static BFN Sum(double ca, long ea, double cb, long eb)
    {
        var bitsA = BitConverter.DoubleToUInt64Bits(ca);
        var bitsB = BitConverter.DoubleToUInt64Bits(cb);
        // All ones when b's exponent is the higher: then both fields swap places. Masks, as Math.Max compiles to a branch.
        var pickB = 0 - (eb > ea ? 1UL : 0UL);
        var swap = (bitsA ^ bitsB) & pickB;
        var exponentSwap = unchecked((ulong)(ea ^ eb)) & pickB;
        var high = unchecked((ulong)ea ^ exponentSwap);
        var low = unchecked((ulong)eb ^ exponentSwap);
        var larger = BitConverter.UInt64BitsToDouble(bitsA ^ swap);
        var smaller = BitConverter.UInt64BitsToDouble(bitsB ^ swap);
        return Normalise(larger + (smaller / PowersOfTen.OfDifference(unchecked(high - low))), unchecked((long)high));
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
