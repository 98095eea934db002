using System.Globalization;

namespace Quorvex.Scenes;

/// <summary>
/// A float shown with a fixed prefix and suffix in the current culture's general format. The text is kept until the
/// value's bits or the culture change, so a label refreshed every frame builds no string on an unchanged frame.
/// </summary>
public sealed class FloatText(string prefix = "", string suffix = "")
{
    private int bits;
    private CultureInfo? culture;
    private string text = "";

    public string Format(float value)
    {
        var current = CultureInfo.CurrentCulture;
        var valueBits = BitConverter.SingleToInt32Bits(value);
        if (culture is null || valueBits != bits || !ReferenceEquals(culture, current))
        {
            bits = valueBits;
            culture = current;
            text = string.Concat(prefix, value.ToString(current), suffix);
        }
        return text;
    }
}
