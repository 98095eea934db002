using Quorvex.Net;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    /// <summary>How often the posts waiting in the outbox are sent again, in seconds.</summary>
    private const double OutboxResendSeconds = 5 * 60;

    private Outbox? outbox;
    private bool resending;

    internal Outbox MailOutbox => outbox ??= Outbox.Of(Prefs);

    /// <summary>At start-up: reads the outbox and, when posts wait there, sends them now and then every 5 minutes.</summary>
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

    /// <summary>One pass, oldest first, one post at a time; a post in flight, received or not yet on disk is skipped.</summary>
    private IEnumerable<Wait> SendWaitingPosts()
    {
        foreach (var post in MailOutbox.Posts.ToArray())
        {
            if (!post.MaySend || !MailOutbox.Holds(post))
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

    private void SettlePost(OutboxPost post, HttpResult result)
    {
        post.InFlight = false;
        if (ReachedRelay(result))
        {
            MailOutbox.Remove(post);
        }
        else
        {
            StartResending(sendNow: false);
        }
    }

    /// <summary>The relay answered with a 2xx status; an answer too large to read still means the post arrived.</summary>
    private static bool ReachedRelay(HttpResult result) => result.Answered;
}
