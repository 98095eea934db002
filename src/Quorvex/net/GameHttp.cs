using Quorvex.Hosting;
using System.Text;

namespace Quorvex.Net;

/// <summary>
/// The game's HTTP client. Requests run on the thread pool; a routine waits for the task and reads the result
/// on the main thread. The game adds no headers; a caller that must not wait for ever gives its own deadline as a
/// cancellation; certificates are always validated.
/// </summary>
public sealed class GameHttp
{
    /// <summary>Bodies go into labels: anything larger is a failed request rather than a stalled game.</summary>
    public const int MaxBodyBytes = 1 << 20;

    public const string TooLarge = "response too large";

    /// <summary>A request whose caller stopped waiting for it.</summary>
    public const string NoAnswer = "no answer in time";

    // One client for the whole process, however many engines it makes; no trace headers, no cookies kept or sent,
    // default certificate checks, and no redirects of its own: a hop could lead to plain http off this machine, so the
    // game checks each one itself.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { ActivityHeadersPropagator = null, AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>A fixed path (and query) on a configured host, kept under the host's base path if it has one.</summary>
    public static Uri Endpoint(Uri baseAddress, string pathAndQuery) =>
        new(baseAddress.GetLeftPart(UriPartial.Authority) + baseAddress.AbsolutePath.TrimEnd('/') + pathAndQuery);

    /// <summary>How many redirects a text's request follows before it gives up.</summary>
    public const int MaxRedirects = 5;

    /// <summary>How much of a failed answer's body is kept, for the reason a relay gives.</summary>
    public const int MaxErrorBodyBytes = 4 * 1024;

    /// <summary>
    /// Never faults: a failure of any kind, a redirect included (it is not followed), comes back as a failed result with
    /// its description; so does a request <paramref name="cancel"/> stops, as <see cref="NoAnswer"/>, and a body over
    /// <paramref name="maxBodyBytes"/> (at most <see cref="MaxBodyBytes"/>), as <see cref="TooLarge"/>.
    /// </summary>
    public Task<HttpResult> Get(Uri uri, int maxBodyBytes = MaxBodyBytes, CancellationToken cancel = default) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, uri), Math.Min(maxBodyBytes, MaxBodyBytes), cancel);

    /// <summary>
    /// Like <see cref="Get"/>, but follows up to <see cref="MaxRedirects"/> redirects, each only where a setting may point:
    /// https, or http from a loopback address to a loopback address. A hop it will not take is the failure.
    /// </summary>
    public async Task<HttpResult> GetFollowing(Uri uri)
    {
        for (var hop = 0; ; hop++)
        {
            var result = await Send(() => new HttpRequestMessage(HttpMethod.Get, uri)).ConfigureAwait(false);
            if (result.Location is not { } location)
            {
                return result;
            }
            if (hop == MaxRedirects)
            {
                return result with { Location = null, Error = $"{result.Error}: more than {MaxRedirects} redirects" };
            }
            if (!Uri.TryCreate(uri, location, out var next) || !MayFollow(uri, next))
            {
                return result with { Location = null, Error = $"{result.Error}, to {location}: not followed, as a redirect is followed only to https, or to http from a loopback address to a loopback address" };
            }
            uri = next;
        }
    }

    /// <summary>The address rules of the settings, hop by hop: plain http never leaves, nor reaches, this machine.</summary>
    public static bool MayFollow(Uri from, Uri to) =>
        GameSettings.IsAllowedHost(to) && (to.Scheme == Uri.UriSchemeHttps || GameSettings.IsLoopback(from));

    /// <summary>Posts the fields as an HTML form (application/x-www-form-urlencoded, UTF-8), in the order given; a redirect is its answer, never followed.</summary>
    public Task<HttpResult> PostForm(Uri uri, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var list = fields.ToList();
        return Send(() => new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(list) });
    }

    private static async Task<HttpResult> Send(Func<HttpRequestMessage> request, int maxBodyBytes = MaxBodyBytes, CancellationToken cancel = default)
    {
        try
        {
            using var message = request();
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                return HttpResult.Failed(StatusLine(response), status) with { Location = location };
            }
            if (status is < 200 or >= 300)
            {
                await using var answer = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
                return HttpResult.Failed(StatusLine(response), status, Decode(await ReadStart(answer, cancel).ConfigureAwait(false))) with { RetryAfter = RetryAfter(response) };
            }
            if (response.Content.Headers.ContentLength > maxBodyBytes)
            {
                return HttpResult.Failed(TooLarge, status);
            }
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var bytes = await ReadLimited(body, maxBodyBytes, cancel).ConfigureAwait(false);
            return bytes is null ? HttpResult.Failed(TooLarge, status) : HttpResult.Ok(Decode(bytes), status);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return HttpResult.Failed(NoAnswer);
        }
        catch (Exception e)
        {
            // Whatever goes wrong on the way is this request's failure, never the game's.
            return HttpResult.Failed(Describe(e));
        }
    }

    /// <summary>A Retry-After in seconds, or as a date measured against the answer's own Date (this machine's clock may differ).</summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response) => response.Headers.RetryAfter switch
    {
        { Delta: { } delta } => delta,
        { Date: { } date } when response.Headers.Date is { } sent => date - sent,
        _ => null,
    };

    /// <summary>The first few kilobytes of a failed answer, the rest left unread; a cut character decodes as U+FFFD.</summary>
    private static async Task<byte[]> ReadStart(Stream body, CancellationToken cancel)
    {
        var buffer = new byte[MaxErrorBodyBytes];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false)) > 0)
        {
            length += read;
        }
        return buffer[..length];
    }

    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    private static async Task<byte[]?> ReadLimited(Stream body, int maxBodyBytes, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBodyBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>UTF-8, with a leading byte-order mark taken as the encoding's signature rather than as text.</summary>
    private static string Decode(byte[] bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        var skip = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>The failure's own message, with the cause behind it where the outer message only points at it.</summary>
    private static string Describe(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
            {
                text = $"{text} {inner.Message}";
            }
        }
        return text;
    }
}
