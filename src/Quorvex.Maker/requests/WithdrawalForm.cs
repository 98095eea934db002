namespace Quorvex.Maker.Requests;

/// <summary>A checked mail post: the game's five fields, with the amount and transaction number read out of them.</summary>
public sealed record WithdrawalForm(
    string TransactionNumber,
    string Email,
    string Sender,
    int Amount,
    string AmountText,
    string Wallet,
    string Summary);
