using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Hosting;

/// <summary>A uniform random integer generator.</summary>
public interface IRandom
{
    /// <summary>An integer drawn uniformly from [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);
}
