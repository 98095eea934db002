using System.Globalization;
using Quorvex.Hosting;

namespace Quorvex.Desktop.Platform;

/// <summary>How the window runs: the frame limit for start-up measurements and the two measuring modes.</summary>
public sealed record WindowOptions
{
    /// <summary>Closes after this many drawn frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Holds 60 frames a second for good, to compare the idle rate against.</summary>
    public bool NeverIdle { get; init; }

    /// <summary>Runs frames back to back and reports the managed bytes the frame path allocated.</summary>
    public bool MeasureAllocations { get; init; }

    /// <summary>Reports how many frames were drawn when the game ends.</summary>
    public bool CountFrames { get; init; }

    /// <summary>The folder holding the fonts; the assets folder beside the executable unless set.</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Where the window's place is remembered between runs (window.json beside the save); unset, nowhere.</summary>
    public string? PlacementFile { get; init; }

    /// <summary>The opening size in desktop units (pixels at 100%); unset, the window fits the screen.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Takes "--window-size WxH" off <paramref name="args"/> (so benchmarks open the window at a set size); both null without it, so the window fits the screen.</summary>
    /// <exception cref="SettingsException">The size is missing or not two whole numbers of at least 1.</exception>
    public static (int? Width, int? Height) TakeSize(ref string[] args)
    {
        var at = Array.IndexOf(args, GameSwitches.WindowSize.Name);
        if (at < 0)
        {
            return (null, null);
        }
        var parts = at + 1 < args.Length ? args[at + 1].Split('x') : [];
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width < 1 || height < 1)
        {
            throw new SettingsException("--window-size takes a size like 540x960.");
        }
        args = [.. args[..at], .. args[(at + 2)..]];
        return (width, height);
    }
}
