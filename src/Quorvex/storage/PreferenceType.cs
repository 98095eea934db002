namespace Quorvex.Storage;

public enum PreferenceType
{
    Int,
    Float,
    Text,

    /// <summary>A 64-bit whole number: the balance in its smallest units, a count, a total.</summary>
    Whole,
}
