using System.Globalization;
using Quorvex.Contract;
using Quorvex.Hosting;
using Quorvex.Storage;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    /// <summary>Shown while as many requests wait for the relay or the maker as the save keeps open.</summary>
    internal const string TooManyWaitingNotice = "Failed, too many requests are still waiting.";

    private IRandom? generatorA;
    private IRandom? generatorB;

    /// <summary>
    /// Checks sign-in, the saved e-mail and wallet against the relay's rules, the two limits and the balance in that
    /// order; an accepted request deducts, posts, shows the receipt and saves. Nothing the relay would refuse is deducted.
    /// </summary>
    public void Withdrawal_Submit()
    {
        // Read once: the field may have changed since the last refresh, and the checks, the deduction and the post must agree.
        var typed = TypedAmount();
        if (Prefs.GetInt(SavedKeys.IsRegister) == 0)
        {
            ShowNoticeFailed("Please, sign in first!");
            return;
        }
        // A save signed in before the relay's rules were checked may hold an address the relay would never take.
        if (!MailForm.Email.Takes(Prefs.GetString(SavedKeys.Email)))
        {
            ShowNoticeFailed(ChangeEmailNotice);
            return;
        }
        if (!MailForm.Wallet.Takes(Prefs.GetString(SavedKeys.Wallet)))
        {
            ShowNoticeFailed(ChangeWalletNotice);
            return;
        }
        if (typed < MailForm.MinAmount)
        {
            ShowNoticeFailed("Minimum withdrawal is 100 TRX.");
            return;
        }
        if (typed > MailForm.MaxAmount)
        {
            ShowNoticeFailed("Maximum withdrawal is 200 TRX.");
            return;
        }
        if (Prefs.GetWhole(SavedKeys.Balance) < Trx.Units(typed))
        {
            ShowNoticeFailed("Failed, insufficient TRX coins.");
            return;
        }
        // The save keeps a bounded number of waiting posts, so what it writes always reads back.
        if (Prefs.WaitingPosts >= SaveLimits.MaxWaitingPosts)
        {
            ShowNoticeFailed(TooManyWaitingNotice);
            return;
        }

        NewRandomNumberA();
        NewRandomNumberB();
        // The same check the relay makes, on the very form that is stored and sent: what it would refuse is never deducted.
        var form = MailFormFields(typed);
        if (MailForm.Read(form).Reason is not null)
        {
            ShowNoticeFailed("Failed, the maker would refuse this request.");
            return;
        }
        Prefs.SetWhole(SavedKeys.Balance, Prefs.GetWhole(SavedKeys.Balance) - Trx.Units(typed));
        engine.Scheduler.Start(EmailEnumerator(form, deducted: true));
        ShowNoticeSuccess("Withdrawal request successful.");
        wdDate.Text = engine.Time.GetLocalNow().ToString("MMM d, yyyy", CultureInfo.CurrentCulture);
        wdTime.Text = engine.Time.GetLocalNow().ToString("t", CultureInfo.CurrentCulture);
        wdAmount.Text = amount.Text + " TRX";
        wdTXID.Text = "TXID #" + TransactionDigits();
        wdName.Text = Prefs.GetString(SavedKeys.Name);
        wdWallet.Text = Prefs.GetString(SavedKeys.Wallet);
        wdSuccess.Show();
        // The outbox's save already put the deduction on disk with its post; this saves anything written since.
        Prefs.SavePending();
    }

    /// <summary>
    /// Posts the mail form again with the latest transaction number and the current amount text and counts; it deducts
    /// nothing, so nothing of it is ever given back.
    /// </summary>
    public void SentEmailButton() => engine.Scheduler.Start(EmailEnumerator(MailFormFields(TypedAmount()), deducted: false));

    /// <summary>Saves the form with what it deducted, posts it and settles it by the relay's answer; its first step runs when started.</summary>
    private IEnumerable<Wait> EmailEnumerator(IReadOnlyList<KeyValuePair<string, string>> form, bool deducted) => Sender.Posting(form, deducted);

    public void DoneButton() => wdSuccess.Hide();

    /// <summary>The mail form as it stands now: the saved address and wallet, the given amount, the latest transaction number.</summary>
    private IReadOnlyList<KeyValuePair<string, string>> MailFormFields(int typed) => WithdrawalForm.Build(Prefs, typed, myInt, myInt2);

    /// <summary>Draws the first half of the transaction number.</summary>
    private void NewRandomNumberA() => Draw(generatorA ??= engine.NewRandom(), ref myInt, ref lastNumber);

    /// <summary>Draws the second half from its own generator.</summary>
    private void NewRandomNumberB() => Draw(generatorB ??= engine.NewRandom(), ref myInt2, ref lastNumber2);

    /// <summary>A draw equal to the previous one is drawn once more and then taken as it comes.</summary>
    private static void Draw(IRandom generator, ref int current, ref int last)
    {
        current = generator.Range(MailForm.HalfMin, MailForm.HalfMax);
        if (current == last)
        {
            current = generator.Range(MailForm.HalfMin, MailForm.HalfMax);
        }
        last = current;
    }

    /// <summary>Both halves in plain digits with nothing between them, as the receipt and the mail post show them.</summary>
    private string TransactionDigits() => MailForm.SummaryHead(myInt, myInt2)[MailForm.SummaryStart.Length..];
}
