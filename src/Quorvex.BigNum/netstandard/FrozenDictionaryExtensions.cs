namespace System.Collections.Frozen;

/// <summary>Freezes a dictionary as .NET 8 does, here by copying it.</summary>
internal static class FrozenDictionaryExtensions
{
    public static FrozenDictionary<TKey, TValue> ToFrozenDictionary<TKey, TValue>(this Dictionary<TKey, TValue> source)
        where TKey : notnull
    {
        return new FrozenDictionary<TKey, TValue>(new Dictionary<TKey, TValue>(source));
    }
}
