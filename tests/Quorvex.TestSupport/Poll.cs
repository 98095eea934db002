namespace Quorvex.TestSupport;

/// <summary>Waits on a condition another thread or process brings about, looking again every few milliseconds.</summary>
public static class Poll
{
    /// <summary>
    /// Returns as soon as <paramref name="done"/> holds; <paramref name="limit"/> only bounds a failure, which throws
    /// with <paramref name="what"/>.
    /// </summary>
    public static async Task Until(Func<Task<bool>> done, TimeSpan limit, string what = "The condition did not hold in time.")
    {
        var deadline = DateTime.UtcNow + limit;
        while (!await done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException(what);
            }
            await Task.Delay(10);
        }
    }
}
