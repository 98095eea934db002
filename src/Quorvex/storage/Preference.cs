/*
 * Holds one saved value as a type tag with a field per type; the factories set the field that Type
 * names and leave the others at zero or null, and both SameAs and PreferenceFile choose the field
 * by Type.
 */
namespace Quorvex.Storage;

/// <summary>One typed saved value.</summary>
internal readonly record struct Preference(PreferenceType Type, int Int, float Float, string? Text, long Whole = 0)
{
    public static Preference Of(int value) => new(PreferenceType.Int, value, 0, null);

    public static Preference Of(float value) => new(PreferenceType.Float, 0, value, null);

    public static Preference Of(string value) => new(PreferenceType.Text, 0, 0, value);

    /// <summary>
    /// Named apart from Of because a long passed to Of converts silently to float and can lose
    /// digits: 16777217 would become 16777216.
    /// </summary>
    public static Preference OfWhole(long value) => new(PreferenceType.Whole, 0, 0, null, value);

    /// <summary>Same type and same bits; floats compare by their bits so -0 and NaN payloads survive.</summary>
    public bool SameAs(Preference other) =>
        Type == other.Type && Type switch
        {
            PreferenceType.Int => Int == other.Int,
            PreferenceType.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            PreferenceType.Whole => Whole == other.Whole,
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };
}
