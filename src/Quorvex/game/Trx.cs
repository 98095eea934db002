using System.Globalization;
using Quorvex.Scenes;

namespace app;

/// <summary>
/// Amounts of TRX as the game keeps them: a 64-bit count of whole units of 0.00001 TRX, exact in every sum, that stops
/// at its top (a little over 92 trillion TRX) instead of wrapping.
/// </summary>
public static class Trx
{
    /// <summary>Units in one TRX: the balance is kept to 5 decimals.</summary>
    public const long UnitsPerTrx = 100_000;

    public const int Decimals = 5;

    /// <summary>The most the balance holds.</summary>
    public const long MaxUnits = long.MaxValue;

    /// <summary>A whole number of TRX in units; beyond the top it is the top.</summary>
    public static long Units(long trx) => trx > MaxUnits / UnitsPerTrx ? MaxUnits : trx * UnitsPerTrx;

    /// <summary>Adds <paramref name="units"/> of 0 or more; a sum beyond the top stops there.</summary>
    public static long Add(long balance, long units) => balance > MaxUnits - units ? MaxUnits : balance + units;

    /// <summary>Adds to a whole count, stopping at the top of what it holds.</summary>
    public static long AddCount(long count, long more) => count > long.MaxValue - more ? long.MaxValue : count + more;

    /// <summary>An amount in plain digits in the current culture: "0.00007", "1234567.5", "150".</summary>
    public static string Text(long units) => DecimalText.Plain(units, Decimals, CultureInfo.CurrentCulture);
}
