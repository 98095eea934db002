/*
 * Holds the packs as shared instances: Purchasing.OperationFor matches a pack by reference, so an
 * equal copy made elsewhere is refused with an exception.
 */
namespace app;

/// <summary>The seven coin packs the shop offers.</summary>
public static class CoinPacks
{
    /// <summary>
    /// The packs must stay above All, because static initializers run in textual order and All
    /// would otherwise collect nulls.
    /// </summary>
    public static readonly CoinPack C2 = new(2, "+ 2 TRX", "Buy 2 TRX coins");
    public static readonly CoinPack C3 = new(3, "+ 3 TRX", "Buy 3 TRX coins");
    public static readonly CoinPack C5 = new(5, "+ 5 TRX", "Buy 5 TRX coins");
    public static readonly CoinPack C10 = new(10, "+ 10 TRX", "Buy 10 TRX coins");
    public static readonly CoinPack C20 = new(20, "+ 20 TRX", "Buy 20 TRX coins");
    public static readonly CoinPack C30 = new(30, "+ 30 TRX", "Buy 30 TRX coins");
    public static readonly CoinPack C50 = new(50, "+ 50 TRX", "Buy 50 TRX coins");

    /// <summary>C2 to C50, in the shop's order.</summary>
    public static readonly IReadOnlyList<CoinPack> All = [C2, C3, C5, C10, C20, C30, C50];
}
