using System.Numerics;
using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Render;

/// <summary>Text as the scene laid it out, drawn glyph by glyph, only the lines that show.</summary>
internal sealed partial class Renderer
{
    /// <summary>Draws a layout with its first line's top-left corner at logical (x, y); only lines from <paramref name="first"/> to <paramref name="last"/>.</summary>
    private unsafe void Draw(TextLayout block, float x, float y, Color color, int first = 0, int last = int.MaxValue)
    {
        ref var font = ref fonts.Font(block.Style);
        var left = MathF.Round(viewport.ToPixelX(x));
        var top = MathF.Round(viewport.ToPixelY(y));
        var pad = (float)font.GlyphPadding;
        var glyphs = block.Glyphs;
        var xs = block.X;
        var end = Math.Min(last, block.Lines - 1);
        for (var line = Math.Max(0, first); line <= end; line++)
        {
            var lineTop = top + line * block.LineHeight;
            for (var g = block.LineStart(line); g < block.LineEnd(line); g++)
            {
                var glyph = glyphs[g];
                if (TextLayout.IsBlank(glyph))
                {
                    continue;
                }
                var rec = font.Recs[glyph];
                if (rec.Width <= 0)
                {
                    continue;
                }
                var info = font.Glyphs[glyph];
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var target = new Rectangle(left + xs[g] + info.OffsetX - pad, lineTop + info.OffsetY - pad, source.Width, source.Height);
                Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0, color);
            }
        }
    }

    /// <summary>The layout's width in logical units.</summary>
    private float WidthOf(TextLayout block) => block.Width / viewport.Scale;

    private float HeightOf(TextLayout block) => block.Height / viewport.Scale;

    /// <summary>The logical distance from a line's top to the middle of its capitals, for centring text on a point.</summary>
    private float MiddleOf(TextStyle style) => fonts[style].CapMiddle / viewport.Scale;

    /// <summary>Draws a scene text where the layout step placed it, cut to its clip when it has one; <paramref name="dy"/> moves it with a sliding or pressed part.</summary>
    private void Draw(SceneText text, Color color, float dy = 0)
    {
        if (text.Clip is not { } clip)
        {
            Draw(text.Layout, text.X, text.Y + dy, color, last: text.LastLine);
            return;
        }
        Clip(clip.Offset(0, dy));
        Draw(text.Layout, text.X, text.Y + dy, color, last: text.LastLine);
        Raylib.EndScissorMode();
    }
}
