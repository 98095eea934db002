using Microsoft.AspNetCore.Http.HttpResults;
using Quorvex.Contract;
using Quorvex.Maker.Answers;
using Quorvex.Maker.Limits;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Status;

/// <summary>
/// GET <see cref="WithdrawalStatus.Route"/>: where a request the game delivered stands. The transaction number is the
/// only key (drawn at random and never listed), so the answer holds no e-mail or wallet; anything that is not a stored
/// transaction number is 404. Neither answer may be kept by a cache: the state changes when the maker settles it.
/// </summary>
public static class StatusEndpoint
{
    /// <summary>A question counts as a text read against the asking address's limit.</summary>
    public static RouteHandlerBuilder Map(IEndpointRouteBuilder app) => app.MapGet(WithdrawalStatus.Route, Answer).RequireRateLimiting(RateLimits.Texts);

    private static async Task<Results<ContentHttpResult, TextNotFound>> Answer(string txid, MakerStore store, HttpContext context)
    {
        context.Response.Headers.CacheControl = "no-cache";
        var known = MailForm.IsTransactionNumber(txid) ? await store.AnswerStatus(txid, context.Connection.RemoteIpAddress?.ToString() ?? "", context.RequestAborted) : null;
        if (known is null)
        {
            // The number as asked is not echoed back: it may be anything a client put in the path.
            return new TextNotFound("No request is stored under this transaction number.\n");
        }
        return TypedResults.Text(WithdrawalStatus.Write(known.TransactionNumber, known.State, known.Note, known.Settled),
            WithdrawalStatus.ContentType + "; charset=utf-8");
    }
}
