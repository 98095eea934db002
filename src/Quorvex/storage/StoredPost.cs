namespace Quorvex.Storage;

/// <summary>A form post kept in the save file beside the values until the game has delivered it.</summary>
public sealed class StoredPost(IReadOnlyList<KeyValuePair<string, string>> fields)
{
    public IReadOnlyList<KeyValuePair<string, string>> Fields { get; } = fields;

    /// <summary>
    /// Why the relay said it will never take this post (its answer's first line), or null while the post waits to be
    /// delivered. A refused post is never sent again, and stays in the save file for the player to see.
    /// </summary>
    public string? Refusal { get; internal set; }

    /// <summary>Whether a save holding this post has reached the file; only then may it leave the machine.</summary>
    public bool IsSaved { get; internal set; }

    /// <summary>Same fields, same order, same texts.</summary>
    internal bool SameFieldsAs(StoredPost other) =>
        Fields.Count == other.Fields.Count && Fields.Zip(other.Fields).All(p =>
            string.Equals(p.First.Key, p.Second.Key, StringComparison.Ordinal) && string.Equals(p.First.Value, p.Second.Value, StringComparison.Ordinal));
}
