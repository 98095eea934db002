using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quorvex.BigNum;
using Quorvex.BigNum.Tests;

namespace Quorvex.Benchmarks.BigNum;

/// <summary>
/// BFN operations per operand pair, each beside the same operation on the plain normalisation (the baseline)
/// and on plain doubles, over the same operands.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BfnBenchmarks
{
    /// <summary>
    /// Length of each array and also OperationsPerInvoke, so a reported time is for one pair and
    /// not for the whole loop of 1024. A loop that covers fewer elements would make its operation
    /// look faster than it is.
    /// </summary>
    private const int Count = 1024;

    /// <summary>
    /// Kept uncompressed for the Normalise category, because left has already been through
    /// compressed.
    /// </summary>
    private readonly BFN[] raw = new BFN[Count];
    private readonly BFN[] left = new BFN[Count];
    private readonly BFN[] right = new BFN[Count];
    private readonly BFN[] near = new BFN[Count];
    private readonly BFN[] farLeft = new BFN[Count];
    private readonly BFN[] farRight = new BFN[Count];
    /// <summary>
    /// The doubles hold the values the BFN arrays are built from, index by index, so the variants
    /// of a category work on the same numbers.
    /// </summary>
    private readonly double[] leftDoubles = new double[Count];
    private readonly double[] rightDoubles = new double[Count];
    private readonly double[] nearDoubles = new double[Count];
    private readonly double[] farLeftDoubles = new double[Count];
    private readonly double[] farRightDoubles = new double[Count];
    /// <summary>
    /// Storing each result in a field's array keeps the JIT from dropping the work. The arrays
    /// exist before timing starts, so the memory column shows only what the operation itself
    /// allocates.
    /// </summary>
    private readonly BFN[] results = new BFN[Count];
    private readonly string[] texts = new string[Count];
    private readonly double[] doubleResults = new double[Count];
    private readonly bool[] flags = new bool[Count];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same operands on each run. Adding, removing or reordering a
        // draw in the loop changes the values after it, and timings then no longer compare with
        // those taken before.
        var random = new Random(6);
        for (var i = 0; i < Count; i++)
        {
            leftDoubles[i] = Operand(random);
            // Indexes 0, 8, 16 and so on get an equal pair, 128 of the 1024, because independent
            // draws would hardly ever tie and Equal would then time only mismatches.
            rightDoubles[i] = i % 8 == 0 ? leftDoubles[i] : Operand(random);
            // As the game holds them: raw doubles come in, arithmetic keeps them compressed.
            raw[i] = (BFN)leftDoubles[i];
            left[i] = raw[i].compressed;
            right[i] = ((BFN)rightDoubles[i]).compressed;
            // Within a decade of the left operand, either side, one in five of the opposite sign.
            nearDoubles[i] = WithSign(random, Math.Abs(leftDoubles[i]) * Math.Pow(10, (2 * random.NextDouble()) - 1));
            near[i] = ((BFN)nearDoubles[i]).compressed;
            // 20 to 40 decades below the left operand, on a random side of the operator.
            var small = WithSign(random, Math.Abs(leftDoubles[i]) * Math.Pow(10, -20 - (20 * random.NextDouble())));
            // One coin flip places the small operand for both the doubles and the BFNs, so AddFar
            // meets both orders and its variants see the same one.
            var smallFirst = random.Next(2) == 0;
            farLeftDoubles[i] = smallFirst ? small : leftDoubles[i];
            farRightDoubles[i] = smallFirst ? leftDoubles[i] : small;
            farLeft[i] = ((BFN)farLeftDoubles[i]).compressed;
            farRight[i] = ((BFN)farRightDoubles[i]).compressed;
        }
        // The Text benchmarks format with the current culture, so it is pinned to keep separators
        // and text lengths independent of the machine.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Normalise")]
    public void Compress()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = raw[i].compressed;
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Normalise")]
    public void Compress_Plain()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = BFN.NormalisePlain(raw[i].coefficient, raw[i].exponent);
        }
    }

    /// <summary>
    /// The operands differ by at most a factor of ten, so both contribute to the sum, and opposite
    /// signs can cancel leading digits.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AddNear")]
    public void AddNear()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = left[i] + near[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("AddNear")]
    public void AddNear_Plain()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = PlainBfn.Add(left[i], near[i]);
        }
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AddNear")]
    public void AddNear_Double()
    {
        for (var i = 0; i < Count; i++)
        {
            doubleResults[i] = leftDoubles[i] + nearDoubles[i];
        }
    }

    /// <summary>
    /// The operands are at least 20 decades apart, beyond the 15 to 17 significant digits of a
    /// double, so in the double variant 1e5 + 1e-15 is just 1e5.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AddFar")]
    public void AddFar()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = farLeft[i] + farRight[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("AddFar")]
    public void AddFar_Plain()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = PlainBfn.Add(farLeft[i], farRight[i]);
        }
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AddFar")]
    public void AddFar_Double()
    {
        for (var i = 0; i < Count; i++)
        {
            doubleResults[i] = farLeftDoubles[i] + farRightDoubles[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public void Multiply()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = left[i] * right[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Multiply")]
    public void Multiply_Plain()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = PlainBfn.Multiply(left[i], right[i]);
        }
    }

    /// <summary>
    /// Factors stay below 10^63 in magnitude, so products stay below 10^126, well inside the range
    /// of a double.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public void Multiply_Double()
    {
        for (var i = 0; i < Count; i++)
        {
            doubleResults[i] = leftDoubles[i] * rightDoubles[i];
        }
    }

    /// <summary>
    /// No divisor is zero, since Operand returns magnitudes of at least about 10^-9.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public void Divide()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = left[i] / right[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Divide")]
    public void Divide_Plain()
    {
        for (var i = 0; i < Count; i++)
        {
            results[i] = PlainBfn.Divide(left[i], right[i]);
        }
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public void Divide_Double()
    {
        for (var i = 0; i < Count; i++)
        {
            doubleResults[i] = leftDoubles[i] / rightDoubles[i];
        }
    }

    /// <summary>
    /// The equal pair at each eighth index makes the comparison answer false on a tie as well as on
    /// a greater left operand.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Less")]
    public void Less()
    {
        for (var i = 0; i < Count; i++)
        {
            flags[i] = left[i] < right[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Less")]
    public void Less_Plain()
    {
        for (var i = 0; i < Count; i++)
        {
            flags[i] = PlainBfn.Less(left[i], right[i]);
        }
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Less")]
    public void Less_Double()
    {
        for (var i = 0; i < Count; i++)
        {
            flags[i] = leftDoubles[i] < rightDoubles[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Equal")]
    public void Equal()
    {
        for (var i = 0; i < Count; i++)
        {
            flags[i] = left[i] == right[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Equal")]
    public void Equal_Plain()
    {
        for (var i = 0; i < Count; i++)
        {
            flags[i] = PlainBfn.Equal(left[i], right[i]);
        }
    }

    /// <summary>
    /// Exact comparison still finds the equal pairs, because Setup copies the left double into the
    /// right one unchanged.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Equal")]
    public void Equal_Double()
    {
        for (var i = 0; i < Count; i++)
        {
            flags[i] = leftDoubles[i] == rightDoubles[i];
        }
    }

    /// <summary>
    /// Each call yields a string, so here the memory column matters as much as the time.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Text")]
    public void Text()
    {
        for (var i = 0; i < Count; i++)
        {
            texts[i] = left[i].ToString();
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Text")]
    public void Text_Plain()
    {
        for (var i = 0; i < Count; i++)
        {
            texts[i] = PlainText(left[i]);
        }
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Text")]
    public void Text_Double()
    {
        for (var i = 0; i < Count; i++)
        {
            texts[i] = leftDoubles[i].ToString(CultureInfo.CurrentCulture);
        }
    }

    // 10^-9 to 10^63 spread evenly over the decades, one in five negative.
    private static double Operand(Random random)
    {
        // A draw of 0.5 gives 10^27. The magnitude is drawn before WithSign draws the sign, so
        // each operand uses two draws in that order.
        return WithSign(random, Math.Pow(10, -9 + (72 * random.NextDouble())));
    }

    /// <summary>
    /// Next(5) returns 0 to 4 and only 0 negates. Callers pass a positive magnitude; a negative one
    /// would have its sign flipped back.
    /// </summary>
    private static double WithSign(Random random, double magnitude)
    {
        return random.Next(5) == 0 ? -magnitude : magnitude;
    }

    /// <summary>The text form as one interpolated string, the way it was written before the stack buffer.</summary>
    private static string PlainText(BFN value)
    {
        var name = value.GetExponentName();
        return name is not null ? string.Create(CultureInfo.CurrentCulture, $"{value.coefficient} {name}")
            : value.exponent == 0 ? string.Create(CultureInfo.CurrentCulture, $"{value.coefficient}")
            : string.Create(CultureInfo.CurrentCulture, $"{value.coefficient}e{value.exponent}");
    }
}
