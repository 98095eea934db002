using Quorvex.Contract;
using Quorvex.Hosting;
using Quorvex.Storage;
using Quorvex.Timing;

namespace app;

/// <summary>
/// Learns from the maker's server what became of each delivered request: asks now and then every few minutes while
/// some wait, as the schedule allows, and keeps each answer in the save, a rejection's amount given back with it.
/// </summary>
internal sealed class StatusPoller
{
    /// <summary>How often the game asks again while delivered requests wait for the maker, in seconds.</summary>
    private const double AskRoundSeconds = 3 * 60;

    private readonly Engine engine;
    private readonly Outbox outbox;
    private readonly ReturnedAmounts returns;
    private readonly IWithdrawalScreen screen;
    private bool askingRounds;

    public StatusPoller(Engine engine, Outbox outbox, ReturnedAmounts returns, IWithdrawalScreen screen)
    {
        this.engine = engine;
        this.outbox = outbox;
        this.returns = returns;
        this.screen = screen;
        Schedule = new StatusSchedule(engine.Time);
    }

    public StatusSchedule Schedule { get; }

    private PreferenceStore Prefs => engine.Prefs;

    /// <summary>
    /// Asks now about every delivered request not asked in the last minute, and then every few minutes while some wait.
    /// The questions run off the frame's thread.
    /// </summary>
    public void AskNow()
    {
        AskDue();
        KeepAsking();
    }

    /// <summary>Makes sure the rounds run while delivered requests wait; the first comes a round from now.</summary>
    public void KeepAsking()
    {
        if (askingRounds || !outbox.Delivered.Any())
        {
            return;
        }
        askingRounds = true;
        engine.Scheduler.Start(AskRounds());
    }

    /// <summary>A round every few minutes (or once a 429's wait is over, if that is later) while delivered requests wait.</summary>
    private IEnumerable<Wait> AskRounds()
    {
        do
        {
            yield return Wait.ForSeconds(Math.Max(AskRoundSeconds, Schedule.HeldFor.TotalSeconds));
            AskDue();
            // A request the server has not known for a day now reads so.
            screen.ShowWithdrawals();
        }
        while (outbox.Delivered.Any());
        askingRounds = false;
    }

    /// <summary>Starts a question for each delivered request the schedule lets go now, newest first.</summary>
    private void AskDue()
    {
        var delivered = outbox.Delivered.Reverse().Select(OutboxPost.TransactionNumberOf).Where(MailForm.IsTransactionNumber).Distinct(StringComparer.Ordinal).ToList();
        if (delivered.Count == 0)
        {
            return;
        }
        foreach (var txid in Schedule.TakeDue(delivered))
        {
            engine.Scheduler.Start(AskAbout(txid));
        }
    }

    private IEnumerable<Wait> AskAbout(string txid)
    {
        var deadline = new CancellationTokenSource();
        var asking = StatusQuestion.Ask(engine.Http, engine.Settings.MakerServer, txid, deadline.Token);
        engine.Scheduler.Start(GiveUp(asking, deadline));
        yield return Wait.For(asking);
        Schedule.Answered(txid);
        // A post sent again under the same number is the same request to the maker.
        var first = true;
        foreach (var post in outbox.Delivered.Where(p => OutboxPost.TransactionNumberOf(p) == txid).ToList())
        {
            Take(post, asking.Result, notify: first);
            first = false;
        }
        // A place came free: the next request due goes now rather than a round later.
        AskDue();
    }

    /// <summary>A server that takes the question and never answers would keep its place for the whole run: it ends at the deadline.</summary>
    private static IEnumerable<Wait> GiveUp(Task asking, CancellationTokenSource deadline)
    {
        yield return Wait.ForSeconds(StatusQuestion.DeadlineSeconds);
        if (!asking.IsCompleted)
        {
            deadline.Cancel();
        }
        deadline.Dispose();
    }

    /// <summary>
    /// Keeps what the answer says. A new state, the amount of a rejection and its mark reach the file in one background
    /// save, so a kill before it leaves the request delivered (to be asked again) and after it leaves it settled; nothing
    /// is given back twice.
    /// </summary>
    private void Take(StoredPost post, StatusReply reply, bool notify)
    {
        if (post.State != StoredPost.Delivered)
        {
            return;
        }
        if (reply.Wait is { } wait)
        {
            Schedule.Hold(wait);
            return;
        }
        if (reply.NotFound)
        {
            if (post.MissingSince is null)
            {
                Prefs.MarkMissing(post, engine.Time.GetUtcNow());
                engine.SaveSoon();
            }
            screen.ShowWithdrawals();
            return;
        }
        if (reply.Answer is not { } answer)
        {
            return;
        }
        var state = answer.State switch
        {
            WithdrawalStatus.Paid => StoredPost.Paid,
            WithdrawalStatus.Rejected => StoredPost.Rejected,
            _ => StoredPost.Delivered,
        };
        Prefs.MarkMissing(post, null);
        Prefs.SettlePost(post, state, answer.Note, answer.Settled);
        if (state == StoredPost.Rejected)
        {
            returns.GiveBack(post);
        }
        // Written off the frame's thread from one snapshot taken now, so the amount and its mark land together; nothing
        // is written when the request still waits with the same note.
        engine.SaveSoon();
        screen.ShowWithdrawals();
        if (!notify)
        {
            return;
        }
        if (state == StoredPost.Paid)
        {
            screen.ShowSucceeded(WithdrawalText.PaidNotice(outbox.ViewOf(post)));
        }
        else if (state == StoredPost.Rejected)
        {
            screen.ShowFailed(WithdrawalText.RejectedNotice(outbox.ViewOf(post)));
        }
    }
}
