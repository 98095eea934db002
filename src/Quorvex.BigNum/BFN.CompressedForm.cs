using System.Runtime.CompilerServices;

namespace Quorvex.BigNum;

public partial struct BFN
{
    // Exponents within ±3·2^60: a multiple of three stays one when shifted by this, and differences never wrap.
    private const long CompressedExponentReach = 3L << 60;

    // Multiplying by the inverse of 3 modulo 2^64 maps exactly the multiples of three to at most a third of the range.
    private const ulong InverseOfThree = 0xAAAA_AAAA_AAAA_AAAB;
    private const ulong ThirdOfRange = ulong.MaxValue / 3;

    /// <summary>
    /// Whether the value already stands in compressed form: exponent a multiple of three and a finite, non-zero
    /// coefficient whose decimal order keeps that exponent, so normalising keeps the exponent and moves the
    /// coefficient by at most two roundings (none at all from 1 up to 10).
    /// </summary>
    /// <remarks>Written without branches: operands come in every order and the predictor cannot learn them.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool InCompressedForm(double coefficient, long exponent)
    {
        var magnitude = BitConverter.DoubleToUInt64Bits(coefficient) & ~SignBit;
        // Above 1 the range is [1, 1000), below it [0.01, 10), and exponent 0 holds both; NaN and infinity lie above all.
        // The sign bits of -exponent and exponent pick the edges by masks; ternaries here compile to branches.
        var above = 0 - (unchecked((ulong)(-exponent)) >> 63);
        var below = 0 - (unchecked((ulong)exponent) >> 63);
        var lower = FloorLog10.HundredthStepBits + ((FloorLog10.OneStepBits - FloorLog10.HundredthStepBits) & above);
        var upper = FloorLog10.ThousandStepBits - ((FloorLog10.ThousandStepBits - FloorLog10.TenStepBits) & below);
        var shifted = unchecked((ulong)(exponent + CompressedExponentReach));
        return (magnitude - lower < upper - lower)
            & (shifted < 2 * (ulong)CompressedExponentReach)
            & (unchecked(shifted * InverseOfThree) <= ThirdOfRange);
    }

    /// <summary>Exactly what normalising gives for a value <see cref="InCompressedForm"/> accepts, without the logarithm's table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static BFN Recompress(double coefficient, long exponent)
    {
        var magnitude = BitConverter.DoubleToUInt64Bits(coefficient) & ~SignBit;
        var shift = (magnitude >= FloorLog10.TenthStepBits ? 1 : 0) + (magnitude >= FloorLog10.OneStepBits ? 1 : 0)
            + (magnitude >= FloorLog10.TenStepBits ? 1 : 0) + (magnitude >= FloorLog10.HundredStepBits ? 1 : 0) - 2;
        // The exponent is a multiple of three and the shift keeps its side of zero, so the remainder is the shift;
        // a shift of 0 divides and multiplies by exactly 1.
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
