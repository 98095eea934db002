namespace Quorvex.Desktop;

/// <summary>A coin pack as the shop lists it.</summary>
public sealed record CoinOffer(int Amount)
{
    public string Title { get; } = $"+ {Amount} TRX";

    public string Description { get; } = $"Buy {Amount} TRX coins";
}
