using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Net.Http.Headers;
using Quorvex.Contract;
using Quorvex.Maker.Answers;
using Quorvex.Maker.Forwarding;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Limits;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Inbox;

/// <summary>
/// POST <see cref="MailForm.Path"/>: the game's withdrawal form. The game resends anything not answered with a 2xx
/// status except a 4xx other than 408 and 429, which it keeps as refused and shows the player with the answer's
/// first line; so a refusal's first line is its reason, and a repeated transaction number is answered 200 and not stored again.
/// </summary>
public static class MailPostEndpoint
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost(MailForm.Path, Receive).DisableAntiforgery().RequireRateLimiting(RateLimits.Posts);

    private static async Task<Results<TextOk, TextBadRequest, TextTooLarge, TextTooMany>> Receive(HttpContext context, MakerStore store, MailForwarder forwarder,
        MakerSettings settings, TimeProvider time, ILoggerFactory logs)
    {
        var request = context.Request;
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return new TextBadRequest("The body must be an HTML form (application/x-www-form-urlencoded).\n");
        }
        if (type.Charset.HasValue && !type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase))
        {
            return new TextBadRequest("The form must be encoded as UTF-8.\n");
        }
        if (request.ContentLength > MailForm.MaxBodyBytes)
        {
            return TooLarge();
        }
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = MailForm.MaxBodyBytes;
        }

        string body;
        try
        {
            body = await ReadLimited(request.Body, context.RequestAborted) ?? "";
        }
        catch (Exception e) when (e is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge } or BodyTooLargeException)
        {
            return TooLarge();
        }
        catch (DecoderFallbackException)
        {
            return new TextBadRequest("The form is not valid UTF-8.\n");
        }

        var (fields, malformed) = Forms.FormBody.Parse(body);
        if (fields is null)
        {
            return new TextBadRequest($"Refused: {malformed}.\n");
        }
        var (form, reason) = MailPost.Parse(fields);
        if (form is null)
        {
            return new TextBadRequest($"Refused: {reason}.\n");
        }
        if (await DailyCap(form, store, settings.Limits.RequestsPerDay, time, context.RequestAborted) is { } full)
        {
            return full;
        }
        var added = await store.AddRequest(form, forwarder.Enabled, context.RequestAborted);
        if (!added)
        {
            return new TextOk($"Already received: TXID #{form.TransactionNumber}.\n");
        }
        // Counted, not logged: a line per post costs throughput under load and fills the disk.
        context.RequestServices.GetRequiredService<ReceivedCount>().Add();
        forwarder.Wake();
        return new TextOk($"Received: TXID #{form.TransactionNumber}.\n");
    }

    /// <summary>
    /// A new request over the day's cap for its wallet or e-mail address is answered 429 until the next UTC day; a
    /// request already stored is not new, so the game's resend of it is still answered 200.
    /// </summary>
    private static async Task<TextTooMany?> DailyCap(MailFormValues form, MakerStore store, int perDay, TimeProvider time, CancellationToken cancel)
    {
        var now = time.GetUtcNow();
        var today = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        if (await store.RequestsSince(form.Email, form.Wallet, today, cancel) < perDay || await store.FindRequest(form.TransactionNumber, cancel) is not null)
        {
            return null;
        }
        return new TextTooMany($"This wallet or e-mail address has filed its {perDay} {(perDay == 1 ? "request" : "requests")} for today; the next is taken from 00:00 UTC.\n", today.AddDays(1) - now);
    }

    private static TextTooLarge TooLarge() => new($"The body is larger than {MailForm.MaxBodyBytes} bytes.\n");

    /// <summary>Reads at most the cap, so a body without a length cannot grow past it either; strict UTF-8.</summary>
    private static async Task<string?> ReadLimited(Stream body, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + read > MailForm.MaxBodyBytes)
            {
                throw new BodyTooLargeException();
            }
            buffer.Write(chunk, 0, read);
        }
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
