namespace Quorvex.BigNum.Tests;

/// <summary>Runs a short road and its plain twin and asserts the very same outcome: the same bits, or the same error.</summary>
/// <remarks>The message is written only on a failure: formatting it for each of millions of passing checks took most of their time.</remarks>
internal static class ShortRoadAssert
{
    public static (BFN Result, Type? Error) Run(Func<BFN> operation)
    {
        try
        {
            return (operation(), null);
        }
        catch (ArithmeticException error)
        {
            return (default, error.GetType());
        }
    }

    public static (bool Result, Type? Error) Answer(Func<bool> operation)
    {
        try
        {
            return (operation(), null);
        }
        catch (ArithmeticException error)
        {
            return (false, error.GetType());
        }
    }

    public static void AssertSame((BFN Result, Type? Error) plain, (BFN Result, Type? Error) fast, BFN a, BFN? b = null)
    {
        var same = plain.Error == fast.Error
            && BitConverter.DoubleToInt64Bits(plain.Result.coefficient) == BitConverter.DoubleToInt64Bits(fast.Result.coefficient)
            && plain.Result.exponent == fast.Result.exponent;
        if (!same)
        {
            Assert.Fail(FormattableString.Invariant(
                $"({a.coefficient:G17}, {a.exponent}) ({b?.coefficient:G17}, {b?.exponent}): plain ({plain.Result.coefficient:G17}, {plain.Result.exponent}, {plain.Error?.Name}), fast ({fast.Result.coefficient:G17}, {fast.Result.exponent}, {fast.Error?.Name})"));
        }
    }

    public static void AssertAnswer((bool Result, Type? Error) plain, (bool Result, Type? Error) fast, string op, BFN a, BFN b)
    {
        if (plain != fast)
        {
            Assert.Fail(FormattableString.Invariant(
                $"({a.coefficient:G17}, {a.exponent}) {op} ({b.coefficient:G17}, {b.exponent}): plain {plain}, fast {fast}"));
        }
    }
}
