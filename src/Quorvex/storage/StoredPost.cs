namespace Quorvex.Storage;

/// <summary>A form post kept in the save file beside the values: waiting to be delivered, or settled and kept for the player to see.</summary>
public sealed class StoredPost(IReadOnlyList<KeyValuePair<string, string>> fields)
{
    /// <summary>The state of a post still to be delivered.</summary>
    public const string Waiting = "waiting";

    /// <summary>The state of a post the relay said it will never take.</summary>
    public const string Refused = "refused";

    /// <summary>The state of a post the relay took, which the maker has not settled as far as the game heard.</summary>
    public const string Delivered = "delivered";

    /// <summary>The state of a request the maker marked paid.</summary>
    public const string Paid = "paid";

    /// <summary>The state of a request the maker rejected.</summary>
    public const string Rejected = "rejected";

    public IReadOnlyList<KeyValuePair<string, string>> Fields { get; } = fields;

    /// <summary>
    /// Where the post stands: <see cref="Waiting"/>, <see cref="Refused"/>, <see cref="Delivered"/>, <see cref="Paid"/>,
    /// <see cref="Rejected"/>, or a state a later game wrote, which this one keeps as it is and never sends again.
    /// </summary>
    public string State { get; internal set; } = Waiting;

    public bool IsWaiting => State == Waiting;

    /// <summary>Waiting for the relay or for the maker: the player is still owed an answer.</summary>
    public bool IsOpen => State is Waiting or Delivered;

    /// <summary>
    /// Nothing more to learn and nothing to give back: paid, rejected or refused with its amount returned, or settled
    /// in a way only a later game knows. Only such a post may leave the save for the history file.
    /// </summary>
    public bool IsSettled => State switch
    {
        Waiting or Delivered => false,
        Rejected or Refused => Returned,
        _ => true,
    };

    /// <summary>When the player made the request (UTC); null for a post an older game kept.</summary>
    public DateTimeOffset? Made { get; internal set; }

    /// <summary>The maker's note, as the maker's server last told it; empty when none was told.</summary>
    public string Note { get; internal set; } = "";

    /// <summary>When the maker settled the request, as the maker's server told it (UTC).</summary>
    public DateTimeOffset? Settled { get; internal set; }

    /// <summary>Since when the maker's server has answered that it does not know this delivered request (UTC); null while it knows it.</summary>
    public DateTimeOffset? MissingSince { get; internal set; }

    /// <summary>
    /// Why the relay said it will never take this post (its answer's first line), or null while the post waits to be
    /// delivered. A refused post is never sent again, and stays in the save file for the player to see.
    /// </summary>
    public string? Refusal { get; internal set; }

    /// <summary>
    /// Whether the post's amount went back to the balance (or was never taken, for a post sent again); saved with it so
    /// it can go back only once.
    /// </summary>
    public bool Returned { get; internal set; }

    /// <summary>Whether a save holding this post has reached the file; only then may it leave the machine.</summary>
    public bool IsSaved { get; internal set; }

    /// <summary>Same fields, same order, same texts.</summary>
    internal bool SameFieldsAs(StoredPost other) =>
        Fields.Count == other.Fields.Count && Fields.Zip(other.Fields).All(p =>
            string.Equals(p.First.Key, p.Second.Key, StringComparison.Ordinal) && string.Equals(p.First.Value, p.Second.Value, StringComparison.Ordinal));
}
