using System.Globalization;

namespace Quorvex.Scenes;

/// <summary>
/// A whole count of 10^-<c>decimals</c> shown as an amount between a fixed prefix and suffix: plain digits, the current
/// culture's decimal separator only where a fraction remains (trailing zeros dropped), no group separators and no
/// exponent, however large. The text is kept until the count or the culture change, so a label refreshed every frame
/// builds no string on an unchanged frame.
/// </summary>
public sealed class DecimalText(string prefix = "", string suffix = "", int decimals = 0)
{
    private long shown;
    private CultureInfo? culture;
    private string text = "";

    public string Format(long count)
    {
        var current = CultureInfo.CurrentCulture;
        if (culture is null || count != shown || !ReferenceEquals(culture, current))
        {
            shown = count;
            culture = current;
            text = string.Concat(prefix, Plain(count, decimals, current), suffix);
        }
        return text;
    }

    /// <summary>The count's digits with a decimal separator <paramref name="decimals"/> places from the right, trailing zeros dropped.</summary>
    public static string Plain(long count, int decimals, CultureInfo culture)
    {
        var sign = count < 0 ? culture.NumberFormat.NegativeSign : "";
        // Digits of the magnitude as an unsigned number, so the most negative count has one too.
        var digits = (count < 0 ? (ulong)-(count + 1) + 1 : (ulong)count).ToString(CultureInfo.InvariantCulture);
        if (decimals <= 0)
        {
            return sign + digits;
        }
        digits = digits.PadLeft(decimals + 1, '0');
        var whole = digits[..^decimals];
        var fraction = digits[^decimals..].TrimEnd('0');
        return fraction.Length == 0 ? sign + whole : string.Concat(sign, whole, culture.NumberFormat.NumberDecimalSeparator, fraction);
    }
}
