using Quorvex.Contract;
using Quorvex.Storage;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    /// <summary>How often the game asks again while delivered requests wait for the maker, in seconds.</summary>
    private const double AskRoundSeconds = 3 * 60;

    private StatusSchedule? statusSchedule;
    private bool askingRounds;

    internal StatusSchedule Schedule => statusSchedule ??= new StatusSchedule(engine.Time);

    /// <summary>
    /// Asks the maker's server now about every delivered request not asked in the last minute, and then every few
    /// minutes while some wait; at start and when the profile opens. The questions run off the frame's thread.
    /// </summary>
    public void AskAfterWithdrawals()
    {
        AskDue();
        KeepAsking();
    }

    /// <summary>At start-up: gives back what an earlier game left refused or rejected, lists the withdrawals and starts asking.</summary>
    private void StartWithdrawals()
    {
        var owed = MailOutbox.Kept.Where(p => p.State is StoredPost.Refused or StoredPost.Rejected && !p.Returned).ToList();
        if (owed.Count > 0)
        {
            var amount = owed.Sum(OutboxPost.AmountOf);
            owed.ForEach(GiveBack);
            Prefs.Save();
            if (amount > 0)
            {
                ShowNoticeFailed(WithdrawalText.ReturnedAtStartNotice(owed.Count(p => OutboxPost.AmountOf(p) > 0), amount));
            }
        }
        ShowWithdrawals();
        AskAfterWithdrawals();
    }

    /// <summary>Makes sure the rounds run while delivered requests wait; the first comes a round from now.</summary>
    private void KeepAsking()
    {
        if (askingRounds || !MailOutbox.Delivered.Any())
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
            ShowWithdrawals();
        }
        while (MailOutbox.Delivered.Any());
        askingRounds = false;
    }

    /// <summary>Starts a question for each delivered request the schedule lets go now, newest first.</summary>
    private void AskDue()
    {
        var delivered = MailOutbox.Delivered.Reverse().Select(OutboxPost.TransactionNumberOf).Where(MailForm.IsTransactionNumber).Distinct(StringComparer.Ordinal).ToList();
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
        var asking = StatusQuestion.Ask(engine.Http, engine.Settings.MakerServer, txid);
        yield return Wait.For(asking);
        Schedule.Answered(txid);
        // A post sent again under the same number is the same request to the maker.
        var first = true;
        foreach (var post in MailOutbox.Delivered.Where(p => OutboxPost.TransactionNumberOf(p) == txid).ToList())
        {
            Take(post, asking.Result, notify: first);
            first = false;
        }
        // A place came free: the next request due goes now rather than a round later.
        AskDue();
    }

    /// <summary>
    /// Keeps what the answer says. A new state, the amount of a rejection and its mark reach the file in one save, so a
    /// kill before it leaves the request delivered (to be asked again) and after it leaves it settled; nothing is given back twice.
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
                Prefs.Save();
            }
            ShowWithdrawals();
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
            GiveBack(post);
        }
        // Nothing to write when the request still waits with the same note.
        Prefs.SavePending();
        ShowWithdrawals();
        if (!notify)
        {
            return;
        }
        if (state == StoredPost.Paid)
        {
            ShowNoticeSuccess(WithdrawalText.PaidNotice(ViewOf(post)));
        }
        else if (state == StoredPost.Rejected)
        {
            ShowNoticeFailed(WithdrawalText.RejectedNotice(ViewOf(post)));
        }
    }

    /// <summary>Adds a post's amount back to the balance and marks it returned, once; the caller saves both together.</summary>
    private void GiveBack(StoredPost post)
    {
        if (post.Returned)
        {
            return;
        }
        Prefs.SetWhole(SavedKeys.Balance, Trx.Add(Prefs.GetWhole(SavedKeys.Balance), Trx.Units(OutboxPost.AmountOf(post))));
        Prefs.ReturnPost(post);
    }

    /// <summary>The profile's lines: the newest withdrawals first, then how many older ones it has no room for.</summary>
    private void ShowWithdrawals()
    {
        var kept = MailOutbox.Kept;
        // The clock is read only when there is something to date.
        var now = kept.Count > 0 ? engine.Time.GetUtcNow() : default;
        for (var i = 0; i < withdrawalLines.Length; i++)
        {
            var post = i < kept.Count ? kept[kept.Count - 1 - i] : null;
            var view = post is null ? null : ViewOf(post);
            withdrawalLooks[i] = view switch
            {
                { Stage: WithdrawalStage.Paid } => WithdrawalLook.Paid,
                { Returned: true } => WithdrawalLook.Returned,
                _ => WithdrawalLook.Waiting,
            };
            withdrawalLines[i].Text = view is null ? "" : WithdrawalText.Line(view, now, engine.Time.LocalTimeZone);
        }
        var earlier = kept.Count - withdrawalLines.Length;
        withdrawalsEarlier.Text = earlier switch
        {
            <= 0 => "",
            1 => "and 1 earlier",
            _ => $"and {earlier} earlier",
        };
    }

    private WithdrawalView ViewOf(StoredPost post)
    {
        var stage = post.State switch
        {
            StoredPost.Waiting => WithdrawalStage.Sending,
            StoredPost.Delivered => WithdrawalStage.Delivered,
            StoredPost.Paid => WithdrawalStage.Paid,
            StoredPost.Rejected => WithdrawalStage.Rejected,
            StoredPost.Refused => WithdrawalStage.Refused,
            _ => WithdrawalStage.Other,
        };
        var note = stage switch
        {
            WithdrawalStage.Sending => MailOutbox.Posts.FirstOrDefault(p => p.Stored == post)?.Waiting ?? "",
            WithdrawalStage.Refused => post.Refusal ?? "",
            WithdrawalStage.Other => post.State,
            _ => post.Note,
        };
        var amount = OutboxPost.AmountOf(post);
        // A post that asked for no amount the game could take had nothing to give back.
        return new WithdrawalView(post.Made, amount, OutboxPost.TransactionNumberOf(post), stage, note, post.Settled, post.MissingSince, post.Returned && amount > 0);
    }
}
