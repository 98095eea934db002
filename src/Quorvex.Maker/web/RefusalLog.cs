using System.Net;

namespace Quorvex.Maker.Web;

/// <summary>
/// Tells of refused forms (a missing or forged anti-forgery token, a malformed body) in one line each at most once a
/// minute; the refusals in between are counted and the count goes into the next line, so a scan writes a few lines,
/// not one per request and never a stack trace.
/// </summary>
public sealed class RefusalLog(ILogger<RefusalLog> log, TimeProvider time)
{
    public static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);

    private readonly Lock gate = new();
    private DateTimeOffset lastLine = DateTimeOffset.MinValue;
    private long held;

    public void Refused(string path, string reason, IPAddress? from)
    {
        var now = time.GetUtcNow();
        long before;
        lock (gate)
        {
            if (now - lastLine < Quiet)
            {
                held++;
                return;
            }
            (before, held, lastLine) = (held, 0, now);
        }
        if (before == 0)
        {
            log.LogInformation("Refused a form posted to {Path} from {Address}: {Reason}", path, from, reason);
        }
        else
        {
            log.LogInformation("Refused a form posted to {Path} from {Address}: {Reason} ({Count} more refused since the last line)", path, from, reason, before);
        }
    }
}
