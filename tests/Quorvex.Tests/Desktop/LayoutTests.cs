/*
 * Checks the portrait geometry and the frame pacing without opening a window. The text tests take
 * one path: Viewport.Fit turns a window size into a scale, SceneFonts.Fit sizes the fonts for it,
 * TextLayout.Build lays the text out in pixels, and the result is divided by the scale to compare
 * it with logical bounds. The fonts must be fitted before a layout is built with them. The pacing
 * test feeds FramePacer plain numbers as time, so it waits for nothing.
 */
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;
using Quorvex.Desktop.Loop;

namespace Quorvex.Tests.Desktop;

public sealed class LayoutTests
{
    /// <summary>
    /// The logical picture is 540 by 960. A 540 by 1200 window therefore keeps scale 1 and has 240
    /// rows to spare, 120 above and 120 below; 405 by 720 gives 405 / 540 = 0.75 and no bars.
    /// </summary>
    [Theory]
    [InlineData(405, 720, 0.75f, 0, 0)]
    [InlineData(540, 1200, 1f, 0, 120)]
    [InlineData(1080, 1920, 2f, 0, 0)]
    public void The_screen_keeps_its_aspect_with_bars_around_it(int width, int height, float scale, float barX, float barY)
    {
        var viewport = Viewport.Fit(width, height);
        Assert.Equal(scale, viewport.Scale, 3);
        Assert.Equal((barX, barY), (viewport.OffsetX, viewport.OffsetY));
        Assert.Equal(100, viewport.ToLogicalX(viewport.ToPixelX(100)), 3);
        Assert.Equal(900, viewport.ToLogicalY(viewport.ToPixelY(900)), 3);
        // At scale 0.75 a size of 18 becomes 13.5, which MathF.Round takes to the even 14.
        Assert.Equal((int)MathF.Round(18 * scale), viewport.PixelSize(18));
    }

    [Fact]
    public void The_rules_lead_ends_above_the_rules_text_backdrop()
    {
        var lead = Arrangement.Portrait.RulesLeadBounds;
        var fonts = SceneFonts.Real();
        fonts.Fit(Viewport.Fit(540, 960));
        // Descenders reach the bottom of the line box, so the whole line must clear the backdrop.
        Assert.True(fonts[TextStyle.Small].LineHeight <= lead.Height);
        // The backdrop reaches past the text by the margin on both sides, so the margin comes off
        // the top edge here and is added to the bottom edge below.
        Assert.True(lead.Bottom <= Arrangement.Portrait.RulesTextBounds.Y - Arrangement.RulesBackdropMargin);
        Assert.True(Arrangement.Portrait.RulesTextBounds.Bottom + Arrangement.RulesBackdropMargin <= Arrangement.Portrait.AcceptRulesBounds.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(405, 720)]
    [InlineData(270, 480)]
    public void The_full_boards_note_shows_whole_between_the_last_offer_and_the_bottom_bar(int width, int height)
    {
        var viewport = Viewport.Fit(width, height);
        var fonts = SceneFonts.Real();
        fonts.Fit(viewport);
        var note = new TextLayout();
        // The fit is in whole pixels, rounded down, so the text never gets more width than the box
        // has.
        note.Build(GameScene.BoardFullNote, fonts[TextStyle.Small], fit: MathF.Floor(Arrangement.Portrait.ShopNoteBounds.Width * viewport.Scale));

        var box = Arrangement.Portrait.ShopNoteBounds;
        Assert.False(note.Ellipsised);
        Assert.True(note.Height / viewport.Scale <= box.Height, $"{note.Height / viewport.Scale} high in a box of {box.Height}");
        Assert.True(box.Y >= Arrangement.Portrait.OfferBounds(app.MinerKinds.All.Length - 1).Bottom);
        Assert.True(box.Bottom <= Arrangement.Portrait.NavBarBounds.Y);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(270, 480)]
    public void A_price_answer_with_line_breaks_stays_one_line_inside_its_pill(int width, int height)
    {
        var viewport = Viewport.Fit(width, height);
        var fonts = SceneFonts.Real();
        fonts.Fit(viewport);
        var price = new TextLayout();
        var fit = MathF.Floor(Arrangement.Portrait.PriceTextWidth * viewport.Scale);
        price.Build("Price $ 0.2874\nThe market answered with a long second line\r\nand a third, far wider than the pill", fonts[TextStyle.Caption], fit: fit);

        Assert.Equal(1, price.Lines);
        Assert.True(price.Ellipsised);
        Assert.True(price.Width <= fit);
        Assert.True(price.Height / viewport.Scale <= Arrangement.Portrait.PriceBounds.Height);
    }

    [Fact]
    public void The_board_has_twenty_cells_that_do_not_overlap()
    {
        for (var a = 0; a < Quorvex.Scenes.Scene.Cells; a++)
        {
            var cell = Arrangement.Portrait.CellBounds(a);
            Assert.True(cell.Y >= Arrangement.Portrait.BoardBounds.Y && cell.Bottom <= Arrangement.Portrait.PanelBounds.Bottom + 0.01f);
            for (var b = a + 1; b < Quorvex.Scenes.Scene.Cells; b++)
            {
                var other = Arrangement.Portrait.CellBounds(b);
                // Two cells overlap only if they do so on both axes; the strict comparisons let
                // neighbours share an edge.
                Assert.False(cell.X < other.Right && other.X < cell.Right && cell.Y < other.Bottom && other.Y < cell.Bottom, $"cells {a} and {b}");
            }
        }
    }

    [Fact]
    public void The_rest_starts_after_three_quiet_seconds_and_lasts_until_the_next_due_event()
    {
        var pacer = new FramePacer();
        pacer.Note(0, active: true);
        Assert.Equal(1.0 / 60, pacer.NextFrameAt(2.9, 2.9, null) - 2.9, 6);
        Assert.False(pacer.IsIdle(2.9));
        Assert.True(pacer.IsIdle(3));
        Assert.Equal(double.PositiveInfinity, pacer.NextFrameAt(3, 3, null));
        // The due time counts from the second argument: 3.01 + 0.03 = 3.04. An event already
        // overdue gives 3.01 itself, not a time in the past.
        Assert.Equal(3.04, pacer.NextFrameAt(3, 3.01, untilDue: 0.03), 6);
        Assert.Equal(1003.01, pacer.NextFrameAt(3, 3.01, untilDue: 1000), 6);
        Assert.Equal(3.01, pacer.NextFrameAt(3, 3.01, untilDue: -1), 6);

        pacer.Note(5, active: true);
        Assert.False(pacer.IsIdle(5));
        Assert.Equal(1.0 / 60, pacer.NextFrameAt(5, 5, null) - 5, 6);
        Assert.False(new FramePacer { NeverIdle = true }.IsIdle(100));
    }
}
