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

    // Room for any double in the default format and the longest name; a culture with longer symbols takes the slow road.
    private const int TextBufferLength = 64;

    /// <summary>The coefficient, a space and the exponent's name, as the fields stand; an unnamed exponent leaves the trailing space.</summary>
    public override readonly string ToString()
    {
        var culture = CultureInfo.CurrentCulture;
        var name = GetExponentName();
        Span<char> buffer = stackalloc char[TextBufferLength];
        // One string from the stack: the digits, the space and the name, with nothing in between on the heap;
        // a compressed coefficient's digits come from our own exact shortest form, the same text the platform writes.
        var formatted = ShortestDecimal.TryFormat(coefficient, buffer, NumberFormatInfo.GetInstance(culture), out var written)
            || coefficient.TryFormat(buffer, out written, default, culture);
        if (formatted && written + 1 + (name?.Length ?? 0) <= buffer.Length)
        {
            buffer[written++] = ' ';
            name.AsSpan().CopyTo(buffer[written..]);
            return new string(buffer[..(written + (name?.Length ?? 0))]);
        }
        return string.Create(culture, $"{coefficient} {name}");
    }

    /// <summary>The name of the exponent, or null when it has none.</summary>
    public readonly string? GetExponentName()
    {
        return _exponent_names.GetValueOrDefault(exponent);
    }

    /// <summary>The name of the exponent; without one, false and "E" with the exponent.</summary>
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

    /// <summary>Both fields with 17 significant digits, enough to read the coefficient back bit for bit.</summary>
    public readonly string ToStringPrecise()
    {
        var culture = CultureInfo.CurrentCulture;
        return coefficient.ToString("G17", culture) + "e" + exponent.ToString("G17", culture);
    }
}
