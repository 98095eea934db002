namespace app;

/// <summary>One of the shop's coin packs: the TRX it adds to the balance and the coin total, and its confirmation texts.</summary>
public sealed record CoinPack(int Amount, string Title, string Description);
