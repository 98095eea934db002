namespace Quorvex.BigNum;

public partial struct BFN
{
    // From 2^52 on every double is a whole number, so rounding leaves the value as it is.
    private const double WholeFrom = 4503599627370496.0;

    private const double LnTen = 2.302585092994046;

    /// <summary>The magnitude, in compressed form.</summary>
    /// <param name="value">The value.</param>
    /// <returns>|value|, compressed.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN Abs(BFN value) => NormaliseAgain(new BFN(Math.Abs(value.coefficient), value.exponent));

    /// <summary>The sign of the value, as <see cref="Math.Sign(double)"/> gives it for a double.</summary>
    /// <param name="value">The value.</param>
    /// <returns>−1, 0 or 1.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static int Sign(BFN value) => Math.Sign(value.coefficient);

    /// <summary>The smaller of two values by <see cref="CompareTo(BFN)"/>, returned as given.</summary>
    /// <param name="a">The first value.</param>
    /// <param name="b">The second value.</param>
    /// <returns><paramref name="a"/> when it is not larger than <paramref name="b"/>, else <paramref name="b"/>.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN.</exception>
    public static BFN Min(BFN a, BFN b) => a <= b ? a : b;

    /// <summary>The larger of two values by <see cref="CompareTo(BFN)"/>, returned as given.</summary>
    /// <param name="a">The first value.</param>
    /// <param name="b">The second value.</param>
    /// <returns><paramref name="a"/> when it is not smaller than <paramref name="b"/>, else <paramref name="b"/>.</returns>
    /// <exception cref="ArithmeticException">Either coefficient is NaN.</exception>
    public static BFN Max(BFN a, BFN b) => a >= b ? a : b;

    /// <summary>The base-10 logarithm, as a double: log10(coefficient) + exponent.</summary>
    /// <param name="value">The value.</param>
    /// <returns>The logarithm; −∞ for zero and NaN for a negative value, as for a double.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static double Log10(BFN value)
    {
        var c = value.compressed;
        return c.coefficient > 0 ? Math.Log10(c.coefficient) + c.exponent : Math.Log10(c.coefficient);
    }

    /// <summary>The natural logarithm, as a double.</summary>
    /// <param name="value">The value.</param>
    /// <returns>ln(value); −∞ for zero and NaN for a negative value, as for a double.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static double Log(BFN value) => Log10(value) * LnTen;

    /// <summary>The logarithm in a base, as a double.</summary>
    /// <param name="value">The value.</param>
    /// <param name="newBase">The base.</param>
    /// <returns>log(value) ÷ log(newBase), with the double rules for zero, negative and unit bases.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static double Log(BFN value, double newBase) => Log10(value) / Math.Log10(newBase);

    /// <summary>The value raised to a power, in compressed form.</summary>
    /// <remarks>A whole power of a coefficient that stays in a double's range is <see cref="Math.Pow"/> itself (2^10 is 1024); otherwise it goes through the logarithm.</remarks>
    /// <param name="value">The base.</param>
    /// <param name="power">The power; 0 gives 1 for any base.</param>
    /// <returns>value^power, compressed.</returns>
    /// <exception cref="ArithmeticException">The base's coefficient or the power is NaN, or a negative base meets a fractional power.</exception>
    /// <exception cref="OverflowException">The result's exponent leaves the 64-bit range.</exception>
    public static BFN Pow(BFN value, double power)
    {
        var x = value.compressed;
        if (double.IsNaN(power))
        {
            return Normalise(power, 0);
        }
        if (power == 0)
        {
            return One;
        }
        if (x.coefficient == 0 || double.IsInfinity(x.coefficient))
        {
            return Normalise(Math.Pow(x.coefficient, power), 0);
        }
        if (double.IsInfinity(power))
        {
            // Only which side of 1 the magnitude lies on matters, as for a double.
            var order = Log10(Abs(x));
            return Normalise(Math.Pow(order > 0 ? 10 : order < 0 ? 0.1 : 1, power), 0);
        }
        var whole = power == Math.Floor(power);
        if (whole && Math.Abs(power) <= WholeFrom)
        {
            var direct = Math.Pow(x.coefficient, power);
            if (double.IsNormal(direct))
            {
                return Normalise(direct, checked(x.exponent * (long)power));
            }
        }
        if (x.coefficient < 0 && !whole)
        {
            return Normalise(double.NaN, 0);
        }
        // |x|^p = 10^(p × exponent + p × log10|coefficient|): the whole part is the exponent, the rest the coefficient.
        var scaled = power * x.exponent;
        var scaledWhole = Math.Floor(scaled);
        var rest = (scaled - scaledWhole) + (power * Math.Log10(Math.Abs(x.coefficient)));
        var restWhole = Math.Floor(rest);
        var total = scaledWhole + restWhole;
        if (!(total >= long.MinValue && total < -(double)long.MinValue))
        {
            throw new OverflowException("The power's exponent leaves the 64-bit range.");
        }
        var negative = x.coefficient < 0 && Math.Abs(power % 2) == 1;
        var coefficient = Math.Pow(10, rest - restWhole);
        return Normalise(negative ? -coefficient : coefficient, (long)total);
    }

    /// <summary>The square root, in compressed form.</summary>
    /// <param name="value">The value.</param>
    /// <returns>√value, compressed.</returns>
    /// <exception cref="ArithmeticException">The value is negative or its coefficient NaN.</exception>
    public static BFN Sqrt(BFN value)
    {
        var x = value.compressed;
        // An odd exponent lends a factor ten to the coefficient, so the root's exponent is whole.
        var odd = (x.exponent & 1) != 0;
        var c = odd ? x.coefficient * 10 : x.coefficient;
        var e = odd ? x.exponent - 1 : x.exponent;
        return Normalise(Math.Sqrt(c), e / 2);
    }

    /// <summary>The largest whole number not above the value, in compressed form.</summary>
    /// <param name="value">The value.</param>
    /// <returns>⌊value⌋; a value of 2^52 or more is whole already and comes back compressed.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN Floor(BFN value) => Whole(value, Math.Floor);

    /// <summary>The smallest whole number not below the value, in compressed form.</summary>
    /// <param name="value">The value.</param>
    /// <returns>⌈value⌉; a value of 2^52 or more is whole already and comes back compressed.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN Ceiling(BFN value) => Whole(value, Math.Ceiling);

    /// <summary>The whole part, towards zero, in compressed form.</summary>
    /// <param name="value">The value.</param>
    /// <returns>The value without its fraction; a value of 2^52 or more is whole already and comes back compressed.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN Truncate(BFN value) => Whole(value, Math.Truncate);

    /// <summary>The nearest whole number, halves to even as <see cref="Math.Round(double)"/>, in compressed form.</summary>
    /// <param name="value">The value.</param>
    /// <returns>The rounded value; a value of 2^52 or more is whole already and comes back compressed.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN Round(BFN value) => Whole(value, Math.Round);

    /// <summary>The nearest whole number, halves as <paramref name="mode"/> says, in compressed form.</summary>
    /// <param name="value">The value.</param>
    /// <param name="mode">Where halves go, as for <see cref="Math.Round(double, MidpointRounding)"/>.</param>
    /// <returns>The rounded value; a value of 2^52 or more is whole already and comes back compressed.</returns>
    /// <exception cref="ArithmeticException">The coefficient is NaN.</exception>
    public static BFN Round(BFN value, MidpointRounding mode) => Whole(value, near => Math.Round(near, mode));

    private static BFN Whole(BFN value, Func<double, double> round)
    {
        var c = value.compressed;
        if (!double.IsFinite(c.coefficient))
        {
            return c;
        }
        var near = (double)c;
        if (Math.Abs(near) >= WholeFrom)
        {
            return c;
        }
        // Too small for a double, yet not zero: the smallest double of its sign rounds the same way.
        if (near == 0 && c.coefficient != 0)
        {
            near = c.coefficient < 0 ? -double.Epsilon : double.Epsilon;
        }
        return Normalise(round(near), 0);
    }
}
