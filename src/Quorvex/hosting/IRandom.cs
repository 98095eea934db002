namespace Quorvex.Hosting;

/// <summary>A uniform random integer generator.</summary>
public interface IRandom
{
    /// <summary>An integer drawn uniformly from [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}
