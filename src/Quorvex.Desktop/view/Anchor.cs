namespace Quorvex.Desktop.View;

/// <summary>Which point of its place a text is drawn from.</summary>
public enum Anchor
{
    /// <summary>The first line's top at the place's top, starting at its left edge.</summary>
    TopLeft,

    /// <summary>The first line's top at the place's top, centred across it.</summary>
    TopCentre,

    /// <summary>The capitals' middle on the place's middle, starting at its left edge.</summary>
    MiddleLeft,

    /// <summary>The capitals' middle on the place's middle, ending at its right edge.</summary>
    MiddleRight,

    /// <summary>The capitals' middle on the place's middle, centred across it.</summary>
    Centre,
}
