using System.Globalization;
using System.Text;
using Quorvex.Contract;
using Quorvex.Net;
using Quorvex.Storage;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    /// <summary>
    /// Posts the mail form again with the latest transaction number and the current amount text and counts; it deducts
    /// nothing, so nothing of it is ever given back.
    /// </summary>
    public void SentEmailButton() => engine.Scheduler.Start(EmailEnumerator(deducted: false));

    /// <summary>
    /// Builds the form now and saves it into the outbox with the balance, posts it and clears it once the relay has it.
    /// A post whose save failed stays unsent until a later save puts it on disk: sent first, a crash could undo its deduction.
    /// </summary>
    private IEnumerable<Wait> EmailEnumerator(bool deducted)
    {
        if (Prefs.WaitingPosts >= SaveLimits.MaxWaitingPosts)
        {
            yield break;
        }
        var post = MailOutbox.Add(MailFormFields(), engine.Time.GetUtcNow(), deducted);
        if (!post.MaySend)
        {
            StartResending(sendNow: false);
            yield break;
        }
        var sending = SendPost(post);
        yield return Wait.For(sending);
        SettlePost(post, sending.Result);
    }

    /// <summary>
    /// The five fields in the order the relay reads them; the names are the relay's, not what they carry. The amount
    /// goes as its plain digits, so a padded or signed text the game reads as a number is one the relay reads too.
    /// </summary>
    private List<KeyValuePair<string, string>> MailFormFields() =>
    [
        new(MailForm.Email.Name, Prefs.GetString(SavedKeys.Email)),
        new(MailForm.Sender.Name, MailForm.SenderText),
        new(MailForm.Amount.Name, MailForm.AmountText(TypedAmount())),
        new(MailForm.Wallet.Name, Prefs.GetString(SavedKeys.Wallet)),
        new(MailForm.Summary.Name, MailSummary()),
    ];

    /// <summary>The transaction number, then each miner count and the coin total behind its line-break label.</summary>
    private string MailSummary()
    {
        var summary = new StringBuilder(MailForm.SummaryHead(myInt, myInt2));
        foreach (var kind in MinerKinds.All)
        {
            summary.Append(MailForm.LineBreak).Append(kind.Code).Append(": ")
                .Append(Prefs.GetWhole(kind.CountKey).ToString(CultureInfo.InvariantCulture));
        }
        return summary.Append(MailForm.LineBreak).Append("Buy: ")
            .Append(Prefs.GetWhole(SavedKeys.Coin).ToString(CultureInfo.InvariantCulture))
            .Append(" coins")
            .ToString();
    }

    private Uri MailRelayAddress() => GameHttp.Endpoint(engine.Settings.MailRelay, MailForm.Path);
}
