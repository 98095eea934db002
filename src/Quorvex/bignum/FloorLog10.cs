using System.Numerics;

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

    private static readonly int[] floorAtBottom = BuildFloors();
    private static readonly ulong[] stepAt = BuildSteps();

    /// <summary>floor(log10) of a finite, non-zero magnitude given by its bits (sign bit clear).</summary>
    internal static int Of(ulong magnitudeBits)
    {
        var biased = (int)(magnitudeBits >> 52);
        var binade = biased != 0 ? biased + SubnormalBinades - 1 : 63 - BitOperations.LeadingZeroCount(magnitudeBits);
        return floorAtBottom[binade] + (magnitudeBits >= stepAt[binade] ? 1 : 0);
    }

    internal static int Plain(ulong magnitudeBits)
    {
        return (int)Math.Floor(Math.Log10(BitConverter.UInt64BitsToDouble(magnitudeBits)));
    }

    private static int[] BuildFloors()
    {
        var floors = new int[Binades];
        for (var binade = 0; binade < Binades; binade++)
        {
            floors[binade] = Plain(BottomBits(binade));
        }
        return floors;
    }

    private static ulong[] BuildSteps()
    {
        var steps = new ulong[Binades];
        for (var binade = 0; binade < Binades; binade++)
        {
            var bottom = BottomBits(binade);
            var top = BottomBits(binade + 1) - 1;
            var low = Plain(bottom);
            steps[binade] = Plain(top) == low ? NoStep : FirstAbove(low, bottom, top);
        }
        return steps;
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
}
