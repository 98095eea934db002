namespace Quorvex.Desktop;

/// <summary>How the window runs: the frame limit for start-up measurements and the two measuring modes.</summary>
public sealed record WindowOptions
{
    /// <summary>Closes after this many drawn frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Holds 60 frames a second for good, to compare the idle rate against.</summary>
    public bool NeverIdle { get; init; }

    /// <summary>Runs frames back to back and reports the managed bytes the frame path allocated.</summary>
    public bool MeasureAllocations { get; init; }

    /// <summary>The folder holding the fonts; the assets folder beside the executable unless set.</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The opening size; unset, the window fits the screen.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }
}
