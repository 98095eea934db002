using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvex.BigNum;

/// <summary>floor(log10(x)) read from the bits of x, giving exactly what <c>Math.Floor(Math.Log10(x))</c> gives.</summary>
/// <remarks>
/// A binade [2^k, 2^(k+1)) spans less than a third of a decade, so floor(log10) takes at most two values in it:
/// the one at the binade's bottom, and one more from a threshold on. Both are taken from Math.Log10 itself,
/// because it rounds up to k for doubles a few hundred ulps below 10^k.
/// </remarks>
internal static class FloorLog10
{
    private const int SubnormalBinades = 52;
    private const int Binades = SubnormalBinades + 2046;

    // Bits of +infinity: above every finite magnitude, so a binade holding no step never takes it.
    private const ulong NoStep = 0x7FF0_0000_0000_0000;

    // Floor and step of one binade side by side, so a lookup touches one cache line.
    private static readonly Binade[] binades = Build();

    // The same per top twelve bits, sign included: a row's step carries its sign bit, so a double's own bits
    // compare against it; the rows of zero, subnormals, infinities and NaN are marked unusual.
    private static readonly SignedBinade[] signedBinades = BuildSigned();

    // Where floor(log10) steps to -2, -1, 0, 1, 2 and 3: the edges of the compressed coefficient's ranges.
    internal static readonly double HundredthStep = StepTo(-2);
    internal static readonly double TenthStep = StepTo(-1);
    internal static readonly double OneStep = StepTo(0);
    internal static readonly double TenStep = StepTo(1);
    internal static readonly double HundredStep = StepTo(2);
    internal static readonly double ThousandStep = StepTo(3);

    // The same edges as bits: positive doubles order like their bits, so one integer compare tests a range.
    internal static readonly ulong HundredthStepBits = BitConverter.DoubleToUInt64Bits(HundredthStep);
    internal static readonly ulong TenthStepBits = BitConverter.DoubleToUInt64Bits(TenthStep);
    internal static readonly ulong OneStepBits = BitConverter.DoubleToUInt64Bits(OneStep);
    internal static readonly ulong TenStepBits = BitConverter.DoubleToUInt64Bits(TenStep);
    internal static readonly ulong HundredStepBits = BitConverter.DoubleToUInt64Bits(HundredStep);
    internal static readonly ulong ThousandStepBits = BitConverter.DoubleToUInt64Bits(ThousandStep);

    /// <summary>floor(log10) of a finite, non-zero magnitude given by its bits (sign bit clear).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Of(ulong magnitudeBits)
    {
        var biased = (int)(magnitudeBits >> 52);
        var index = biased != 0 ? biased + SubnormalBinades - 1 : 63 - BitOperations.LeadingZeroCount(magnitudeBits);
        // The index is below Binades for every finite magnitude, so the bounds check can go.
        ref var binade = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(binades), index);
        return binade.FloorAtBottom + (magnitudeBits >= binade.StepAt ? 1 : 0);
    }

    /// <summary>The row for a double's bits, sign included; one shift and one load, with no mask and no bounds check.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ref readonly SignedBinade RowOf(ulong bits)
    {
        // The top twelve bits index a table of 4096 rows.
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(signedBinades), (nint)(bits >> 52));
    }

    /// <summary>The smallest positive double whose floor(log10) is at least k.</summary>
    internal static double StepTo(int k)
    {
        var low = 0UL;
        var high = 0x7FEF_FFFF_FFFF_FFFFUL;
        while (low + 1 < high)
        {
            var middle = low + ((high - low) / 2);
            if (Of(middle) >= k)
            {
                high = middle;
            }
            else
            {
                low = middle;
            }
        }
        return BitConverter.UInt64BitsToDouble(high);
    }

    internal static int Plain(ulong magnitudeBits)
    {
        return (int)Math.Floor(Math.Log10(BitConverter.UInt64BitsToDouble(magnitudeBits)));
    }

    private static Binade[] Build()
    {
        var table = new Binade[Binades];
        for (var index = 0; index < Binades; index++)
        {
            var bottom = BottomBits(index);
            var top = BottomBits(index + 1) - 1;
            var low = Plain(bottom);
            table[index] = new Binade(Plain(top) == low ? NoStep : FirstAbove(low, bottom, top), low);
        }
        return table;
    }

    private static SignedBinade[] BuildSigned()
    {
        var table = new SignedBinade[4096];
        for (var top = 0; top < 4096; top++)
        {
            var biased = top & 0x7FF;
            var sign = (ulong)(top >> 11) << 63;
            var binade = binades[Math.Clamp(biased + SubnormalBinades - 1, 0, Binades - 1)];
            table[top] = biased is >= 1 and <= 2046
                ? new SignedBinade(binade.StepAt | sign, binade.FloorAtBottom, false,
                    PowersOfTen.InRange(binade.FloorAtBottom), PowersOfTen.InRange(binade.FloorAtBottom + 1))
                : new SignedBinade(NoStep | sign, 0, true, 1, 1);
        }
        return table;
    }

    // Binades 0..51 are the subnormals with their top mantissa bit at that position; 52 on are the normal exponents.
    private static ulong BottomBits(int binade)
    {
        return binade < SubnormalBinades ? 1UL << binade : (ulong)(binade - SubnormalBinades + 1) << 52;
    }

    // The lowest bits in (bottom, top] whose floor(log10) exceeds low; positive doubles order like their bits.
    private static ulong FirstAbove(int low, ulong bottom, ulong top)
    {
        while (bottom + 1 < top)
        {
            var middle = bottom + ((top - bottom) / 2);
            if (Plain(middle) > low)
            {
                top = middle;
            }
            else
            {
                bottom = middle;
            }
        }
        if (Plain(top) != low + 1)
        {
            throw new InvalidOperationException("Math.Log10 steps by more than one decade inside a binade.");
        }
        return top;
    }

    private readonly record struct Binade(ulong StepAt, int FloorAtBottom);

    /// <summary>
    /// A binade of a normal double of either sign, its step carrying that sign, and 10 to its floor and to one
    /// more side by side, so the power is read from the same row; or a row to send aside.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal readonly struct SignedBinade(ulong stepAt, int floorAtBottom, bool unusual, double powerAtBottom, double powerAboveStep)
    {
        internal readonly ulong StepAt = stepAt;
        internal readonly int FloorAtBottom = floorAtBottom;
        internal readonly bool Unusual = unusual;
        internal readonly double PowerAtBottom = powerAtBottom;
        internal readonly double PowerAboveStep = powerAboveStep;

        /// <summary>10^floor(log10) of a double in this row: the power after <see cref="PowerAtBottom"/> from the step on.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal double PowerOf(int step)
        {
            return Unsafe.Add(ref Unsafe.AsRef(in PowerAtBottom), (nint)step);
        }
    }
}
