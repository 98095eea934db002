using Quorvex.Storage;

namespace app;

/// <summary>One withdrawal post waiting in the outbox: its form fields exactly as first built, in order.</summary>
internal sealed class OutboxPost(StoredPost stored)
{
    public StoredPost Stored { get; } = stored;

    public IReadOnlyList<KeyValuePair<string, string>> Fields => Stored.Fields;

    /// <summary>Whether a request for this post is on its way; no second one starts until it has ended.</summary>
    public bool InFlight { get; set; }

    /// <summary>Only a post a save has put on disk may leave the machine: a crash then cannot lose its deduction.</summary>
    public bool MaySend => Stored.IsSaved && !InFlight;
}
