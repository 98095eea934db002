namespace Quorvex.Maker.Storage;

/// <summary>Where each field of a request sits in a <see cref="StoredRow"/> from <see cref="MakerStore.EachRequestRow"/>: the store's column order.</summary>
public static class RequestRow
{
    public const int Id = 0;
    public const int Txid = 1;
    public const int Email = 2;
    public const int Sender = 3;
    public const int Amount = 4;
    public const int AmountText = 5;
    public const int Wallet = 6;
    public const int Summary = 7;
    public const int ReceivedAt = 8;
    public const int State = 9;
    public const int Note = 10;
    public const int SettledAt = 11;
    public const int MailedAt = 12;
}
