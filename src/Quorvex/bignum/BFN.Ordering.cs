using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    // Normalising an operand in compressed form moves its coefficient by at most two roundings, under 2^-51 of it.
    private const double TwoRoundings = 1.0 / (1L << 50);

    // Strict and without tolerance, unlike equality.
    public static bool operator >(BFN a, BFN b)
    {
        if (TryOrder(a, b, out _, out var greater))
        {
            return greater;
        }
        Align(ref a, ref b);
        return a.coefficient > b.coefficient;
    }

    public static bool operator <(BFN a, BFN b)
    {
        if (TryOrder(a, b, out var less, out _))
        {
            return less;
        }
        Align(ref a, ref b);
        return a.coefficient < b.coefficient;
    }

    /// <summary>
    /// What the compress-and-align comparison would answer, decided without normalising where both operands are in
    /// compressed form and their rounding cannot matter; false where it might.
    /// </summary>
    /// <remarks>Worked out without branches, as operands come in no order a predictor could learn.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TryOrder(BFN a, BFN b, out bool less, out bool greater)
    {
        var ca = a.coefficient;
        var cb = b.coefficient;
        var compressed = InCompressedForm(ca, a.exponent) & InCompressedForm(cb, b.exponent);

        // One exponent: normalising keeps it and is monotone, so only coefficients within its rounding can swap or meet.
        var same = a.exponent == b.exponent;
        var clear = (ca == cb) | (Math.Abs(ca - cb) > (Math.Abs(ca) + Math.Abs(cb)) * TwoRoundings);

        // Apart, aligning divides the smaller exponent's operand: it keeps its sign or becomes a zero of that sign,
        // so opposite signs decide. With one sign, six decades or more apart, the larger exponent's coefficient
        // (at least 0.01) outweighs the other divided down (at most 1000 / 10^6, or 10 / 10^6 below exponent 0);
        // three apart, the ranges touch.
        var aNegative = double.IsNegative(ca);
        var signsDiffer = aNegative != double.IsNegative(cb);
        var lessApart = aNegative == ((a.exponent > b.exponent) | signsDiffer);
        // Compressed exponents lie within ±3·2^60, so their difference cannot wrap.
        var farEnough = unchecked((ulong)(a.exponent - b.exponent + 5)) > 10;

        less = (same & (ca < cb)) | (!same & lessApart);
        greater = (same & (ca > cb)) | (!same & !lessApart);
        return compressed & ((same & clear) | (!same & (signsDiffer | farEnough)));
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
