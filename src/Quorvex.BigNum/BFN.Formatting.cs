using System.Globalization;
using System.Numerics;

namespace Quorvex.BigNum;

public partial struct BFN
{
    // Past 10^1000 a fixed-point text would be a page of zeros: "F" and "N" write the scientific form there instead.
    private const long FixedReach = 1000;

    private const int EngineeringDefaultDigits = 2;
    private const int ScientificDefaultDigits = 6;

    /// <summary>The value in the given format, in the current culture.</summary>
    /// <param name="format">A format as for <see cref="ToString(string?, IFormatProvider?)"/>.</param>
    /// <returns>The text.</returns>
    /// <exception cref="FormatException">The format is not one BFN writes.</exception>
    public readonly string ToString(string? format)
    {
        return ToString(format, null);
    }

    /// <summary>
    /// The value in a format: null, "" or "G" the named form of <see cref="ToString()"/> ("G4" gives the coefficient
    /// four significant digits); "R" the lossless round-trip text, always in the invariant culture ("1.5e3");
    /// "F2", "N0" and the like fixed-point digits of the whole value; "E3" scientific notation with any exponent
    /// ("1.500E+066"); "ENG2" engineering notation, the exponent a multiple of three ("15.00e63").
    /// </summary>
    /// <remarks>Only "F", "N", "E" and "ENG" compress the value first; the others print the fields as they stand.</remarks>
    /// <param name="format">The format, or null for the named form.</param>
    /// <param name="formatProvider">The culture's number symbols; null for the current culture. "R" ignores it.</param>
    /// <returns>The text.</returns>
    /// <exception cref="FormatException">The format is not one BFN writes.</exception>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format))
        {
            return Named(formatProvider, default);
        }
        if (format.StartsWith("ENG", StringComparison.OrdinalIgnoreCase))
        {
            return Engineering(Digits(format, 3, EngineeringDefaultDigits), formatProvider);
        }
        return char.ToUpperInvariant(format[0]) switch
        {
            'R' when format.Length == 1 => RoundTrip(),
            'G' => Named(formatProvider, format.Length == 1 ? default : format.AsSpan()),
            'F' or 'N' => Fixed(format, Digits(format, 1, -1), formatProvider),
            'E' => Scientific(format[0], Digits(format, 1, ScientificDefaultDigits), formatProvider),
            _ => throw new FormatException($"BFN has no format \"{format}\": use G, R, F, N, E or ENG, each but R with an optional digit count."),
        };
    }

    /// <summary>Writes the value as <see cref="ToString(string?, IFormatProvider?)"/> does into a span.</summary>
    /// <param name="destination">Where the text goes.</param>
    /// <param name="charsWritten">How many characters were written; 0 when the span was too short.</param>
    /// <param name="format">The format; empty for the named form.</param>
    /// <param name="provider">The culture's number symbols; null for the current culture.</param>
    /// <returns>False when the span is too short for the text.</returns>
    /// <exception cref="FormatException">The format is not one BFN writes.</exception>
    public readonly bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        var text = ToString(format.IsEmpty ? null : format.ToString(), provider);
        if (text.Length > destination.Length)
        {
            charsWritten = 0;
            return false;
        }
        text.AsSpan().CopyTo(destination);
        charsWritten = text.Length;
        return true;
    }

    // The shortest coefficient that reads back bit for bit, "e", and the exponent: no culture, no separator, no loss.
    private readonly string RoundTrip()
    {
        var invariant = CultureInfo.InvariantCulture;
        var digits = coefficient.ToString("R", invariant);
        // Some runtimes' "R" is not always shortest-and-exact; seventeen digits always are.
        if (!double.IsNaN(coefficient)
            && BitConverter.DoubleToInt64Bits(double.Parse(digits, NumberStyles.Float, invariant)) != BitConverter.DoubleToInt64Bits(coefficient))
        {
            digits = coefficient.ToString("G17", invariant);
        }
        return digits + "e" + exponent.ToString(invariant);
    }

    private static int Digits(string format, int from, int fallback)
    {
        if (format.Length == from)
        {
            return fallback;
        }
        return int.TryParse(format.AsSpan(from), NumberStyles.None, CultureInfo.InvariantCulture, out var digits) && digits <= 99
            ? digits
            : throw new FormatException($"BFN's format \"{format}\" needs a digit count from 0 to 99 after its letters.");
    }

    private readonly string Fixed(string format, int digits, IFormatProvider? provider)
    {
        if (!double.IsFinite(coefficient) || coefficient == 0)
        {
            return coefficient.ToString(format, provider);
        }
        if (exponent > FixedReach)
        {
            return Scientific('E', digits < 0 ? ScientificDefaultDigits : digits, provider);
        }
        if (exponent < -FixedReach)
        {
            return (coefficient < 0 ? -0.0 : 0.0).ToString(format, provider);
        }
        var value = compressed;
        var near = (double)value;
        if (double.IsFinite(near))
        {
            return near.ToString(format, provider);
        }
        // Beyond a double: the coefficient's shortest digits, shifted into a whole number.
        var text = Math.Abs(value.coefficient).ToString("R", CultureInfo.InvariantCulture);
        var point = text.IndexOf('.');
        var fraction = point < 0 ? 0 : text.Length - point - 1;
        var whole = BigInteger.Parse(text.Replace(".", string.Empty), NumberStyles.None, CultureInfo.InvariantCulture)
            * BigInteger.Pow(10, (int)(value.exponent - fraction));
        return (value.coefficient < 0 ? -whole : whole).ToString(format, provider);
    }

    private readonly string Scientific(char letter, int digits, IFormatProvider? provider)
    {
        var info = NumberFormatInfo.GetInstance(provider);
        if (!double.IsFinite(coefficient))
        {
            return coefficient.ToString(info);
        }
        var (mantissa, decimalExponent) = Split(coefficient.ToString("E" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
        var total = coefficient == 0 ? 0 : decimalExponent + exponent;
        return Localise(mantissa, info) + letter + (total < 0 ? info.NegativeSign : info.PositiveSign)
            + Math.Abs(total).ToString("000", CultureInfo.InvariantCulture);
    }

    private readonly string Engineering(int digits, IFormatProvider? provider)
    {
        var info = NumberFormatInfo.GetInstance(provider);
        if (!double.IsFinite(coefficient))
        {
            return coefficient.ToString(info);
        }
        if (coefficient == 0)
        {
            return Localise(0.0.ToString("F" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture), info) + "e0";
        }
        // The decimal exponent from seventeen digits, which never round a double up into the next decade.
        var (_, precise) = Split(coefficient.ToString("E16", CultureInfo.InvariantCulture));
        var order = precise + exponent;
        var group = Math.Floor(order / 3) * 3;
        var shift = (int)(order - group);
        var (mantissa, rounded) = Split(coefficient.ToString("E" + (digits + shift).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
        string text;
        if (rounded + exponent == order)
        {
            // d.ddddd with the point moved right by the shift: one to three whole digits, then the digits asked for.
            var negative = mantissa.StartsWith("-", StringComparison.Ordinal);
            var bare = mantissa.Replace("-", string.Empty).Replace(".", string.Empty);
            text = (negative ? "-" : string.Empty) + bare[..(shift + 1)] + (digits > 0 ? "." + bare[(shift + 1)..] : string.Empty);
        }
        else
        {
            // Rounded up to the next power of ten, which may open the next group.
            order += 1;
            group = Math.Floor(order / 3) * 3;
            var power = Math.Pow(10, (double)(order - group));
            text = (coefficient < 0 ? -power : power).ToString("F" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }
        return Localise(text, info) + "e" + (group < 0 ? info.NegativeSign : string.Empty) + Math.Abs(group).ToString(CultureInfo.InvariantCulture);
    }

    // "-1.500E+003" as "-1.500" and 3; decimal, so adding a 64-bit exponent cannot overflow.
    private static (string Mantissa, decimal Exponent) Split(string scientific)
    {
        var at = scientific.IndexOf('E');
        return (scientific[..at], int.Parse(scientific.AsSpan(at + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    private static string Localise(string invariantNumber, NumberFormatInfo info)
    {
        var text = invariantNumber.Replace(".", info.NumberDecimalSeparator);
        return text.StartsWith("-", StringComparison.Ordinal) ? info.NegativeSign + text[1..] : text;
    }
}
