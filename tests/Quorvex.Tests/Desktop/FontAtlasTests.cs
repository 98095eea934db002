/*
 * Reads each text style's atlas back from the graphics card and compares it with glyphs rasterised
 * afresh from the font files. The test waits for the rules text, so that glyphs have been laid
 * out, then runs Check from within the window's frames. Check collects faults as text rather than
 * asserting, so one run reports problems across all the styles.
 */
using Quorvex.Desktop.Render;
using Quorvex.Desktop.Text;
using Raylib_cs;

namespace Quorvex.Tests.Desktop;

/// <summary>The fonts' atlases as the window uploaded them: every glyph a text was laid out with, pixel for pixel, and little else.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontAtlasTests
{
    [WindowFact]
    public async Task Each_atlas_holds_the_drawn_glyphs_as_rasterised_with_clear_padding_and_no_more_room_than_they_need()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var window = await WindowHost.Open(data.Path, server.Settings, nameof(Each_atlas_holds_the_drawn_glyphs_as_rasterised_with_clear_padding_and_no_more_room_than_they_need));
        await using (window)
        {
            await window.Until(g => g.Main.readfirst.Text == CannedServices.RulesText);
            var faults = await window.OnFrames(frames => Check((FontSet)frames.Metrics));
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
    }

    private static unsafe List<string> Check(FontSet fonts)
    {
        var faults = new List<string>();
        // Keyed by boldness, matching TypeScale.IsBold.
        var files = new Dictionary<bool, byte[]> { [false] = SceneFonts.Regular, [true] = File.ReadAllBytes(Path.Combine(SceneFonts.Folder, "NotoSans-Bold.ttf")) };
        foreach (var style in Enum.GetValues<TextStyle>())
        {
            var metrics = fonts[style];
            ref var font = ref fonts.Font(style);
            // A copy in main memory, which the finally block frees even if a check throws.
            var atlas = Raylib.LoadImageFromTexture(font.Texture);
            try
            {
                long cells = 0;
                var drawn = 0;
                for (var glyph = 0; glyph < font.GlyphCount; glyph++)
                {
                    var rec = font.Recs[glyph];
                    if (!metrics.IsDrawn(glyph))
                    {
                        // A glyph no text used must have an empty place, or the atlas holds more
                        // than it needs.
                        if (rec.Width > 0)
                        {
                            faults.Add($"{style}: U+{FontCoverage.Codepoints[glyph]:X4} was never laid out but is packed");
                        }
                        continue;
                    }
                    drawn++;
                    var codepoint = FontCoverage.Codepoints[glyph];
                    GlyphInfo* raster;
                    fixed (byte* file = files[TypeScale.IsBold(style)])
                    {
                        // Rasterises this one code point at the atlas's own base size, so both
                        // images should agree exactly.
                        raster = Raylib.LoadFontData(file, files[TypeScale.IsBold(style)].Length, font.BaseSize, &codepoint, 1, FontType.Default);
                    }
                    var image = raster->Image;
                    var pad = font.GlyphPadding;
                    // Counts padding on both sides: a 10 x 12 glyph with padding 2 takes 14 x 16 =
                    // 224 pixels.
                    cells += (long)(image.Width + 2 * pad) * (image.Height + 2 * pad);
                    if ((rec.Width, rec.Height) != (image.Width, image.Height))
                    {
                        faults.Add($"{style}: U+{codepoint:X4} has a {rec.Width} x {rec.Height} place for a {image.Width} x {image.Height} glyph");
                    }
                    else
                    {
                        // Starts in the padding, at negative offsets, because a stray pixel there
                        // could bleed into the glyph when it is drawn scaled.
                        for (var y = -pad; y < image.Height + pad; y++)
                        {
                            for (var x = -pad; x < image.Width + pad; x++)
                            {
                                var inside = x >= 0 && y >= 0 && x < image.Width && y < image.Height;
                                // The raster holds one byte per pixel, row by row; the padding
                                // around it must be 0.
                                var expected = inside ? ((byte*)image.Data)[y * image.Width + x] : 0;
                                var (ax, ay) = ((int)rec.X + x, (int)rec.Y + y);
                                // Padding may reach past the atlas's edge, where there is nothing
                                // to read, so that counts as clear. Coverage is held in the alpha
                                // channel.
                                var actual = ax < 0 || ay < 0 || ax >= atlas.Width || ay >= atlas.Height ? 0 : Raylib.GetImageColor(atlas, ax, ay).A;
                                if (actual != expected)
                                {
                                    faults.Add($"{style}: U+{codepoint:X4} at ({x}, {y}) is {actual} in the atlas, {expected} as rasterised");
                                    // Ends the outer loop too, so each glyph reports only its
                                    // first wrong pixel. The loop's y++ brings this to
                                    // int.MaxValue, which fails the condition; starting from
                                    // int.MaxValue would wrap to a negative number and carry on.
                                    y = int.MaxValue - 1;
                                    break;
                                }
                            }
                        }
                    }
                    Raylib.UnloadFontData(raster, 1);
                }
                // Shelves waste what their shorter glyphs leave: a quarter and the last shelf's width are room enough.
                if ((long)atlas.Width * atlas.Height > cells * 5 / 4 + (long)atlas.Width * (font.BaseSize + 2 * font.GlyphPadding))
                {
                    // For example, 40,000 glyph pixels in a 256-wide atlas with base size 18 and
                    // padding 2 allow 50,000 + 256 * 22 = 55,632 pixels, so 256 x 256 = 65,536 is
                    // a fault.
                    faults.Add($"{style}: a {atlas.Width} x {atlas.Height} atlas for {drawn} glyphs of {cells} square pixels");
                }
            }
            finally
            {
                Raylib.UnloadImage(atlas);
            }
        }
        return faults;
    }
}
