namespace Quorvex.Tests.Support;

/// <summary>Managed bytes a repeated piece of work allocates on this thread: a count, the same on every run, not a time.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// The fewest bytes any of <paramref name="rounds"/> runs of <paramref name="round"/> allocated. An allocation the
    /// work makes every time shows in every round; the runtime's own one-off work on the thread (a method tiered up,
    /// a type loaded) lands in a few at most.
    /// </summary>
    public static long Fewest(Action round, int rounds = 5)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < rounds; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
