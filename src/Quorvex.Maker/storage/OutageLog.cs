using System.Data.Common;

namespace Quorvex.Maker.Storage;

/// <summary>
/// Tells of a database outage in two lines, one when the first operation fails and one when an operation works again
/// (with how many failed meanwhile), instead of a stack trace per refused request.
/// </summary>
public sealed class OutageLog(ILogger<OutageLog> log, TimeProvider time)
{
    private readonly Lock gate = new();
    private volatile bool down;
    private long failures;
    private DateTimeOffset since;

    public bool Down => down;

    public void Failed(DbException error)
    {
        lock (gate)
        {
            failures++;
            if (down)
            {
                return;
            }
            down = true;
            since = time.GetUtcNow();
        }
        log.LogWarning("The database is unavailable ({Error}); requests that need it are answered 503 until it is back.", error.Message);
    }

    public void Worked()
    {
        // The usual case costs one read.
        if (!down)
        {
            return;
        }
        long count;
        TimeSpan lasted;
        lock (gate)
        {
            if (!down)
            {
                return;
            }
            down = false;
            (count, failures) = (failures, 0);
            lasted = time.GetUtcNow() - since;
        }
        log.LogWarning("The database is back after {Seconds:0} s; {Count} operations failed while it was unavailable.", lasted.TotalSeconds, count);
    }
}
