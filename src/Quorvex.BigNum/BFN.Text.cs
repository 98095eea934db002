using System.Collections.Frozen;
using System.Globalization;

namespace Quorvex.BigNum;

public partial struct BFN
{
    // Exponent 18 is singular, as the game has always shown it.
    // Frozen: built once, then read with a lookup tuned for its fixed keys.
    private static readonly FrozenDictionary<long, string> _exponent_names = new Dictionary<long, string>
    {
        [-9] = "Billionth",
        [-6] = "Millionth",
        [-3] = "Thousandth",
        [3] = "Thousands",
        [6] = "Millions",
        [9] = "Billions",
        [12] = "Trillions",
        [15] = "Quadrillions",
        [18] = "Quintillion",
        [21] = "Sextillions",
        [24] = "Septillions",
        [27] = "Octillions",
        [30] = "Nonillions",
        [33] = "Decillions",
        [36] = "Undecillions",
        [39] = "Duodecillions",
        [42] = "Tredecillions",
        [45] = "Quattuordecillions",
        [48] = "Quindecillions",
        [51] = "Sexdecillions",
        [54] = "Septendecillions",
        [57] = "Octodecillions",
        [60] = "Novemdecillions",
        [63] = "Vigintillions",
    }.ToFrozenDictionary();

    // Room for any double in the default format, the longest name or a 64-bit exponent; a culture with longer symbols takes the slow road.
    private const int TextBufferLength = 64;

    /// <summary>
    /// The named form in the current culture, as the fields stand: the coefficient, a space and the exponent's name
    /// ("1.5 Thousands"); at exponent 0 the coefficient alone; at any other unnamed exponent the coefficient, "e"
    /// and the exponent ("1.5e66").
    /// </summary>
    /// <returns>The text; it never normalises and never throws.</returns>
    public override readonly string ToString()
    {
        return Named(CultureInfo.CurrentCulture, default);
    }

    /// <summary>The name of the exponent, or null when it has none.</summary>
    /// <returns>"Thousands" for 3 … "Vigintillions" for 63, "Thousandth" to "Billionth" for −3 to −9; null elsewhere.</returns>
    public readonly string? GetExponentName()
    {
        return _exponent_names.GetValueOrDefault(exponent);
    }

    /// <summary>The name of the exponent; without one, false and "E" with the exponent.</summary>
    /// <param name="result">The name, or "E" and the exponent in the current culture ("E66", "E-4").</param>
    /// <returns>Whether the exponent has a name.</returns>
    public readonly bool GetExponentName(out string result)
    {
        if (GetExponentName() is { } name)
        {
            result = name;
            return true;
        }
        result = string.Create(CultureInfo.CurrentCulture, $"E{exponent}");
        return false;
    }

    /// <summary>The coefficient with 17 significant digits, "e" and every digit of the exponent, in the invariant culture.</summary>
    /// <returns>Text such as "0.10000000000000001e3" that <see cref="Parse(string)"/> reads back to the same fields.</returns>
    public readonly string ToStringPrecise()
    {
        var invariant = CultureInfo.InvariantCulture;
        return coefficient.ToString("G17", invariant) + "e" + exponent.ToString(invariant);
    }

    // The coefficient in the culture's default format (or the one given), then the name, nothing, or "e" and the exponent.
    private readonly string Named(IFormatProvider? provider, ReadOnlySpan<char> coefficientFormat)
    {
        var info = NumberFormatInfo.GetInstance(provider);
        var name = GetExponentName();
        Span<char> buffer = stackalloc char[TextBufferLength];
        int written;
        // One string from the stack: the digits, the space and the name, with nothing in between on the heap;
        // a compressed coefficient's digits come from our own exact shortest form, the same text the platform writes.
        var formatted = (coefficientFormat.IsEmpty && ShortestDecimal.TryFormat(coefficient, buffer, info, out written))
            || coefficient.TryFormat(buffer, out written, coefficientFormat, info);
        if (formatted)
        {
            if (name is not null)
            {
                if (written + 1 + name.Length <= buffer.Length)
                {
                    buffer[written++] = ' ';
                    name.AsSpan().CopyTo(buffer[written..]);
                    return new string(buffer[..(written + name.Length)]);
                }
            }
            else if (exponent == 0)
            {
                return new string(buffer[..written]);
            }
            else if (written + 1 < buffer.Length)
            {
                buffer[written++] = 'e';
                if (exponent.TryFormat(buffer[written..], out var digits, default, info))
                {
                    return new string(buffer[..(written + digits)]);
                }
            }
        }
        var text = coefficient.ToString(coefficientFormat.ToString(), info);
        return name is not null ? text + " " + name
            : exponent == 0 ? text
            : text + "e" + exponent.ToString(info);
    }
}
