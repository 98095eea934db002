/*
 * Turns strings into cached blocks of glyph indices and pixel positions, then draws and measures
 * them. Callers get a block from one of the Block overloads, which runs Build only if a recorded
 * input has changed, and pass it to a Draw method; CaretAt and XOf read the same positions to map
 * between pixels and UTF-16 indices. Blocks hold pixels, whereas callers work in logical units, so
 * viewport.Scale is applied on the way in and divided out of measurements. Glyph lookup, sizes and
 * the generation number that outdates blocks come from the shared fonts.
 */
using System.Numerics;
using System.Text;
using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;
using Raylib_cs;

namespace Quorvex.Desktop;

/// <summary>Text: converted to glyphs once per change, laid out in pixels at the fonts' own size, drawn glyph by glyph.</summary>
internal sealed unsafe partial class Renderer
{
    /// <summary>
    /// Both markers are negative, so a single glyph &lt; 0 test gives them no advance and keeps
    /// them from being drawn.
    /// </summary>
    private const int LineBreak = -1;
    private const int Skip = -2;

    /// <summary>
    /// Keys compare by identity, so a label keeps its block when its text changes, and two equal
    /// strings held in different instances get separate blocks.
    /// </summary>
    private readonly Dictionary<object, TextBlock> blocks = new(ReferenceEqualityComparer.Instance);

    /// <summary>The converted form of <paramref name="text"/>, kept under <paramref name="key"/> until anything it depends on changes.</summary>
    private TextBlock Block(object key, string text, int version, TextStyle style, float wrap = 0)
    {
        if (!blocks.TryGetValue(key, out var block))
        {
            block = new TextBlock();
            blocks[key] = block;
        }
        // Flooring keeps tiny layout changes from forcing a rebuild: 100.5 units at scale 1.5 is
        // 150.75, stored as 150. Zero means no wrapping.
        var wrapPixels = wrap > 0 ? MathF.Floor(wrap * viewport.Scale) : 0;
        if (block.Version != version || !ReferenceEquals(block.Text, text) || block.Generation != fonts.Generation
            || block.Style != style || block.WrapWidth != wrapPixels)
        {
            Build(block, text, style, wrapPixels);
            // Build records the other inputs itself but is not given the version, so it is stored
            // here; otherwise the next call would rebuild again.
            block.Version = version;
        }
        return block;
    }

    /// <summary>
    /// One label has one block, so asking for it with another style or wrap rebuilds the block
    /// returned earlier.
    /// </summary>
    private TextBlock Block(Label label, TextStyle style, float wrap = 0) => Block(label, label.Text, label.Version, style, wrap);

    /// <summary>
    /// The string is its own key, so version 0 never outdates it; a newly created string is
    /// converted afresh.
    /// </summary>
    private TextBlock Block(string text, TextStyle style, float wrap = 0) => Block(text, text, 0, style, wrap);

    private void Build(TextBlock block, string text, TextStyle style, float wrap)
    {
        ref var font = ref fonts[style];
        block.Text = text;
        block.Style = style;
        block.WrapWidth = wrap;
        block.Generation = fonts.Generation;
        block.Lines = 0;
        block.Width = 0;
        block.LineHeight = MathF.Round(fonts.PixelSize(style) * 1.36f);

        // The atlas stores advances as whole pixels; at small sizes a space would shrink to nearly nothing.
        var spaceAdvance = MathF.Max(Advance(ref font, fonts.GlyphIndex(' ')), MathF.Round(fonts.PixelSize(style) * 0.28f));
        var count = 0;
        for (var i = 0; i < text.Length;)
        {
            // A surrogate pair yields one glyph and consumes two units; a lone surrogate decodes
            // to the replacement character and consumes one, so the loop always advances.
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            block.EnsureGlyphs(count + 1);
            block.Starts[count] = i;
            block.Glyphs[count] = rune.Value switch
            {
                '\n' => LineBreak,
                '\r' => Skip,
                '\t' => fonts.GlyphIndex(' '),
                _ => fonts.GlyphIndex(rune.Value),
            };
            count++;
            i += used;
        }
        block.EnsureGlyphs(count);
        block.Count = count;
        // Starts and X are one longer than Glyphs, which leaves room for this end entry.
        block.Starts[count] = text.Length;

        var lineStart = 0;
        var lastSpace = -1;
        var x = 0f;
        for (var g = 0; g < count; g++)
        {
            var glyph = block.Glyphs[g];
            if (glyph == LineBreak)
            {
                block.X[g] = x;
                block.AddLine(lineStart, g, x);
                lineStart = g + 1;
                lastSpace = -1;
                x = 0;
                continue;
            }
            var advance = IsSpace(block, g) ? spaceAdvance : Advance(ref font, glyph);
            // A space may overhang the edge but never starts a wrap, and g > lineStart keeps at
            // least one glyph on each wrapped line, however narrow the width.
            if (wrap > 0 && x + advance > wrap && g > lineStart && !IsSpace(block, g))
            {
                if (lastSpace >= lineStart)
                {
                    // The line ends before the space, so that space is neither drawn nor counted
                    // in the width.
                    block.AddLine(lineStart, lastSpace, block.X[lastSpace]);
                    lineStart = lastSpace + 1;
                    var shift = block.X[lineStart];
                    for (var k = lineStart; k < g; k++)
                    {
                        block.X[k] -= shift;
                    }
                    x -= shift;
                }
                else
                {
                    // With no space on the line, the word itself is split before this glyph.
                    block.AddLine(lineStart, g, x);
                    lineStart = g;
                    x = 0;
                }
                lastSpace = -1;
            }
            block.X[g] = x;
            x += advance;
            if (IsSpace(block, g))
            {
                lastSpace = g;
            }
        }
        block.X[count] = x;
        // Runs even for empty text, which therefore has one line of zero width and a full line's
        // height.
        block.AddLine(lineStart, count, x);
    }

    /// <summary>
    /// Tabs match too, as Build maps them to the space glyph.
    /// </summary>
    private bool IsSpace(TextBlock block, int glyph) => block.Glyphs[glyph] == fonts.GlyphIndex(' ');

    private static float Advance(ref Font font, int glyph)
    {
        if (glyph < 0)
        {
            return 0;
        }
        var advance = font.Glyphs[glyph].AdvanceX;
        return advance != 0 ? advance : font.Recs[glyph].Width;
    }

    /// <summary>Draws a block with its first line's top-left corner at logical (x, y).</summary>
    private void Draw(TextBlock block, float x, float y, Color color)
    {
        ref var font = ref fonts[block.Style];
        var left = MathF.Round(viewport.ToPixelX(x));
        var top = MathF.Round(viewport.ToPixelY(y));
        var pad = (float)font.GlyphPadding;
        for (var line = 0; line < block.Lines; line++)
        {
            var lineTop = top + line * block.LineHeight;
            for (var g = block.LineStart[line]; g < block.LineEnd[line]; g++)
            {
                var glyph = block.Glyphs[g];
                if (glyph < 0)
                {
                    continue;
                }
                var rec = font.Recs[glyph];
                // Without this test, padding would turn an empty glyph into a quad 2 * pad wide.
                if (rec.Width <= 0)
                {
                    continue;
                }
                var info = font.Glyphs[glyph];
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var target = new Rectangle(left + block.X[g] + info.OffsetX - pad, lineTop + info.OffsetY - pad, source.Width, source.Height);
                Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0, color);
            }
        }
    }

    /// <summary>The block's width in logical units.</summary>
    private float WidthOf(TextBlock block) => block.Width / viewport.Scale;

    private float HeightOf(TextBlock block) => block.Height / viewport.Scale;

    /// <summary>The logical distance from a line's top to the middle of its capitals, for centring text on a point.</summary>
    private float MiddleOf(TextStyle style) => fonts.CapMiddle(style) / viewport.Scale;

    private void DrawLeft(TextBlock block, float x, float centerY, Color color) =>
        Draw(block, x, centerY - MiddleOf(block.Style), color);

    /// <summary>
    /// Uses the widest line, so shorter lines of a wrapped block still start at its left edge.
    /// </summary>
    private void DrawRight(TextBlock block, float right, float centerY, Color color) =>
        Draw(block, right - WidthOf(block), centerY - MiddleOf(block.Style), color);

    private void DrawCentered(TextBlock block, Rect box, Color color) =>
        Draw(block, box.CenterX - WidthOf(block) / 2, box.CenterY - MiddleOf(block.Style), color);

    /// <summary>The caret index nearest to a logical x inside a field's text, for placing the caret with a click.</summary>
    private int CaretAt(TextField field, float x)
    {
        var block = Block(field, TextStyle.Body);
        var pixels = (x - FieldPadding) * viewport.Scale + fieldScroll.GetValueOrDefault(field);
        for (var g = 0; g < block.Count; g++)
        {
            // The midpoint decides the side: for a glyph spanning 10 to 20, 14 lands before it and
            // 16 moves on to the next.
            if (pixels < (block.X[g] + block.X[g + 1]) / 2)
            {
                return block.Starts[g];
            }
        }
        return field.Text.Length;
    }

    /// <summary>The pixel x of a UTF-16 index within a single-line block.</summary>
    private static float XOf(TextBlock block, int index)
    {
        for (var g = 0; g < block.Count; g++)
        {
            // An index inside a surrogate pair resolves to the following glyph's left edge.
            if (block.Starts[g] >= index)
            {
                return block.X[g];
            }
        }
        return block.X[block.Count];
    }
}
