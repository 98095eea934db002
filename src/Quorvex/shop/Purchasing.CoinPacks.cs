/*
 * Credits a bought coin pack: each public handler passes its own pack to BuyCoins, which raises
 * two saved values, shows the confirmation and then saves.
 */
namespace app;

public sealed partial class Purchasing
{
    public void OnOrderCompleteC2() => BuyCoins(CoinPacks.C2);

    public void OnOrderCompleteC3() => BuyCoins(CoinPacks.C3);

    public void OnOrderCompleteC5() => BuyCoins(CoinPacks.C5);

    public void OnOrderCompleteC10() => BuyCoins(CoinPacks.C10);

    public void OnOrderCompleteC20() => BuyCoins(CoinPacks.C20);

    public void OnOrderCompleteC30() => BuyCoins(CoinPacks.C30);

    public void OnOrderCompleteC50() => BuyCoins(CoinPacks.C50);

    /// <summary>Adds the pack's amount exactly to the balance and the coin total, confirms and saves.</summary>
    private void BuyCoins(CoinPack pack)
    {
        // The balance is kept in Trx units, so the pack's amount is converted before it is added.
        Prefs.SetWhole(SavedKeys.Balance, Trx.Add(Prefs.GetWhole(SavedKeys.Balance), Trx.Units(pack.Amount)));
        // The total takes the amount unconverted: C5 adds 5.
        Prefs.SetWhole(SavedKeys.Coin, Trx.AddCount(Prefs.GetWhole(SavedKeys.Coin), pack.Amount));
        Confirm(pack.Title, pack.Description);
        Prefs.Save();
    }
}
