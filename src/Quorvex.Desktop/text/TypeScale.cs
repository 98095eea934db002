namespace Quorvex.Desktop.Text;

/// <summary>
/// The logical size and weight of each <see cref="TextStyle"/>: one table that the window's fonts and every set of
/// metrics without a window read, so they all rasterise a style at the same pixel size.
/// </summary>
public static class TypeScale
{
    public const int StyleCount = 7;

    private static readonly (TextStyle Style, float Size, bool Bold)[] Styles =
    [
        (TextStyle.Caption, 18, false),
        (TextStyle.Small, 18, false),
        (TextStyle.Body, 18, false),
        (TextStyle.Strong, 18, true),
        (TextStyle.Title, 22, true),
        (TextStyle.Heading, 28, true),
        (TextStyle.Huge, 46, true),
    ];

    public static float SizeOf(TextStyle style) => Styles[(int)style].Size;

    public static bool IsBold(TextStyle style) => Styles[(int)style].Bold;
}
