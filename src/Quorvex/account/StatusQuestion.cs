using Quorvex.Contract;
using Quorvex.Net;

namespace app;

/// <summary>Asks the maker's server where one request stands; the request and the reading of its answer run on the thread pool, never on the frame's.</summary>
internal static class StatusQuestion
{
    /// <summary>How long a 429 without a Retry-After holds the questions back.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromMinutes(1);

    /// <summary>How long, on the game clock, a question may go unanswered before it counts as failed and its place comes free.</summary>
    public const double DeadlineSeconds = 30;

    /// <summary>The question, ended by <paramref name="cancel"/> as a failed reply (so nothing changes and it is asked again later).</summary>
    public static Task<StatusReply> Ask(GameHttp http, Uri makerServer, string transactionNumber, CancellationToken cancel = default) =>
        Task.Run(async () => Read(await http.Get(GameHttp.Endpoint(makerServer, WithdrawalStatus.PathFor(transactionNumber)), WithdrawalStatus.MaxAnswerBytes, cancel).ConfigureAwait(false), transactionNumber));

    public static StatusReply Read(HttpResult result, string transactionNumber)
    {
        if (result.Status == 404)
        {
            return StatusReply.Unknown();
        }
        if (result.Status == 429)
        {
            return StatusReply.Later(result.RetryAfter ?? DefaultWait);
        }
        if (!result.Success)
        {
            return StatusReply.Failed(result.Error);
        }
        var read = WithdrawalStatus.Read(result.Body, transactionNumber);
        return read.Answer is { } answer ? StatusReply.Known(answer) : StatusReply.Failed(read.Reason!);
    }
}
