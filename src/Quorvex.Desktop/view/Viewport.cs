namespace Quorvex.Desktop.View;

/// <summary>
/// Fits the portrait scene into a window of any size: one scale for both axes, so the aspect is kept, and the rest
/// of the window left as bars on two sides.
/// </summary>
public readonly record struct Viewport(float Scale, float OffsetX, float OffsetY)
{
    public const float LogicalWidth = 540;
    public const float LogicalHeight = 960;

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = Math.Min(w / LogicalWidth, h / LogicalHeight);
        return new Viewport(scale, MathF.Round((w - LogicalWidth * scale) / 2), MathF.Round((h - LogicalHeight * scale) / 2));
    }

    public float ToLogicalX(float pixelX) => (pixelX - OffsetX) / Scale;

    public float ToLogicalY(float pixelY) => (pixelY - OffsetY) / Scale;

    public float ToPixelX(float logicalX) => OffsetX + logicalX * Scale;

    public float ToPixelY(float logicalY) => OffsetY + logicalY * Scale;

    /// <summary>The pixel size a font of <paramref name="logicalSize"/> units is rasterised at.</summary>
    public int PixelSize(float logicalSize) => Math.Max(6, (int)MathF.Round(logicalSize * Scale));
}
