using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text.Json.Serialization;

namespace Quorvex.BigNum;

public partial struct BFN
{
    private const ulong SignBit = 0x8000_0000_0000_0000;
    private const ulong InfinityBits = 0x7FF0_0000_0000_0000;

    // 10^-324 rounds to zero; below this shift the two smallest subnormals would divide by zero and become infinite.
    private const long MinShift = -323;

    /// <summary>The compressed form: exponent a multiple of three, coefficient's magnitude in [1, 1000) at or above 1, in [0.01, 10) below.</summary>
    /// <remarks>A value computed from the two fields, so serialisers leave it out: it would hold its own compressed form, and so on.</remarks>
    /// <returns>A new value; this one is unchanged.</returns>
    /// <exception cref="OverflowException">Compressing takes the exponent out of the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    [JsonIgnore]
    [IgnoreDataMember]
    public readonly BFN compressed => Normalise(coefficient, exponent);

    /// <summary>Puts this value in its <see cref="compressed"/> form.</summary>
    /// <exception cref="OverflowException">Compressing takes the exponent out of the 64-bit range.</exception>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Compress()
    {
        this = Normalise(coefficient, exponent);
    }

    /// <summary>
    /// The compressed form of coefficient × 10^exponent, bit for bit what <see cref="NormalisePlain"/> gives,
    /// with the logarithm and both powers read from tables.
    /// </summary>
    /// <remarks>Inlined: every operator ends here, and a call would spill the operands around it.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static BFN Normalise(double coefficient, long exponent)
    {
        var bits = BitConverter.DoubleToUInt64Bits(coefficient);
        // Zero, subnormals, infinities and NaN have rows of their own, marked; for the others floor(log10) is
        // the row's floor, plus one from its step on: negative bits order by magnitude like positive ones.
        ref readonly var row = ref FloorLog10.RowOf(bits);
        if (row.Unusual)
        {
            return NormaliseUnusual(coefficient, exponent);
        }
        return NormaliseUsual(in row, bits, coefficient, exponent);
    }

    /// <summary>What <see cref="Normalise"/> gives for a coefficient of a row that is not unusual: finite, normal, not zero.</summary>
    /// <remarks>Apart, so an operator that needs its own road for the unusual rows still reads the row only once.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static BFN NormaliseUsual(in FloorLog10.SignedBinade row, ulong bits, double coefficient, long exponent)
    {
        // The row holds both powers the shift can take; the remainder lies within [-2, 2].
        var step = bits >= row.StepAt ? 1 : 0;
        var c = coefficient / row.PowerOf(step);
        // The shift is summed outside the checked sum, which would test it for overflow too.
        var shift = row.FloorAtBottom + step;
        var e = checked(exponent + shift);
        var q = e / 3 * 3;
        return new BFN(c * PowersOfTen.InRange((nint)(e - q)), q);
    }

    /// <summary>The reference normalisation, straight from the logarithm and the power function.</summary>
    internal static BFN NormalisePlain(double coefficient, long exponent)
    {
        var s = Math.Sign(coefficient);
        if (s == 0)
        {
            return new BFN(0.0, 0);
        }
        if (double.IsInfinity(coefficient))
        {
            return new BFN(coefficient, 0);
        }
        // By magnitude, so the sign stays on the coefficient and a negative value mirrors its positive twin.
        var shift = Math.Max((long)Math.Floor(Math.Log10(Math.Abs(coefficient))), MinShift);
        var c = coefficient / Math.Pow(10, shift);
        var e = checked(exponent + shift);
        var q = e / 3 * 3;
        var r = e - q;
        return new BFN(c * Math.Pow(10, r), q);
    }

    // Zero in any form is +0 at exponent 0; an infinity keeps its sign at exponent 0; NaN is refused; a subnormal
    // takes the tables' road with its shift held at MinShift.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BFN NormaliseUnusual(double coefficient, long exponent)
    {
        var magnitude = BitConverter.DoubleToUInt64Bits(coefficient) & ~SignBit;
        if (magnitude - 1 < InfinityBits - 1)
        {
            var shift = Math.Max(FloorLog10.Of(magnitude), (int)MinShift);
            var c = coefficient / PowersOfTen.InRange(shift);
            var e = checked(exponent + shift);
            var q = e / 3 * 3;
            return new BFN(c * PowersOfTen.InRange((nint)(e - q)), q);
        }
        if (double.IsNaN(coefficient))
        {
            ThrowNotANumber();
        }
        return double.IsInfinity(coefficient) ? new BFN(coefficient, 0) : new BFN(0.0, 0);
    }

    // Math.Sign raises the platform's own error for NaN, the one the plain normalisation lets through.
    [DoesNotReturn]
    private static void ThrowNotANumber()
    {
        _ = Math.Sign(double.NaN);
        throw new UnreachableException();
    }
}
