using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Net.Http.Headers;
using Quorvex.Contract;
using Quorvex.Maker.Answers;
using Quorvex.Maker.Forwarding;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Inbox;

/// <summary>
/// POST <see cref="MailForm.Path"/>: the game's withdrawal form. The game resends anything not answered with a 2xx
/// status except a 4xx other than 408 and 429, which it keeps as refused and shows the player with the answer's
/// first line; so a refusal's first line is its reason, and a repeated transaction number is answered 200 and not stored again.
/// </summary>
public static class MailPostEndpoint
{
    public static void Map(IEndpointRouteBuilder app) => app.MapPost(MailForm.Path, Receive).DisableAntiforgery();

    private static async Task<Results<TextOk, TextBadRequest, TextTooLarge>> Receive(HttpContext context, MakerStore store, MailForwarder forwarder, ILoggerFactory logs)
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
        var added = await store.AddRequest(form, forwarder.Enabled, context.RequestAborted);
        if (!added)
        {
            return new TextOk($"Already received: TXID #{form.TransactionNumber}.\n");
        }
        logs.CreateLogger(typeof(MailPostEndpoint)).LogInformation("Withdrawal request TXID #{Txid} for {Amount} TRX received", form.TransactionNumber, form.Amount);
        forwarder.Wake();
        return new TextOk($"Received: TXID #{form.TransactionNumber}.\n");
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
