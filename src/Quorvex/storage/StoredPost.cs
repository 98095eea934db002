namespace Quorvex.Storage;

/// <summary>A form post kept in the save file beside the values: waiting to be delivered, or settled and kept for the player to see.</summary>
public sealed class StoredPost(IReadOnlyList<KeyValuePair<string, string>> fields)
{
    /// <summary>The state of a post still to be delivered.</summary>
    public const string Waiting = "waiting";

    /// <summary>The state of a post the relay said it will never take.</summary>
    public const string Refused = "refused";

    public IReadOnlyList<KeyValuePair<string, string>> Fields { get; } = fields;

    /// <summary>
    /// Where the post stands: <see cref="Waiting"/>, <see cref="Refused"/>, or a state a later game wrote, which this
    /// one keeps as it is and never sends again.
    /// </summary>
    public string State { get; internal set; } = Waiting;

    public bool IsWaiting => State == Waiting;

    /// <summary>
    /// Why the relay said it will never take this post (its answer's first line), or null while the post waits to be
    /// delivered. A refused post is never sent again, and stays in the save file for the player to see.
    /// </summary>
    public string? Refusal { get; internal set; }

    /// <summary>Whether the post's amount went back to the balance; saved with it so it can go back only once.</summary>
    public bool Returned { get; internal set; }

    /// <summary>Whether a save holding this post has reached the file; only then may it leave the machine.</summary>
    public bool IsSaved { get; internal set; }

    /// <summary>Same fields, same order, same texts.</summary>
    internal bool SameFieldsAs(StoredPost other) =>
        Fields.Count == other.Fields.Count && Fields.Zip(other.Fields).All(p =>
            string.Equals(p.First.Key, p.Second.Key, StringComparison.Ordinal) && string.Equals(p.First.Value, p.Second.Value, StringComparison.Ordinal));
}
