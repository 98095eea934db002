namespace app;

public sealed partial class Scripting : IWithdrawalScreen
{
    private Outbox? outbox;
    private ReturnedAmounts? returns;
    private StatusPoller? poller;
    private OutboxSender? sender;

    /// <summary>Taken from the save when first asked for, so a test may fill the save after making the controller.</summary>
    internal Outbox MailOutbox => outbox ??= Outbox.Of(Prefs);

    internal StatusSchedule Schedule => Poller.Schedule;

    private ReturnedAmounts Returns => returns ??= new ReturnedAmounts(Prefs);

    private StatusPoller Poller => poller ??= new StatusPoller(engine, MailOutbox, Returns, this);

    private OutboxSender Sender => sender ??= new OutboxSender(engine, MailOutbox, Poller, Returns, this);

    /// <summary>
    /// Asks the maker's server now about every delivered request not asked in the last minute, and then every few
    /// minutes while some wait; at start and when the profile opens. The questions run off the frame's thread.
    /// </summary>
    public void AskAfterWithdrawals() => Poller.AskNow();

    void IWithdrawalScreen.ShowSucceeded(string message) => ShowNoticeSuccess(message);

    void IWithdrawalScreen.ShowFailed(string message) => ShowNoticeFailed(message);

    void IWithdrawalScreen.ShowWithdrawals() => ShowWithdrawals();

    /// <summary>At start-up: gives back what an earlier game left refused or rejected, lists the withdrawals and starts asking.</summary>
    private void StartWithdrawals()
    {
        var (count, amount) = Returns.GiveBackOwed(MailOutbox.Kept);
        if (amount > 0)
        {
            ShowNoticeFailed(WithdrawalText.ReturnedAtStartNotice(count, amount));
        }
        ShowWithdrawals();
        AskAfterWithdrawals();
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
            var view = post is null ? null : MailOutbox.ViewOf(post);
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
}
