namespace System.Collections.Frozen;

/// <summary>The read side of .NET 8's frozen dictionary, over a plain one: netstandard2.1 has no frozen collections.</summary>
internal sealed class FrozenDictionary<TKey, TValue>(Dictionary<TKey, TValue> entries)
    where TKey : notnull
{
    public TValue? GetValueOrDefault(TKey key)
    {
        return entries.TryGetValue(key, out var value) ? value : default;
    }
}
