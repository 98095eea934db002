using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    /// <summary>
    /// Whether the value already stands in compressed form: exponent a multiple of three and a finite, non-zero
    /// coefficient whose decimal order keeps that exponent, so normalising keeps the exponent and moves the
    /// coefficient by at most two roundings (none at all from 1 up to 10).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool InCompressedForm(double coefficient, long exponent)
    {
        var magnitude = Math.Abs(coefficient);
        // Above 1 the range is [1, 1000), below it [0.01, 10), and exponent 0 holds both; NaN fails every compare.
        var lower = exponent > 0 ? FloorLog10.OneStep : FloorLog10.HundredthStep;
        var upper = exponent < 0 ? FloorLog10.TenStep : FloorLog10.ThousandStep;
        // The top multiple of three is long.MaxValue - 1, where a shift of 2 would overflow.
        return magnitude >= lower && magnitude < upper && exponent % 3 == 0 && exponent < long.MaxValue - 1;
    }

    /// <summary>Exactly what normalising gives for a value <see cref="InCompressedForm"/> accepts, without the logarithm's table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static BFN Recompress(double coefficient, long exponent)
    {
        var magnitude = Math.Abs(coefficient);
        if (magnitude >= FloorLog10.OneStep && magnitude < FloorLog10.TenStep)
        {
            // A shift of 0 divides and multiplies by exactly 1.
            return new BFN(coefficient, exponent);
        }
        var shift = magnitude >= FloorLog10.TenStep ? (magnitude >= FloorLog10.HundredStep ? 2 : 1) : (magnitude >= FloorLog10.TenthStep ? -1 : -2);
        // The exponent is a multiple of three and the shift keeps its side of zero, so the remainder is the shift.
        var power = PowersOfTen.InRange(shift);
        return new BFN(coefficient / power * power, exponent);
    }

    /// <summary>The compressed form, by the short road when the value already stands in it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static BFN NormaliseAgain(BFN value)
    {
        return InCompressedForm(value.coefficient, value.exponent)
            ? Recompress(value.coefficient, value.exponent)
            : Normalise(value.coefficient, value.exponent);
    }
}
