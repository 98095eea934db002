namespace app;

/// <summary>One withdrawal post waiting in the outbox: its form fields exactly as first built, in order.</summary>
internal sealed class OutboxPost(IReadOnlyList<KeyValuePair<string, string>> fields)
{
    public IReadOnlyList<KeyValuePair<string, string>> Fields { get; } = fields;

    /// <summary>Whether a request for this post is on its way; no second one starts until it has ended.</summary>
    public bool InFlight { get; set; }
}
