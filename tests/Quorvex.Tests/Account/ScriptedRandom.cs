using Quorvex.Hosting;

namespace Quorvex.Tests.Account;

/// <summary>A generator that returns the draws it was given, in order, and remembers the ranges it was asked for.</summary>
public sealed class ScriptedRandom(params int[] draws) : IRandom
{
    private readonly Queue<int> draws = new(draws);

    public List<(int Min, int MaxExclusive)> Ranges { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        Ranges.Add((minInclusive, maxExclusive));
        return draws.Count > 0 ? draws.Dequeue() : throw new InvalidOperationException("The scripted draws ran out.");
    }

    /// <summary>An engine factory that hands out the given generators in order, one per request.</summary>
    public static Func<IRandom> Factory(params IRandom[] generators)
    {
        var queue = new Queue<IRandom>(generators);
        return () => queue.Dequeue();
    }
}
