using System.Globalization;
using System.Text;
using Quorvex.Net;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    private const string MailPath = "/maildravix/mail.php";
    private const string MakerAndGame = "Velmora Finance # Quorvex by Velmora";

    /// <summary>Posts the mail form again with the latest transaction number and the current amount text and counts.</summary>
    public void SentEmailButton() => engine.Scheduler.Start(EmailEnumerator());

    /// <summary>
    /// Builds the form now and saves it into the outbox with the balance, posts it and clears it once the relay has it.
    /// A post whose save failed stays unsent until a later save puts it on disk: sent first, a crash could undo its deduction.
    /// </summary>
    private IEnumerable<Wait> EmailEnumerator()
    {
        var post = MailOutbox.Add(MailForm());
        if (!post.MaySend)
        {
            StartResending(sendNow: false);
            yield break;
        }
        var sending = SendPost(post);
        yield return Wait.For(sending);
        SettlePost(post, sending.Result);
    }

    /// <summary>The five fields in the order the relay reads them; the names are the relay's, not what they carry.</summary>
    private List<KeyValuePair<string, string>> MailForm() =>
    [
        new("apps", Prefs.GetString(SavedKeys.Email)),
        new("uid", MakerAndGame),
        new("coins", amount.Text + " TRX"),
        new("address", Prefs.GetString(SavedKeys.Wallet)),
        new("miner", MailSummary()),
    ];

    /// <summary>The transaction number, then each miner count and the coin total behind its line-break label.</summary>
    private string MailSummary()
    {
        var summary = new StringBuilder("SN: TXID #").Append(TransactionDigits());
        foreach (var kind in MinerKinds.All)
        {
            summary.Append("<br>").Append(kind.Code).Append(": ")
                .Append(Prefs.GetFloat(kind.CountKey).ToString(CultureInfo.CurrentCulture));
        }
        return summary.Append("<br>Buy: ")
            .Append(Prefs.GetFloat(SavedKeys.Coin).ToString(CultureInfo.CurrentCulture))
            .Append(" coins")
            .ToString();
    }

    private Uri MailRelayAddress() => GameHttp.Endpoint(engine.Settings.MailRelay, MailPath);
}
