namespace Quorvex.Desktop.View;

/// <summary>
/// Fits the screen into a window of any size: of the two arrangements the one that draws larger (portrait in a tall
/// window, landscape from about 7:6 wide), one scale for both axes so the aspect is kept, and the rest of the window
/// left as bars on two sides.
/// </summary>
public readonly record struct Viewport(float Scale, float OffsetX, float OffsetY)
{
    /// <summary>The portrait screen's size, where a window of 540 x 960 draws every text at its full size.</summary>
    public const float LogicalWidth = 540;
    public const float LogicalHeight = 960;

    /// <summary>The arrangement the window's shape chose; portrait unless set.</summary>
    public Arrangement Arrangement
    {
        get => field ?? Arrangement.Portrait;
        init;
    }

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var portrait = ScaleIn(Arrangement.Portrait, w, h);
        // Portrait unless landscape draws strictly larger, so a tall or square window keeps the phone-shaped screen.
        var arrangement = ScaleIn(Arrangement.Landscape, w, h) > portrait ? Arrangement.Landscape : Arrangement.Portrait;
        var scale = ScaleIn(arrangement, w, h);
        return new Viewport(scale, MathF.Round((w - arrangement.Width * scale) / 2), MathF.Round((h - arrangement.Height * scale) / 2)) { Arrangement = arrangement };
    }

    public float ToLogicalX(float pixelX) => (pixelX - OffsetX) / Scale;

    public float ToLogicalY(float pixelY) => (pixelY - OffsetY) / Scale;

    public float ToPixelX(float logicalX) => OffsetX + logicalX * Scale;

    public float ToPixelY(float logicalY) => OffsetY + logicalY * Scale;

    /// <summary>The pixel size a font of <paramref name="logicalSize"/> units is rasterised at.</summary>
    public int PixelSize(float logicalSize) => Math.Max(6, (int)MathF.Round(logicalSize * Scale));

    private static float ScaleIn(Arrangement arrangement, int width, int height) => Math.Min(width / arrangement.Width, height / arrangement.Height);
}
