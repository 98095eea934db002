using System.Collections.ObjectModel;
using System.Globalization;

namespace Quorvex.BigNum;

public partial struct BFN
{
    // Exponent 18 is singular, as the game has always shown it.
    private static readonly ReadOnlyDictionary<long, string> _exponent_names = new(new Dictionary<long, string>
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
    });

    /// <summary>The coefficient, a space and the exponent's name, as the fields stand; an unnamed exponent leaves the trailing space.</summary>
    public override readonly string ToString()
    {
        return string.Create(CultureInfo.CurrentCulture, $"{coefficient} {GetExponentName()}");
    }

    /// <summary>The name of the exponent, or null when it has none.</summary>
    public readonly string? GetExponentName()
    {
        return _exponent_names.TryGetValue(exponent, out var name) ? name : null;
    }

    /// <summary>The name of the exponent; without one, false and "E" with the exponent.</summary>
    public readonly bool GetExponentName(out string result)
    {
        if (_exponent_names.TryGetValue(exponent, out var name))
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
