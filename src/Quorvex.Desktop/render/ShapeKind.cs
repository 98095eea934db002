namespace Quorvex.Desktop.Render;

/// <summary>The families of smooth-edged shapes the <see cref="Shapes"/> atlas holds.</summary>
internal enum ShapeKind
{
    RoundedFill,
    RoundedOutline,
    Disc,
    Ring,
    Sector,
    Blade,
    Triangle,
    Line,
}
