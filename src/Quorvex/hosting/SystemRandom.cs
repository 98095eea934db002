namespace Quorvex.Hosting;

/// <summary>The generator the game uses: <see cref="Random"/>, seeded for repeatable runs or from the system otherwise.</summary>
public sealed class SystemRandom(int? seed = null) : IRandom
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
}
