/*
 * Changes texts through the scene's objects, runs one more frame and reads the finished layouts
 * back from scene.Texts, so a layout left over from the frame before is caught.
 */
using Quorvex.Desktop.View;

namespace Quorvex.Tests.Desktop;

/// <summary>Captions and labels are laid out in the scene's layout step, so the renderer only draws them.</summary>
public sealed class SceneTextsTests
{
    [Fact]
    public void A_changed_label_or_caption_is_laid_out_again_in_the_next_frame_and_a_fitted_one_stays_in_its_room()
    {
        var game = new SceneDriver().Frame();
        var scene = game.Scene;
        Assert.Equal(scene.Main.Curs1.Text, scene.Texts.Price.Layout.Text);
        Assert.Equal("Shop", scene.Texts.CaptionOf(scene.Nav[1]).Layout.Text);

        scene.Main.Curs1.Text = "Price $ 0.31\nand a second line far too long for the pill it has to fit in, whatever its font";
        scene.Nav[1].Caption = "Store";
        scene.Main.Name1.Text = "zoë";
        game.Frame();

        // The layout keeps the label's own string as its text even though only one line of it
        // fits. The width limit is multiplied by the viewport's scale because layouts are measured
        // in window pixels, not logical units.
        Assert.Same(scene.Main.Curs1.Text, scene.Texts.Price.Layout.Text);
        Assert.Equal(1, scene.Texts.Price.Layout.Lines);
        Assert.True(scene.Texts.Price.Layout.Width <= Arrangement.Portrait.PriceTextWidth * scene.Viewport.Scale);
        Assert.Equal("Store", scene.Texts.CaptionOf(scene.Nav[1]).Layout.Text);
        Assert.Equal("Z", scene.Texts.Initial.Layout.Text);
    }
}
