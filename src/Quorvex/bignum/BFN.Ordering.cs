using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    // Normalising an operand in compressed form moves its coefficient by at most two roundings, under 2^-51 of it.
    private const double TwoRoundings = 1.0 / (1L << 50);

    // Strict and without tolerance, unlike equality.
    public static bool operator >(BFN a, BFN b)
    {
        if (TryOrder(a, b, out var order))
        {
            return order > 0;
        }
        Align(ref a, ref b);
        return a.coefficient > b.coefficient;
    }

    public static bool operator <(BFN a, BFN b)
    {
        if (TryOrder(a, b, out var order))
        {
            return order < 0;
        }
        Align(ref a, ref b);
        return a.coefficient < b.coefficient;
    }

    /// <summary>
    /// The order the compress-and-align comparison would find (-1, 0 for neither, 1), decided without normalising
    /// where both operands are in compressed form and their rounding cannot matter; false where it might.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryOrder(BFN a, BFN b, out int order)
    {
        order = 0;
        if (!InCompressedForm(a.coefficient, a.exponent) || !InCompressedForm(b.coefficient, b.exponent))
        {
            return false;
        }
        if (a.exponent == b.exponent)
        {
            // Normalising keeps the exponents and is monotone, so only coefficients within its rounding can swap or meet.
            if (a.coefficient == b.coefficient)
            {
                return true;
            }
            order = a.coefficient < b.coefficient ? -1 : 1;
            return Math.Abs(a.coefficient - b.coefficient) > (Math.Abs(a.coefficient) + Math.Abs(b.coefficient)) * TwoRoundings;
        }
        var aNegative = a.coefficient < 0;
        if (aNegative != (b.coefficient < 0))
        {
            // Aligning divides the smaller exponent's operand, which keeps its sign or becomes a zero of that sign.
            order = aNegative ? -1 : 1;
            return true;
        }
        // Six decades or more apart, the larger exponent's coefficient (at least 0.01) outweighs the other
        // divided down (at most 1000 / 10^6, or 10 / 10^6 below exponent 0); three apart, the ranges touch.
        var aLarger = a.exponent > b.exponent;
        var apart = aLarger ? unchecked((ulong)a.exponent - (ulong)b.exponent) : unchecked((ulong)b.exponent - (ulong)a.exponent);
        order = aLarger != aNegative ? 1 : -1;
        return apart >= 6;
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
