namespace app;

/// <summary>
/// When the game may ask after its delivered requests, on the wall clock: each request at most once a minute, at most
/// <see cref="MaxAtOnce"/> questions on their way, and none at all while the server has asked to be left alone.
/// </summary>
internal sealed class StatusSchedule(TimeProvider time)
{
    /// <summary>The most questions on their way at once.</summary>
    public const int MaxAtOnce = 4;

    /// <summary>The least time between two questions about one request.</summary>
    public static readonly TimeSpan MinInterval = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, DateTimeOffset> asked = new(StringComparer.Ordinal);
    private readonly HashSet<string> inFlight = new(StringComparer.Ordinal);
    private DateTimeOffset holdUntil = DateTimeOffset.MinValue;

    /// <summary>How many questions are on their way.</summary>
    public int InFlight => inFlight.Count;

    /// <summary>The requests of <paramref name="waiting"/> (transaction numbers, in the order given) to ask about now, each then counted as on its way.</summary>
    public IReadOnlyList<string> TakeDue(IEnumerable<string> waiting)
    {
        var now = time.GetUtcNow();
        var due = new List<string>();
        if (now < holdUntil)
        {
            return due;
        }
        foreach (var txid in waiting)
        {
            if (inFlight.Count >= MaxAtOnce)
            {
                break;
            }
            if (inFlight.Contains(txid) || (asked.TryGetValue(txid, out var last) && now - last < MinInterval))
            {
                continue;
            }
            asked[txid] = now;
            inFlight.Add(txid);
            due.Add(txid);
        }
        return due;
    }

    /// <summary>The question about <paramref name="transactionNumber"/> has come back.</summary>
    public void Answered(string transactionNumber) => inFlight.Remove(transactionNumber);

    /// <summary>The server asked to be left alone for <paramref name="wait"/>: no question leaves before it has passed.</summary>
    public void Hold(TimeSpan wait)
    {
        var until = time.GetUtcNow() + wait;
        if (until > holdUntil)
        {
            holdUntil = until;
        }
    }

    /// <summary>How long until the server's hold ends; zero when there is none.</summary>
    public TimeSpan HeldFor => holdUntil - time.GetUtcNow() is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero;
}
