using System.Globalization;
using System.Text;
using Quorvex.Contract;
using Quorvex.Storage;

namespace app;

/// <summary>Builds the mail form a withdrawal request goes as, from the save and the request's amount and transaction number.</summary>
internal static class WithdrawalForm
{
    /// <summary>
    /// The five fields in the order the relay reads them; the names are the relay's, not what they carry. The amount
    /// goes as its plain digits, so a padded or signed text the game reads as a number is one the relay reads too.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Build(PreferenceStore prefs, int amount, int halfA, int halfB) =>
    [
        new(MailForm.Email.Name, prefs.GetString(SavedKeys.Email)),
        new(MailForm.Sender.Name, MailForm.SenderText),
        new(MailForm.Amount.Name, MailForm.AmountText(amount)),
        new(MailForm.Wallet.Name, prefs.GetString(SavedKeys.Wallet)),
        new(MailForm.Summary.Name, Summary(prefs, halfA, halfB)),
    ];

    /// <summary>The transaction number, then each miner count and the coin total behind its line-break label.</summary>
    private static string Summary(PreferenceStore prefs, int halfA, int halfB)
    {
        var summary = new StringBuilder(MailForm.SummaryHead(halfA, halfB));
        foreach (var kind in MinerKinds.All)
        {
            summary.Append(MailForm.LineBreak).Append(kind.Code).Append(": ")
                .Append(prefs.GetWhole(kind.CountKey).ToString(CultureInfo.InvariantCulture));
        }
        return summary.Append(MailForm.LineBreak).Append("Buy: ")
            .Append(prefs.GetWhole(SavedKeys.Coin).ToString(CultureInfo.InvariantCulture))
            .Append(" coins")
            .ToString();
    }
}
