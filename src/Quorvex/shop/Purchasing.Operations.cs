namespace app;

/// <summary>The shop's operations as a table, so a screen binds each offer's control from here instead of keeping its own list.</summary>
public sealed partial class Purchasing
{
    /// <summary>The operation that gets a miner of <paramref name="kind"/>.</summary>
    public Action OperationFor(MinerKind kind) =>
        kind.Pick<Action>(OnOrderCompleteM1, OnOrderCompleteM2, OnOrderCompleteM3, OnOrderCompleteM4, OnOrderCompleteM5, OnOrderCompleteM6, OnOrderCompleteM7);

    /// <summary>The operation that sells <paramref name="pack"/>, one of <see cref="CoinPacks.All"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The pack is not one the shop sells.</exception>
    public Action OperationFor(CoinPack pack)
    {
        (CoinPack Pack, Action Buy)[] operations =
        [
            (CoinPacks.C2, OnOrderCompleteC2),
            (CoinPacks.C3, OnOrderCompleteC3),
            (CoinPacks.C5, OnOrderCompleteC5),
            (CoinPacks.C10, OnOrderCompleteC10),
            (CoinPacks.C20, OnOrderCompleteC20),
            (CoinPacks.C30, OnOrderCompleteC30),
            (CoinPacks.C50, OnOrderCompleteC50),
        ];
        foreach (var (candidate, buy) in operations)
        {
            if (ReferenceEquals(candidate, pack))
            {
                return buy;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(pack), pack, "No operation sells this pack.");
    }
}
