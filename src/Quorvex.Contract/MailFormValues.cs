namespace Quorvex.Contract;

/// <summary>A checked withdrawal form: the five fields, with the amount and the transaction number read out of them.</summary>
public sealed record MailFormValues(
    string TransactionNumber,
    string Email,
    string Sender,
    int Amount,
    string AmountText,
    string Wallet,
    string Summary);
