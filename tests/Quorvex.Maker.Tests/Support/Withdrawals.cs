using Quorvex.Contract;

namespace Quorvex.Maker.Tests.Support;

/// <summary>Checked withdrawal forms for storing straight into a store, each with its own transaction number.</summary>
public static class Withdrawals
{
    public static string Txid(int n) => $"{100000000 + n}{200000000 + n}";

    public static MailFormValues Form(string txid, int amount = 150, string email = "ada@example.com", string wallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE") =>
        new(txid, email, MailForm.SenderText, amount, $"{amount} TRX", wallet, $"{MailForm.SummaryStart}{txid}<br>M1: 1");
}
