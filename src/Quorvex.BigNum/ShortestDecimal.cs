using System.Globalization;

namespace Quorvex.BigNum;

/// <summary>
/// The default text of a double from 0.01 up to 1000, exactly as <see cref="double.TryFormat(Span{char}, out int, ReadOnlySpan{char}, IFormatProvider?)"/>
/// writes it: the fewest digits that read back the same double, the closest such digits to it, in fixed-point form.
/// </summary>
/// <remarks>
/// In this range a double is M × 2^E with E from -59 to -43, so the value and the midpoints to its neighbours,
/// times 10^f, are exact 128-bit products over a power of two below 2^64, and no midpoint is a decimal of 17 digits
/// or fewer. Up to 17 significant digits, every quotient stays below 10^18.
/// </remarks>
internal static class ShortestDecimal
{
    private const ulong SignBit = 0x8000_0000_0000_0000;
    private const ulong FractionMask = (1UL << 52) - 1;

    private const string DigitPairs =
        "00010203040506070809101112131415161718192021222324252627282930313233343536373839"
        + "40414243444546474849505152535455565758596061626364656667686970717273747576777879"
        + "8081828384858687888990919293949596979899";

    // 10^0 to 10^19, the last power below 2^64.
    private static readonly ulong[] powers = BuildPowers();

    /// <summary>Writes the coefficient's default text with the format's negative sign and decimal separator; false outside the range.</summary>
    internal static bool TryFormat(double value, Span<char> destination, NumberFormatInfo format, out int written)
    {
        written = 0;
        var magnitude = Math.Abs(value);
        if (!(magnitude >= 0.01 && magnitude < 1000))
        {
            return false;
        }
        var bits = BitConverter.DoubleToUInt64Bits(magnitude);
        var fraction = bits & FractionMask;
        var binaryExponent = (int)(bits >> 52) - 1075;
        // Everything times 2^shift: the value is 4M, the midpoints to its neighbours 4M + 2 above and 4M - 2 below,
        // or 4M - 1 below a power of two, whose lower neighbour is half as far.
        var shift = 2 - binaryExponent;
        var scaled = (fraction | (1UL << 52)) << 2;
        var high = scaled + 2;
        var low = scaled - (fraction == 0 ? 1UL : 2UL);

        // Seventeen significant digits always land strictly between the midpoints; fewer digits may too.
        // Most doubles need fifteen to seventeen, so up to two digits less are tried one by one before halving the rest.
        var most = Math.Min(17 - FloorLog10.Of(bits), powers.Length - 1);
        var fewest = -1;
        for (var tries = 0; tries < 2 && fewest < most - 1; tries++)
        {
            if (!HasDecimalBetween(low, high, powers[most - 1], shift))
            {
                fewest = most - 1;
                break;
            }
            most--;
        }
        while (most - fewest > 1)
        {
            var middle = (fewest + most) / 2;
            if (HasDecimalBetween(low, high, powers[middle], shift))
            {
                most = middle;
            }
            else
            {
                fewest = middle;
            }
        }
        var digits = Closest(scaled, low, high, powers[most], shift);
        return Write(value < 0, digits, most, destination, format, out written);
    }

    // Whether some n / 10^f lies strictly between the midpoints: between floor(low·10^f / 2^s) and ceil(high·10^f / 2^s).
    private static bool HasDecimalBetween(ulong low, ulong high, ulong power, int shift)
    {
        return Ceiling(high, power, shift) - Floor(low, power, shift, out _) >= 2;
    }

    // Of the value cut down and rounded up to f decimals, the one between the midpoints, or the closer when both are.
    // n·2^s > L exactly when n > floor(L / 2^s), and n·2^s < H exactly when n < ceil(H / 2^s).
    private static ulong Closest(ulong scaled, ulong low, ulong high, ulong power, int shift)
    {
        var down = Floor(scaled, power, shift, out var remainder);
        var up = down + 1;
        var downFits = down > Floor(low, power, shift, out _);
        var upFits = up < Ceiling(high, power, shift);
        if (downFits && upFits)
        {
            var twiceRemainder = remainder << 1;
            var whole = 1UL << shift;
            return twiceRemainder < whole || (twiceRemainder == whole && (down & 1) == 0) ? down : up;
        }
        return downFits ? down : up;
    }

    // floor(a·b / 2^s) for 0 < s < 64, with a quotient below 2^64: up to 17 digits below 10^18.
    private static ulong Floor(ulong a, ulong b, int shift, out ulong remainder)
    {
        var upper = Math.BigMul(a, b, out var lower);
        remainder = lower & ((1UL << shift) - 1);
        return (upper << (64 - shift)) | (lower >> shift);
    }

    private static ulong Ceiling(ulong a, ulong b, int shift)
    {
        var floor = Floor(a, b, shift, out var remainder);
        return remainder != 0 ? floor + 1 : floor;
    }

    private static bool Write(bool negative, ulong digits, int decimals, Span<char> destination, NumberFormatInfo format, out int written)
    {
        written = 0;
        var sign = negative ? format.NegativeSign : string.Empty;
        var separator = decimals > 0 ? format.NumberDecimalSeparator : string.Empty;
        var whole = digits / powers[decimals];
        var part = digits % powers[decimals];
        var wholeLength = CountDigits(whole);
        var length = sign.Length + wholeLength + separator.Length + decimals;
        if (length > destination.Length)
        {
            return false;
        }
        sign.CopyTo(destination);
        WriteDigits(whole, destination.Slice(sign.Length, wholeLength));
        var position = sign.Length + wholeLength;
        separator.CopyTo(destination[position..]);
        WriteDigits(part, destination.Slice(position + separator.Length, decimals));
        written = length;
        return true;
    }

    // Two digits at a time from the back, zeros in front to fill the span.
    private static void WriteDigits(ulong value, Span<char> destination)
    {
        var i = destination.Length;
        while (i >= 2)
        {
            var pair = (int)(value % 100) * 2;
            value /= 100;
            destination[--i] = DigitPairs[pair + 1];
            destination[--i] = DigitPairs[pair];
        }
        if (i == 1)
        {
            destination[0] = (char)('0' + (int)(value % 10));
        }
    }

    private static int CountDigits(ulong value)
    {
        var count = 1;
        while (value >= 10)
        {
            value /= 10;
            count++;
        }
        return count;
    }

    private static ulong[] BuildPowers()
    {
        var table = new ulong[20];
        table[0] = 1;
        for (var i = 1; i < table.Length; i++)
        {
            table[i] = table[i - 1] * 10;
        }
        return table;
    }
}
