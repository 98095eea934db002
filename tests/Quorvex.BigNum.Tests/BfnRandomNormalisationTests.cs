namespace Quorvex.BigNum.Tests;

/// <summary>
/// The table-driven normalisation against the logarithm-and-power one on millions of random values, in a class of its
/// own so xUnit runs it beside the edge cases.
/// </summary>
public class BfnRandomNormalisationTests
{
    [Fact]
    public void Matches_the_plain_normalisation_on_random_values()
    {
        var random = new Random(6_2024);
        for (var i = 0; i < 4_000_000; i++)
        {
            // Random bits reach every binade, subnormals, infinities and NaN alike.
            var coefficient = BitConverter.Int64BitsToDouble(random.NextInt64(long.MinValue, long.MaxValue));
            var exponent = (i & 255) == 0 ? NearTheEdge(random) : random.NextInt64(-1000, 1000);
            NormalisationAssert.MatchesPlain(coefficient, exponent);
        }
    }

    // Where adding the shift may leave 64 bits: both must raise the same overflow.
    private static long NearTheEdge(Random random)
    {
        return random.Next(2) == 0 ? long.MaxValue - random.Next(400) : long.MinValue + random.Next(400);
    }
}
