namespace Quorvex.BigNum;

public partial struct BFN
{
    // The estimate from the logarithm can be off by a step either way; a few more checks settle it.
    private const int AffordableCorrections = 4;

    /// <summary>The price of the next purchase when <paramref name="owned"/> are owned and each one multiplies the price by <paramref name="rate"/>.</summary>
    /// <param name="baseCost">The price of the first purchase.</param>
    /// <param name="rate">The factor each purchase multiplies the price by, above 0 (1.15 for a 15 % rise).</param>
    /// <param name="owned">How many were bought before, from 0.</param>
    /// <returns>baseCost × rate^owned, compressed.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The rate is not a finite number above 0, or <paramref name="owned"/> is negative.</exception>
    public static BFN PurchaseCost(BFN baseCost, double rate, long owned)
    {
        CheckGrowth(rate, owned, nameof(owned));
        return baseCost * Pow((BFN)rate, owned);
    }

    /// <summary>The price of <paramref name="count"/> purchases in a row, the first when <paramref name="owned"/> are owned.</summary>
    /// <param name="baseCost">The price of the first purchase ever.</param>
    /// <param name="rate">The factor each purchase multiplies the price by, above 0.</param>
    /// <param name="owned">How many were bought before, from 0.</param>
    /// <param name="count">How many are bought now, from 0.</param>
    /// <returns>The sum of <see cref="PurchaseCost"/> for owned to owned + count − 1, by the closed form of the geometric series, compressed.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The rate is not a finite number above 0, or a count is negative.</exception>
    public static BFN PurchaseTotal(BFN baseCost, double rate, long owned, long count)
    {
        CheckGrowth(rate, owned, nameof(owned));
        CheckGrowth(rate, count, nameof(count));
        if (count == 0)
        {
            return Zero;
        }
        var first = PurchaseCost(baseCost, rate, owned);
        // rate^count − 1 over rate − 1: the series' closed form, or count itself when the price stands still;
        // one purchase is its own price to the bit, so a budget of exactly that price affords it.
        return count == 1 ? first
            : rate == 1 ? first * (double)count
            : first * ((Pow((BFN)rate, count) - One) / (rate - 1));
    }

    /// <summary>How many purchases in a row a budget pays for, the first when <paramref name="owned"/> are owned.</summary>
    /// <param name="budget">What may be spent.</param>
    /// <param name="baseCost">The price of the first purchase ever, above 0.</param>
    /// <param name="rate">The factor each purchase multiplies the price by, above 0.</param>
    /// <param name="owned">How many were bought before, from 0.</param>
    /// <returns>The largest k whose <see cref="PurchaseTotal"/> is within the budget; <see cref="long.MaxValue"/> when a falling price makes every count affordable, or the count reaches it.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The base cost is not above 0, the rate not a finite number above 0, or <paramref name="owned"/> negative.</exception>
    public static long MaxAffordable(BFN budget, BFN baseCost, double rate, long owned)
    {
        CheckGrowth(rate, owned, nameof(owned));
        if (!(baseCost > Zero))
        {
            throw new ArgumentOutOfRangeException(nameof(baseCost), "A purchase that costs nothing is affordable without end.");
        }
        var first = PurchaseCost(baseCost, rate, owned);
        if (budget < first)
        {
            return 0;
        }
        var estimate = AffordableEstimate(budget / first, rate);
        if (estimate == long.MaxValue)
        {
            return long.MaxValue;
        }
        var k = (long)Math.Max(1, estimate);
        for (var step = 0; step < AffordableCorrections && k < long.MaxValue && PurchaseTotal(baseCost, rate, owned, k + 1) <= budget; step++)
        {
            k++;
        }
        for (var step = 0; step < AffordableCorrections && k > 1 && PurchaseTotal(baseCost, rate, owned, k) > budget; step++)
        {
            k--;
        }
        return k;
    }

    // k with first × (rate^k − 1) / (rate − 1) = budget, from the budget in units of the first price (at least 1).
    private static double AffordableEstimate(BFN ratio, double rate)
    {
        double k;
        if (rate == 1)
        {
            var whole = (double)ratio;
            k = double.IsInfinity(whole) ? long.MaxValue : Math.Floor(whole);
        }
        else if (rate > 1)
        {
            k = Math.Floor(Log10((ratio * (rate - 1)) + 1) / Math.Log10(rate));
        }
        else
        {
            // A falling price: the whole endless series costs first / (1 − rate).
            var left = One - (ratio * (1 - rate));
            if (left <= Zero)
            {
                return long.MaxValue;
            }
            k = Math.Floor(Log10(left) / Math.Log10(rate));
        }
        return k >= long.MaxValue ? long.MaxValue : k;
    }

    private static void CheckGrowth(double rate, long count, string countName)
    {
        if (!(rate > 0) || double.IsInfinity(rate))
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "The rate is a finite factor above 0.");
        }
        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(countName, count, "A count of purchases is 0 or more.");
        }
    }
}
