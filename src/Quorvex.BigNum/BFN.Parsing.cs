using System.Globalization;

namespace Quorvex.BigNum;

public partial struct BFN
{
    private const NumberStyles CoefficientStyle = NumberStyles.Float;
    private const NumberStyles ExponentStyle = NumberStyles.AllowLeadingSign;

    /// <summary>Reads a value written in the invariant culture, such as the round-trip text of format "R".</summary>
    /// <remarks>
    /// Reads the round-trip and precise texts ("1.5e3"), scientific ("1.500E+003") and engineering ("15.00e63")
    /// notation, the named form ("1.5 Thousands") and a plain number ("1500", at exponent 0). Group separators are
    /// refused, so a text from another culture fails instead of reading ten times off.
    /// </remarks>
    /// <param name="s">The text.</param>
    /// <returns>The value with the fields as written, not normalised.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="s"/> is null.</exception>
    /// <exception cref="FormatException">The text is not a BFN.</exception>
    public static BFN Parse(string s)
    {
        return Parse(s, CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a value written with the given culture's number symbols, in any form <see cref="Parse(string)"/> reads.</summary>
    /// <param name="s">The text.</param>
    /// <param name="provider">The culture's number symbols; null for the current culture.</param>
    /// <returns>The value with the fields as written, not normalised.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="s"/> is null.</exception>
    /// <exception cref="FormatException">The text is not a BFN.</exception>
    public static BFN Parse(string s, IFormatProvider? provider)
    {
        if (s is null)
        {
            throw new ArgumentNullException(nameof(s));
        }
        return Parse(s.AsSpan(), provider);
    }

    /// <summary>Reads a value written with the given culture's number symbols, in any form <see cref="Parse(string)"/> reads.</summary>
    /// <param name="s">The text.</param>
    /// <param name="provider">The culture's number symbols; null for the current culture.</param>
    /// <returns>The value with the fields as written, not normalised.</returns>
    /// <exception cref="FormatException">The text is not a BFN.</exception>
    public static BFN Parse(ReadOnlySpan<char> s, IFormatProvider? provider)
    {
        return TryParse(s, provider, out var result)
            ? result
            : throw new FormatException($"\"{s.ToString()}\" is not a BFN: write it as \"1.5e3\", \"1500\" or \"1.5 Thousands\".");
    }

    /// <summary>Reads a value written in the invariant culture, in any form <see cref="Parse(string)"/> reads.</summary>
    /// <param name="s">The text, or null.</param>
    /// <param name="result">The value read, or <see cref="Zero"/> when the text is not a BFN.</param>
    /// <returns>Whether the text was read.</returns>
    public static bool TryParse(string? s, out BFN result)
    {
        return TryParse(s, CultureInfo.InvariantCulture, out result);
    }

    /// <summary>Reads a value written with the given culture's number symbols, in any form <see cref="Parse(string)"/> reads.</summary>
    /// <param name="s">The text, or null.</param>
    /// <param name="provider">The culture's number symbols; null for the current culture.</param>
    /// <param name="result">The value read, or <see cref="Zero"/> when the text is not a BFN.</param>
    /// <returns>Whether the text was read.</returns>
    public static bool TryParse(string? s, IFormatProvider? provider, out BFN result)
    {
        if (s is null)
        {
            result = Zero;
            return false;
        }
        return TryParse(s.AsSpan(), provider, out result);
    }

    /// <summary>Reads a value written in the invariant culture, in any form <see cref="Parse(string)"/> reads.</summary>
    /// <param name="s">The text.</param>
    /// <param name="result">The value read, or <see cref="Zero"/> when the text is not a BFN.</param>
    /// <returns>Whether the text was read.</returns>
    public static bool TryParse(ReadOnlySpan<char> s, out BFN result)
    {
        return TryParse(s, CultureInfo.InvariantCulture, out result);
    }

    /// <summary>Reads a value written with the given culture's number symbols, in any form <see cref="Parse(string)"/> reads.</summary>
    /// <param name="s">The text.</param>
    /// <param name="provider">The culture's number symbols; null for the current culture.</param>
    /// <param name="result">The value read, or <see cref="Zero"/> when the text is not a BFN.</param>
    /// <returns>Whether the text was read.</returns>
    public static bool TryParse(ReadOnlySpan<char> s, IFormatProvider? provider, out BFN result)
    {
        var info = NumberFormatInfo.GetInstance(provider);
        s = s.Trim();
        result = Zero;
        // The named form: a number, white space, and one of the exponents' names.
        var space = s.LastIndexOfAny(' ', '\u00A0');
        if (space > 0)
        {
            var named = ExponentOfName(s[(space + 1)..].ToString());
            if (named is { } fromName && double.TryParse(s[..space], CoefficientStyle, info, out var c))
            {
                result = new BFN(c, fromName);
                return true;
            }
            return false;
        }
        // The last e or E parts the coefficient, which may carry its own (1E+20e0), from the exponent.
        // An exponent too long for 64 bits fails here rather than reading as the double's infinity.
        var letter = s.LastIndexOfAny('e', 'E');
        if (letter >= 0)
        {
            if (letter > 0 && long.TryParse(s[(letter + 1)..], ExponentStyle, info, out var e)
                && double.TryParse(s[..letter], CoefficientStyle, info, out var coefficientPart))
            {
                result = new BFN(coefficientPart, e);
                return true;
            }
            return false;
        }
        if (double.TryParse(s, CoefficientStyle, info, out var plain))
        {
            result = new BFN(plain, 0);
            return true;
        }
        return false;
    }

    private static long? ExponentOfName(string name)
    {
        for (var e = -9L; e <= 63; e += 3)
        {
            if (_exponent_names.GetValueOrDefault(e) is { } known && string.Equals(known, name, StringComparison.OrdinalIgnoreCase))
            {
                return e;
            }
        }
        return null;
    }
}
