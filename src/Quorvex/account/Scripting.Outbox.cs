using System.Globalization;
using Quorvex.Net;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    /// <summary>How often the posts waiting in the outbox are sent again, in seconds.</summary>
    private const double OutboxResendSeconds = 5 * 60;

    /// <summary>The most UTF-16 units of a relay's reason the profile shows.</summary>
    internal const int MaxRefusalLength = 200;

    private Outbox? outbox;
    private bool resending;

    internal Outbox MailOutbox => outbox ??= Outbox.Of(Prefs);

    /// <summary>At start-up: when posts wait, sends them now and then every 5 minutes.</summary>
    private void StartOutbox()
    {
        if (MailOutbox.Posts.Count > 0)
        {
            StartResending(sendNow: true);
        }
    }

    private void StartResending(bool sendNow)
    {
        if (resending)
        {
            return;
        }
        resending = true;
        engine.Scheduler.Start(ResendOutbox(sendNow));
    }

    /// <summary>While posts wait, a pass of its own every 5 minutes, so a request that never ends holds up no later pass.</summary>
    private IEnumerable<Wait> ResendOutbox(bool sendNow)
    {
        if (!sendNow)
        {
            yield return Wait.ForSeconds(OutboxResendSeconds);
        }
        while (MailOutbox.Posts.Count > 0)
        {
            engine.Scheduler.Start(SendWaitingPosts());
            yield return Wait.ForSeconds(OutboxResendSeconds);
        }
        resending = false;
    }

    /// <summary>One pass, oldest first, one post at a time; a post in flight, received, not yet on disk or asked to wait is skipped.</summary>
    private IEnumerable<Wait> SendWaitingPosts()
    {
        foreach (var post in MailOutbox.Posts.ToArray())
        {
            if (!post.MaySend || !MailOutbox.Holds(post) || post.NotBefore > engine.Time.GetUtcNow())
            {
                continue;
            }
            var sending = SendPost(post);
            yield return Wait.For(sending);
            SettlePost(post, sending.Result);
        }
    }

    private Task<HttpResult> SendPost(OutboxPost post)
    {
        post.InFlight = true;
        return engine.Http.PostForm(MailRelayAddress(), post.Fields);
    }

    /// <summary>
    /// A 2xx answer delivers the post, to be asked after on the maker's server; a refusal sets it aside and gives its
    /// amount back; anything else tries again later (after a 429's Retry-After).
    /// </summary>
    private void SettlePost(OutboxPost post, HttpResult result)
    {
        post.InFlight = false;
        post.Waiting = result.Status == 429 ? RefusalReason(result) : null;
        if (ReachedRelay(result))
        {
            MailOutbox.Deliver(post);
            KeepAsking();
        }
        else if (result.Refused)
        {
            MailOutbox.Refuse(post, RefusalReason(result), GiveBack);
            ShowNoticeFailed(WithdrawalText.RefusedNotice(ViewOf(post.Stored)));
        }
        else
        {
            post.NotBefore = result.RetryAfter is { } wait ? engine.Time.GetUtcNow() + wait : null;
            StartResending(sendNow: false);
        }
        ShowWithdrawals();
    }

    /// <summary>
    /// The first line of the relay's answer, cleaned like the player's single-line texts (no control or bidirectional
    /// characters), trimmed and cut to a length the profile shows; the answer's status line when its body says nothing.
    /// </summary>
    internal static string RefusalReason(HttpResult result)
    {
        var body = result.Body.AsSpan();
        var end = body.IndexOfAny('\r', '\n');
        var line = SingleLineText.Clean(string.Concat((end < 0 ? body : body[..end]).ToString().Select(c => char.IsControl(c) ? ' ' : c))).Trim();
        if (line.Length == 0)
        {
            return result.Error;
        }
        if (line.Length <= MaxRefusalLength)
        {
            return line;
        }
        // Cut on a text-element boundary, so no surrogate pair or accent is split, with room for the dots.
        var cut = 0;
        while (cut < line.Length)
        {
            var next = cut + StringInfo.GetNextTextElementLength(line, cut);
            if (next > MaxRefusalLength - 3)
            {
                break;
            }
            cut = next;
        }
        return line[..cut] + "...";
    }

    /// <summary>The relay answered with a 2xx status; an answer too large to read still means the post arrived.</summary>
    private static bool ReachedRelay(HttpResult result) => result.Answered;
}
