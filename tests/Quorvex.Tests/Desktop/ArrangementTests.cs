/*
 * Checks how the screen is laid out in windows of different sizes. Viewport.Fit turns a size into
 * a scale and an Arrangement, portrait or landscape, and the scene places its layers, panels and
 * controls by that arrangement. Some tests compare the resulting boxes through Inside and Overlap;
 * others drive a SceneDriver, set Devices.Size and run a Frame so that the scene takes the new
 * size up. Accepted and Signed prepare a player who is past the rules, and signed in, so that the
 * main screen can be used at once.
 */
using Quorvex.Desktop.Render;
using Quorvex.Desktop.Text;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using app;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

/// <summary>The two arrangements of the screen: which a window's shape gets, that each reads and holds together, and that a switch loses nothing.</summary>
public sealed class ArrangementTests
{
    /// <summary>
    /// Seven to six is about 1.167, and two rows hold the switch in place from either side: 800 x
    /// 690 is 1.159 and stays portrait, 800 x 680 is 1.176 and turns landscape.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(405, 720, false)]
    [InlineData(800, 800, false)]
    [InlineData(800, 690, false)]
    [InlineData(800, 680, true)]
    [InlineData(800, 600, true)]
    [InlineData(800, 450, true)]
    [InlineData(1200, 675, true)]
    [InlineData(1366, 768, true)]
    [InlineData(1200, 500, true)]
    public void A_window_about_seven_to_six_wide_or_wider_gets_the_landscape_screen(int width, int height, bool landscape)
    {
        var viewport = Viewport.Fit(width, height);
        Assert.Equal(landscape ? Arrangement.Landscape : Arrangement.Portrait, viewport.Arrangement);
        var a = viewport.Arrangement;
        // The screen fills the window one way and is centred the other.
        Assert.True(Math.Abs(a.Width * viewport.Scale - width) < 1 || Math.Abs(a.Height * viewport.Scale - height) < 1);
        // The middle of the arrangement must land on the middle of the window to the nearest
        // pixel, so any space left over is shared equally between the two sides.
        Assert.Equal(width / 2f, viewport.ToPixelX(a.Width / 2), 0);
        Assert.Equal(height / 2f, viewport.ToPixelY(a.Height / 2), 0);
    }

    [Fact]
    public void No_text_is_drawn_below_11_px_in_a_window_of_800_x_450_or_more_either_way_round()
    {
        var fonts = SceneFonts.Real();
        // The smallest style is enough for the sweep, since the others are at least as large at
        // the same scale.
        var smallest = Enum.GetValues<TextStyle>().Min(TypeScale.SizeOf);
        for (var longer = 800; longer <= 2000; longer += 25)
        {
            for (var shorter = 450; shorter <= longer; shorter += 10)
            {
                // Each pair of sides is tried both ways round, which takes the sweep through both
                // arrangements and through the shapes close to the switch.
                foreach (var (width, height) in new[] { (longer, shorter), (shorter, longer) })
                {
                    var viewport = Viewport.Fit(width, height);
                    Assert.True(viewport.PixelSize(smallest) >= 11, $"{viewport.PixelSize(smallest)} px in {width} x {height} ({viewport.Arrangement})");
                }
            }
        }
        // The sweep uses sizes computed by the viewport; this checks the size the real fonts take
        // in the smallest window of the range.
        fonts.Fit(Viewport.Fit(800, 450));
        Assert.True(fonts[TextStyle.Caption].PixelSize >= 11);
    }

    [Theory]
    [InlineData(800, 450, 7)]
    [InlineData(1200, 675, 9)]
    [InlineData(450, 800, 7)]
    [InlineData(800, 690, 7)]
    [InlineData(540, 960, 9)]
    public void Every_texts_capitals_stand_at_least_so_many_pixels_tall(int width, int height, int least)
    {
        // The driver and the test share this object, so after the frame it holds the sizes fitted
        // to the window.
        var metrics = SceneFonts.Real();
        var game = new SceneDriver(metrics: metrics);
        game.Devices.Size = (width, height);
        game.Frame();
        var scene = game.Scene;
        // Only styles that the scene's texts and fields use are measured, each of them once.
        var styles = scene.Texts.All.Select(t => t.Layout.Style)
            .Concat(scene.Layers.SelectMany(l => l.Fields).Select(f => f.Layout.Style))
            .Distinct();
        // The height of capitals depends on the font file as well as the size, so bold styles are
        // measured in the bold file.
        var files = new Dictionary<bool, byte[]> { [false] = SceneFonts.Regular, [true] = File.ReadAllBytes(Path.Combine(SceneFonts.Folder, "NotoSans-Bold.ttf")) };
        // Styles that fall short are collected instead of stopping at the first, so one run names
        // them all.
        var low = styles.Select(style => (style, px: metrics[style].PixelSize, cap: FontFileMetrics.CapHeight(files[TypeScale.IsBold(style)], metrics[style].PixelSize)))
            .Where(s => s.cap < least)
            .Select(s => $"{s.style}: {s.px} px font, capitals {s.cap} px")
            .ToList();
        Assert.True(low.Count == 0, $"In {width} x {height}: {string.Join("; ", low)}");
    }

    [Theory]
    [InlineData(1200, 675)]
    [InlineData(1366, 768)]
    [InlineData(1366, 705)]
    public void On_a_1366_x_768_screen_the_landscape_screens_smallest_text_is_14_px_or_more(int width, int height)
    {
        var fonts = SceneFonts.Real();
        var viewport = Viewport.Fit(width, height);
        fonts.Fit(viewport);
        Assert.True(viewport.Arrangement.IsLandscape);
        foreach (var style in Enum.GetValues<TextStyle>())
        {
            Assert.True(fonts[style].PixelSize >= 14, $"{style}: {fonts[style].PixelSize} px");
        }
    }

    /// <summary>
    /// Areas are enumerated rather than listed, so one added to the enum is tested in both
    /// arrangements without a change here.
    /// </summary>
    public static TheoryData<string, Area> Screens()
    {
        var data = new TheoryData<string, Area>();
        foreach (var name in new[] { "portrait", "landscape" })
        {
            foreach (var area in Enum.GetValues<Area>())
            {
                data.Add(name, area);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_shown_stands_inside_the_screen_and_clear_of_every_other_and_of_the_board(string arrangement, Area area)
    {
        var (width, height) = arrangement == "portrait" ? (540, 960) : (1200, 675);
        var game = Signed(width, height);
        var scene = game.Scene;
        // In landscape the bar shows no Mine button, as the board is in view anyway, so the Mine
        // case opens the shop instead.
        game.Click(scene.Nav[(int)area].Shown ? scene.Nav[(int)area] : scene.Nav[(int)Area.Shop]);
        var a = scene.Arrangement;
        Assert.Equal(arrangement, a.Name);

        // Buttons and fields go into one list, so a field is also checked against the buttons
        // around it.
        var placed = new List<(string Name, Rect Box)>();
        foreach (var button in scene.MainLayer.Buttons.Where(b => b.Shown))
        {
            placed.Add((button.Name, button.Bounds));
        }
        foreach (var field in scene.MainLayer.Fields.Where(f => f.Shown))
        {
            placed.Add((field.Name, field.Bounds));
        }
        Assert.NotEmpty(placed);
        foreach (var (name, box) in placed)
        {
            Assert.True(Inside(box, a.Screen), $"{name} at {box} leaves the {a} screen");
            Assert.True(scene.MainLayer.Bounds == a.Screen);
        }
        for (var i = 0; i < placed.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a control from being compared
            // with itself.
            for (var j = i + 1; j < placed.Count; j++)
            {
                Assert.False(Overlap(placed[i].Box, placed[j].Box), $"{placed[i].Name} and {placed[j].Name} overlap");
            }
        }
        // In portrait the board shows only on its own tab, and on the other tabs the controls may
        // stand where it would be.
        if (scene.MinePanel.Shown)
        {
            var board = a.BoardBounds;
            Assert.True(Inside(board, a.Screen));
            Assert.False(Overlap(board, a.BalanceBounds) || Overlap(board, a.HeaderBounds));
            foreach (var (name, box) in placed)
            {
                Assert.False(Overlap(box, board), $"{name} stands on the board");
            }
        }
        if (a.IsLandscape)
        {
            // The board, the rail and the panel side by side under the header.
            Rect[] columns = [a.BoardBounds, a.BalanceBounds, a.NavBarBounds, a.PanelBounds];
            foreach (var column in columns)
            {
                Assert.True(column.Y >= a.HeaderBounds.Bottom && Inside(column, a.Screen), $"{column}");
                Assert.False(Overlap(column, a.PriceBounds) || Overlap(column, a.SignInOpenBounds));
            }
            // This fixes the order from left to right as board, bar, panel; columns that touch
            // edge to edge still pass.
            Assert.True(a.BoardBounds.Right <= a.NavBarBounds.X && a.NavBarBounds.Right <= a.PanelBounds.X);
            Assert.True(a.OfferBounds(6).Bottom <= a.ShopNoteBounds.Y && a.ShopNoteBounds.Bottom <= a.Height);
            Assert.True(a.QuitBounds.Bottom + 40 <= a.Height && a.InfoCardBounds.Bottom <= a.Height);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 675)]
    public void Every_dialog_stands_whole_in_the_middle_of_the_screen_with_its_controls_inside(int width, int height)
    {
        var a = Viewport.Fit(width, height).Arrangement;
        var game = new SceneDriver();
        game.Devices.Size = (width, height);
        var scene = game.Frame().Scene;
        // Same rather than Equal: Fit hands out a shared arrangement object, and the scene holds
        // that very one.
        Assert.Same(a, scene.Arrangement);
        // The first layer is the main screen, not a dialog, and is left out. The dialogs' boxes
        // are read without opening them one by one, so they must be laid out for the window even
        // while hidden.
        foreach (var layer in scene.Layers.Skip(1))
        {
            var box = layer.Bounds;
            Assert.True(Inside(box, a.Screen), $"{layer} at {box}");
            Assert.True(Math.Abs(box.CenterX - a.Width / 2) < 1, $"{layer} is off the middle");
            foreach (var button in layer.Buttons)
            {
                Assert.True(Inside(button.Bounds, box), $"{button.Name} leaves {layer}");
            }
            foreach (var field in layer.Fields)
            {
                Assert.True(Inside(field.Bounds, box), $"{field.Name} leaves {layer}");
            }
            foreach (var scroll in layer.Scrolls)
            {
                Assert.True(Inside(scroll.Bounds, box), $"{scroll.Name} leaves {layer}");
            }
        }
    }

    [Fact]
    public void Resizing_mid_dialog_keeps_the_dialog_the_focus_the_caret_and_the_text_and_moves_the_fields()
    {
        var game = new SceneDriver(Accepted()).Frame();
        var scene = game.Scene;
        game.Click(scene.SignInOpen);
        Assert.Same(scene.SignInLayer, scene.ActiveLayer);
        game.Type("Ann Example").Key(UiKey.Tab).Type("ann@example.com").Key(UiKey.Left).Key(UiKey.Left);

        // The sizes go from landscape to portrait and back, so successive steps switch the
        // arrangement and the boxes have to be placed anew.
        foreach (var (width, height) in new[] { (1200, 675), (540, 960), (1366, 768) })
        {
            game.Devices.Size = (width, height);
            game.Frame();
            var a = scene.Arrangement;
            Assert.Equal(Viewport.Fit(width, height).Arrangement, a);
            Assert.Same(scene.SignInLayer, scene.ActiveLayer);
            Assert.Same(scene.EmailField, scene.Focus);
            Assert.Equal(("Ann Example", "ann@example.com", 13), (scene.NameField.Text, scene.EmailField.Text, scene.EmailField.Editor.Caret));
            Assert.Equal((a.NameFieldBounds, a.EmailFieldBounds, a.SignInBoxBounds), (scene.NameField.Bounds, scene.EmailField.Bounds, scene.SignInLayer.Bounds));
        }

        // Typing carries on where the caret stood, and a click lands on the field where it now is.
        game.Type("x");
        // The x goes in after the first 13 characters, between the "c" and the "om".
        Assert.Equal("ann@example.cxom", scene.EmailField.Text);
        game.Click(scene.NameField.Bounds);
        Assert.Same(scene.NameField, scene.Focus);
    }

    [Fact]
    public void Resizing_keeps_the_rules_scrolled_as_far_down_their_text_and_the_area_the_player_chose()
    {
        // The rules have not been accepted here, so their dialog is the active layer.
        var game = new SceneDriver(metrics: SceneFonts.Real()).Answered();
        var scene = game.Scene;
        scene.Main.readfirst.Text = string.Join("\n\n", Enumerable.Range(1, 60).Select(i => $"Rule {i}: the miners pay out every two seconds while the game is open, and withdrawals go to the wallet you gave."));
        game.Frame();
        var rules = scene.RulesScroll;
        Assert.True(rules.CanScroll);
        // A negative turn scrolls down, and dividing by WheelStep turns half of MaxOffset into
        // wheel steps.
        game.Wheel(rules.Bounds.CenterX, rules.Bounds.CenterY, -rules.MaxOffset / 2 / GameScene.WheelStep);
        // Text wraps differently at another width and MaxOffset changes with it, so the share must
        // hold, not the offset itself. Keeping it well away from 0 and 1 means that a jump to
        // either end could not pass unnoticed.
        var share = rules.Offset / rules.MaxOffset;
        Assert.InRange(share, 0.3f, 0.7f);

        game.Devices.Size = (1200, 675);
        game.Frame();
        Assert.True(scene.Arrangement.IsLandscape);
        Assert.Same(scene.RulesLayer, scene.ActiveLayer);
        Assert.Equal(share, rules.Offset / rules.MaxOffset, 2);
        game.Devices.Size = (540, 960);
        game.Frame();
        Assert.Equal(share, rules.Offset / rules.MaxOffset, 2);
    }

    [Fact]
    public void In_landscape_the_board_stays_in_view_and_the_bar_switches_the_panel_beside_it_starting_with_the_shop()
    {
        var game = Signed(1200, 675);
        var scene = game.Scene;
        // Area is the tab the player is on and PanelArea is what fills the panel, so in landscape
        // Mine and Shop hold at the same time.
        Assert.Equal(Area.Mine, scene.Area);
        Assert.Equal(Area.Shop, scene.PanelArea);
        Assert.False(scene.Nav[(int)Area.Mine].Shown);
        Assert.True(scene.MinePanel.Shown && scene.ShopPanel.Shown);

        game.Click(scene.Nav[(int)Area.Withdraw]);
        Assert.True(scene.MinePanel.Shown && scene.WithdrawPanel.Shown && !scene.ShopPanel.Shown);
        game.Click(scene.AmountField.Bounds).Type("150");

        // Back to portrait, the area chosen shows on its own, its field as it was.
        game.Devices.Size = (540, 960);
        game.Frame();
        Assert.Equal(Area.Withdraw, scene.PanelArea);
        Assert.True(scene.WithdrawPanel.Shown && !scene.MinePanel.Shown && scene.Nav[(int)Area.Mine].Shown);
        Assert.Equal(("150", scene.AmountField), (scene.AmountField.Text, scene.Focus));
        // Choosing Mine changes Area but leaves PanelArea on Withdraw, and that is what the wider
        // window then shows beside the board.
        game.Click(scene.Nav[(int)Area.Mine]);
        Assert.True(scene.MinePanel.Shown && !scene.WithdrawPanel.Shown);

        // Widened again on the Mine tab, the panel shows the last area chosen beside the board.
        game.Devices.Size = (1366, 768);
        game.Frame();
        Assert.Equal((Area.Mine, Area.Withdraw), (scene.Area, scene.PanelArea));
        Assert.True(scene.MinePanel.Shown && scene.WithdrawPanel.Shown);
    }

    [Fact]
    public void In_landscape_the_panel_beside_the_board_belongs_to_the_still_picture_and_a_hidden_one_does_not()
    {
        var game = Signed(1200, 675);
        var scene = game.Scene;
        Assert.True(scene.ShopPanel.Still && !scene.WithdrawPanel.Still && !scene.ProfilePanel.Still);
        // A change to the still picture raises StillRevision. New text in Balance2 must leave it
        // as it was, while new text in m1on must raise it.
        var before = scene.Root.StillRevision;
        scene.Main.Balance2.Text = "12.5 TRX";
        Assert.Equal(before, scene.Root.StillRevision);
        scene.Main.m1on.Text = "x 3";
        Assert.True(scene.Root.StillRevision > before);

        game.Devices.Size = (540, 960);
        game.Frame();
        // Once the window is portrait, none of the three panels counts as still.
        Assert.False(scene.ShopPanel.Still || scene.WithdrawPanel.Still || scene.ProfilePanel.Still);
    }

    /// <summary>
    /// The size is set before the first frame, so the scene is laid out for that window from the
    /// start.
    /// </summary>
    private static SceneDriver Signed(int width, int height)
    {
        var prefs = Accepted();
        prefs.SetInt(SavedKeys.IsRegister, 1);
        prefs.SetString(SavedKeys.Name, "Ann Example");
        var game = new SceneDriver(prefs, metrics: SceneFonts.Real());
        game.Devices.Size = (width, height);
        return game.Frame();
    }

    /// <summary>
    /// With IsRules set, the rules dialog does not stand in the way, and tests can click the main
    /// screen directly.
    /// </summary>
    private static PreferenceStore Accepted()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(SavedKeys.IsRules, 1);
        return prefs;
    }

    /// <summary>
    /// An edge may stray by 0.01, which absorbs rounding in sums of floats without letting a
    /// visible overhang pass.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    /// <summary>
    /// Strict comparisons let boxes share an edge: one that ends at X 100 and one that starts there
    /// do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
