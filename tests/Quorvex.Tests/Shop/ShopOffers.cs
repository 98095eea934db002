using app;

namespace Quorvex.Tests.Shop;

/// <summary>The shop's offers by the number on them, as the scene binds them to its controls.</summary>
internal static class ShopOffers
{
    public static void Miner(Purchasing shop, int kind)
    {
        switch (kind)
        {
            case 1: shop.OnOrderCompleteM1(); break;
            case 2: shop.OnOrderCompleteM2(); break;
            case 3: shop.OnOrderCompleteM3(); break;
            case 4: shop.OnOrderCompleteM4(); break;
            case 5: shop.OnOrderCompleteM5(); break;
            case 6: shop.OnOrderCompleteM6(); break;
            case 7: shop.OnOrderCompleteM7(); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    public static void Coins(Purchasing shop, int amount)
    {
        switch (amount)
        {
            case 2: shop.OnOrderCompleteC2(); break;
            case 3: shop.OnOrderCompleteC3(); break;
            case 5: shop.OnOrderCompleteC5(); break;
            case 10: shop.OnOrderCompleteC10(); break;
            case 20: shop.OnOrderCompleteC20(); break;
            case 30: shop.OnOrderCompleteC30(); break;
            case 50: shop.OnOrderCompleteC50(); break;
            default: throw new ArgumentOutOfRangeException(nameof(amount));
        }
    }

    /// <summary>The greeting line the confirmation shows for a saved name.</summary>
    public static string Greeting(string name) => "Hey " + name + ", thank you for order our products from Velmora Finance!";

    /// <summary>Writes slot codes into slots 1, 2, … in turn; an entry of null leaves that slot's key missing.</summary>
    public static void FillSlots(this Quorvex.Storage.PreferenceStore prefs, params float?[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] is { } value)
            {
                prefs.SetFloat(SavedKeys.Slot(i + 1), value);
            }
        }
    }

    /// <summary>The 20 slot values as the store reads them.</summary>
    public static float[] Slots(this Quorvex.Storage.PreferenceStore prefs) =>
        Enumerable.Range(1, SavedKeys.SlotCount).Select(s => prefs.GetFloat(SavedKeys.Slot(s))).ToArray();
}
