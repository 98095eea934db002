using Quorvex.Contract;
using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Timing;

namespace app;

/// <summary>
/// Sends the withdrawal posts to the mail relay and settles each by its answer: delivered, refused for good (its amount
/// given back) or tried again later; while posts wait, a resend pass runs every 5 minutes.
/// </summary>
internal sealed class OutboxSender
{
    /// <summary>How often the posts waiting in the outbox are sent again, in seconds.</summary>
    private const double ResendSeconds = 5 * 60;

    private readonly Engine engine;
    private readonly Outbox outbox;
    private readonly StatusPoller poller;
    private readonly ReturnedAmounts returns;
    private readonly IWithdrawalScreen screen;
    private bool resending;

    public OutboxSender(Engine engine, Outbox outbox, StatusPoller poller, ReturnedAmounts returns, IWithdrawalScreen screen)
    {
        this.engine = engine;
        this.outbox = outbox;
        this.poller = poller;
        this.returns = returns;
        this.screen = screen;
    }

    /// <summary>At start-up: when posts wait, sends them now and then every 5 minutes.</summary>
    public void Start()
    {
        if (outbox.Posts.Count > 0)
        {
            StartResending(sendNow: true);
        }
    }

    /// <summary>
    /// Saves <paramref name="form"/> into the outbox with the balance, posts it and settles it by the relay's answer. A
    /// post whose save failed stays unsent until a later save puts it on disk: sent first, a crash could undo its deduction.
    /// The cap on waiting posts is the withdrawal's to check before it deducts; a post that reaches here is always kept.
    /// </summary>
    public IEnumerable<Wait> Posting(IReadOnlyList<KeyValuePair<string, string>> form, bool deducted)
    {
        var post = outbox.Add(form, engine.Time.GetUtcNow(), deducted);
        if (!post.MaySend)
        {
            StartResending(sendNow: false);
            yield break;
        }
        var sending = Send(post);
        yield return Wait.For(sending);
        Settle(post, sending.Result);
    }

    private void StartResending(bool sendNow)
    {
        if (resending)
        {
            return;
        }
        resending = true;
        engine.Scheduler.Start(Resending(sendNow));
    }

    /// <summary>While posts wait, a pass of its own every 5 minutes, so a request that never ends holds up no later pass.</summary>
    private IEnumerable<Wait> Resending(bool sendNow)
    {
        if (!sendNow)
        {
            yield return Wait.ForSeconds(ResendSeconds);
        }
        while (outbox.Posts.Count > 0)
        {
            engine.Scheduler.Start(SendWaitingPosts());
            yield return Wait.ForSeconds(ResendSeconds);
        }
        resending = false;
    }

    /// <summary>One pass, oldest first, one post at a time; a post in flight, received, not yet on disk or asked to wait is skipped.</summary>
    private IEnumerable<Wait> SendWaitingPosts()
    {
        foreach (var post in outbox.Posts.ToArray())
        {
            if (!post.MaySend || !outbox.Holds(post) || post.NotBefore > engine.Time.GetUtcNow())
            {
                continue;
            }
            var sending = Send(post);
            yield return Wait.For(sending);
            Settle(post, sending.Result);
        }
    }

    private Task<HttpResult> Send(OutboxPost post)
    {
        post.InFlight = true;
        return engine.Http.PostForm(GameHttp.Endpoint(engine.Settings.MailRelay, MailForm.Path), post.Fields);
    }

    /// <summary>
    /// A 2xx answer delivers the post, to be asked after on the maker's server (an answer too large to read still means
    /// it arrived); a refusal sets it aside and gives its amount back; anything else tries again later (after a 429's Retry-After).
    /// </summary>
    private void Settle(OutboxPost post, HttpResult result)
    {
        post.InFlight = false;
        post.Waiting = result.Status == 429 ? RefusalReason.Of(result) : null;
        if (result.Answered)
        {
            outbox.Deliver(post);
            poller.KeepAsking();
        }
        else if (result.Refused)
        {
            outbox.Refuse(post, RefusalReason.Of(result), returns.GiveBack);
            screen.ShowFailed(WithdrawalText.RefusedNotice(outbox.ViewOf(post.Stored)));
        }
        else
        {
            post.NotBefore = result.RetryAfter is { } wait ? engine.Time.GetUtcNow() + wait : null;
            StartResending(sendNow: false);
        }
        screen.ShowWithdrawals();
    }
}
