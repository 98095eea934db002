/*
 * Lays the scene out with real font metrics and compares what is drawn with the table of places.
 * Filled builds a signed-in player at a given window size, a setup from Setups opens or fills one
 * screen, and Sync with two frames settles the layout before anything is measured. The two
 * theories then walk the table's rows and the active layer's buttons for each pair of window size
 * and setup. The remaining tests cover cut-off text, anchored labels and the reading order. Boxes
 * are in scene units, while a text's Layout is in window pixels and must be divided by the
 * viewport's scale.
 */
using System.Reflection;
using app;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The screen's one table of places, walked in both arrangements with the real fonts and long texts: every text drawn
/// stays inside its control or card, every control answers the pointer exactly over the box it is drawn in, and the
/// table's order is each layer's reading order.
/// </summary>
public sealed class GeometryTests
{
    /// <summary>
    /// Both values hold long runs without a space, so wrapping at words alone cannot make them fit.
    /// </summary>
    private const string LongName = "Maximiliana Wolfeschlegelsteinhausen-Bergerdorff the Third";
    private const string LongWallet = "TXa9bQ2cR3dS4eT5fU6gV7hW8iX9jY0kZ1mN2pQ3rS4tU5vW6xY7zA8bC9dE0fG1hJ2kL3mN4pQ5rS6tU7vW8xY9z";

    /// <summary>Each screen to look at: the arrangement's window and what to open or fill first.</summary>
    public static TheoryData<int, int, string> Screens()
    {
        // Crosses the two window sizes, one tall and one wide, with each key of Setups: eleven
        // setups give 22 cases. The key travels instead of the action, so a failing case is named
        // by its screen.
        var data = new TheoryData<int, int, string>();
        foreach (var (width, height) in new[] { (540, 960), (1200, 675) })
        {
            foreach (var screen in Setups.Keys)
            {
                data.Add(width, height, screen);
            }
        }
        return data;
    }

    /// <summary>
    /// Each action runs on a driver that Filled has already run for two frames. An entry added here
    /// is picked up by both theories, in both arrangements, with no other change.
    /// </summary>
    private static readonly Dictionary<string, Action<SceneDriver>> Setups = new()
    {
        ["the board, empty"] = game => game.Scene.ShowArea(Area.Mine),
        ["the board, full"] = game => FillBoard(game),
        ["the miners on a full board"] = game => { FillBoard(game); game.Click(game.Scene.Nav[(int)Area.Shop]); },
        ["the coin packs"] = game => { game.Scene.ShowArea(Area.Shop); game.Click(game.Scene.CoinsTab); },
        ["withdraw"] = game => game.Scene.ShowArea(Area.Withdraw),
        ["withdraw, its information unreachable"] = game => { game.Scene.ShowArea(Area.Withdraw); game.Scene.Main.wdInfoUnreachable.Visible = true; },
        ["the profile"] = game => game.Scene.ShowArea(Area.Profile),
        ["the profile with its withdrawals, the older ones counted"] = game =>
        {
            game.Scene.ShowArea(Area.Profile);
            var main = game.Scene.Main;
            for (var i = 0; i < main.withdrawalLines.Length; i++)
            {
                // A refusal with its reason makes the longest kind of line here, and every line
                // gets one, so the card is tested at its fullest.
                main.withdrawalLines[i].Text = $"Jan {i + 1}, 2027 · 150 TRX · TXID #{i}11111111111111111 · Refused, amount returned: the wallet given does not take TRX";
            }
            main.withdrawalsEarlier.Text = "and 197 earlier";
        },
        ["the profile with its withdrawals under a 256-character wallet and e-mail"] = game => LongDetailsAndWithdrawals(game),
        ["every dialog and notice at once, with every field refused"] = game =>
        {
            var main = game.Scene.Main;
            // The panels are made visible directly, without the play that would lead to them, so
            // their texts are all measured in one pass even where the boxes overlap.
            foreach (var panel in new[] { main.RulesBox, main.CanvasLogin, game.Scene.Shop.orderSuccess, main.wdSuccess, main.noticeSuccess, main.noticeFailed, main.rulesUnreachable })
            {
                panel.Visible = true;
            }
            foreach (var error in new[] { main.err_Name, main.err_Email, main.err_Wallet })
            {
                error.Visible = true;
            }
            game.Scene.Shop.oSubtitle.Text = string.Join(" ", Enumerable.Repeat("Thank you for your order, it is on its way to your board.", 6));
            main.Xsuccess.Text = "Your withdrawal request was sent to the maker, who answers by mail within a day.";
            main.Xfailed.Text = "The withdrawal request could not be sent; the game tries again every minute until it goes.";
            // The same state as after one press of Escape, when a second would quit.
            main.clicks = 1;
            SetSaveProblem(game.Scene, "The game could not save to /home/player/.local/share/quorvex/prefs.json: the disk is full.");
        },
        ["only the failure notice"] = game => game.Scene.Main.noticeFailed.Visible = true,
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_drawn_stays_inside_its_control_or_card(int width, int height, string screen)
    {
        var game = Filled(width, height);
        Setups[screen](game);
        // Setups change the game's objects directly; Sync carries that to the scene, and the
        // frames lay the new texts out before they are measured.
        game.Scene.Sync();
        game.Frames(2);
        var scene = game.Scene;
        var a = scene.Arrangement;
        var scale = scene.Viewport.Scale;

        var drawn = 0;
        foreach (var row in scene.Places.Table.Rows.Where(r => r.Text is not null && r.Shown()))
        {
            var box = row.Text!.Drawn(scale);
            // An empty box means nothing of this text is drawn, so it has no place to leave and
            // does not count as drawn.
            if (box.Width <= 0)
            {
                continue;
            }
            drawn++;
            Assert.True(Inside(box, row.Within(a)), $"{a}, {screen}: {row.Name} drawn at {box} leaves {row.Within(a)}");
        }
        // Keeps the test from passing on nothing: if the rows were hidden or their texts empty,
        // the loop above would check no box at all.
        Assert.True(drawn > 10, $"only {drawn} texts were drawn");

        // A rig's code is drawn in whichever cell holds the card, so it must fit the narrowest.
        foreach (var code in scene.Texts.KindCodes)
        {
            var cell = a.CellBounds(0);
            var place = Arrangement.RigCodeBounds(cell);
            // Layout sizes are in pixels, so they are divided by the scale before being added to
            // the place, which is in scene units like the cell.
            Assert.True(place.X + code.Layout.Width / scale <= cell.Right && place.Y + code.Layout.Height / scale <= cell.Bottom, $"{a}: a kind code leaves its cell");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_stands_where_the_table_says_and_answers_the_pointer_exactly_over_its_drawn_box(int width, int height, string screen)
    {
        var game = Filled(width, height);
        Setups[screen](game);
        game.Scene.Sync();
        game.Frames(2);
        var scene = game.Scene;
        var a = scene.Arrangement;
        var layer = scene.ActiveLayer;

        foreach (var row in scene.Places.Table.Rows.Where(r => r.Get is not null))
        {
            // Exact equality, without a tolerance: a control must take its bounds from the table's
            // place for this arrangement, not compute them a second way.
            Assert.True(row.Get!() == row.At(a), $"{a}: {row.Name} stands at {row.Get!()}, not at its place {row.At(a)}");
        }
        // Only the active layer is probed, and only its shown and enabled buttons; a button under
        // an open dialog is not expected to answer.
        foreach (var button in layer.Buttons.Where(b => b.Shown && b.Enabled))
        {
            var box = button.Bounds;
            foreach (var (x, y, inside) in Probes(box))
            {
                game.PointAt(x, y);
                // Where another shown button also holds the point, the hover may belong to that
                // one, so the probe proves nothing and is skipped. A disabled button counts as
                // covering too.
                var covered = layer.Buttons.Any(b => !ReferenceEquals(b, button) && b.Shown && b.Bounds.Contains(x, y));
                if (!covered)
                {
                    // Checks both directions: a point inside must hover the button, and a point
                    // just outside must not.
                    Assert.True(inside == button.Hovered, $"{a}, {screen}: {button.Name} drawn at {box} {(inside ? "ignores" : "answers")} the pointer at ({x}, {y})");
                }
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 675)]
    public void A_wallet_and_e_mail_too_long_for_the_card_end_in_an_ellipsis_and_every_withdrawal_line_keeps_its_place(int width, int height)
    {
        var game = Filled(width, height);
        LongDetailsAndWithdrawals(game);
        game.Scene.Sync();
        game.Frames(2);
        var scene = game.Scene;
        var texts = scene.Texts;
        Assert.All(Enumerable.Range(0, scene.Main.withdrawalLines.Length), row => Assert.True(scene.Places.WithdrawalShown(row), $"{scene.Arrangement}: withdrawal line {row + 1} has no room"));
        Assert.True(texts.ProfileWallet.Layout.Ellipsised && texts.ProfileEmail.Layout.Ellipsised, "a long value is cut without an ellipsis");
        // LastLine is an index from zero, so with three lines it must reach 2; a smaller value
        // would mean the line carrying the ellipsis is clipped away.
        Assert.True(texts.ProfileWallet.LastLine >= texts.ProfileWallet.Layout.Lines - 1, "the wallet's ellipsis line is not drawn");
        var card = scene.Arrangement.ProfileCardBounds;
        var last = texts.WithdrawalLines[^1].Drawn(scene.Viewport.Scale);
        // The height is checked as well, since a line clipped to nothing would otherwise pass as
        // lying inside the card.
        Assert.True(last.Height > 0 && last.Bottom <= card.Bottom, $"{scene.Arrangement}: the last withdrawal line at {last} leaves the card {card}");

        // Without withdrawals the wallet has its three lines again, still cut with an ellipsis, none of them under the clip.
        foreach (var line in scene.Main.withdrawalLines)
        {
            // The wallet shares the card's room with these lines; emptying them gives it back at
            // the next layout.
            line.Text = "";
        }
        game.Frames(2);
        Assert.True(texts.ProfileWallet.Layout.Lines == 3 && texts.ProfileWallet.Layout.Ellipsised, $"{scene.Arrangement}: {texts.ProfileWallet.Layout.Lines} lines");
        // The drawn height equals the full layout height, in scene units, only when the clip cuts
        // no line.
        Assert.Equal(texts.ProfileWallet.Layout.Height / scene.Viewport.Scale, texts.ProfileWallet.Drawn(scene.Viewport.Scale).Height, 0.01);
    }

    private static void LongDetailsAndWithdrawals(SceneDriver game)
    {
        var main = game.Scene.Main;
        // Forty characters seven times make 280, cut to 256. The e-mail's 37 make 259, cut to 242,
        // and the 12 of its domain bring it to 254. With fewer repeats the ranges would throw.
        main.Wallet1.Text = string.Concat(Enumerable.Repeat("TXa9bQ2cR3dS4eT5fU6gV7hW8iX9jY0kZ1mN2pQ3", 7))[..256];
        main.Email1.Text = string.Concat(Enumerable.Repeat("maximiliana.wolfeschlegelsteinhausen.", 7))[..242] + "@example.com";
        game.Scene.ShowArea(Area.Profile);
        for (var i = 0; i < main.withdrawalLines.Length; i++)
        {
            main.withdrawalLines[i].Text = $"Jan {i + 1}, 2027 · 150 TRX · TXID #{i}11111111111111111 · Waiting";
        }
        main.withdrawalsEarlier.Text = "and 4 earlier";
    }

    [Fact]
    public void A_text_that_changes_width_moves_to_keep_its_anchor_and_the_parts_beside_it_follow()
    {
        var game = Filled(540, 960);
        var scene = game.Scene;
        game.Click(scene.Nav[(int)Area.Shop]);
        var scale = scene.Viewport.Scale;
        var count = scene.Texts.MinerCounts[0];
        // Read before the count grows, as the starting point for the comparison below.
        var coins = scene.Places.CoinsChip.Bounds;

        // The game writes both labels from the saved counts on its next frame.
        scene.Engine.Prefs.SetWhole(MinerKinds.M1.CountKey, 123456);
        game.Frame();

        // The label is anchored at its right edge, so six digits must extend it to the left and
        // leave that edge in place, to two decimals.
        Assert.Equal(count.Place.Right, count.Drawn(scale).Right, 2);
        // The longer count widens the miners chip, which pushes the coins chip to the right; the
        // next check makes sure its text moved along.
        Assert.True(scene.Places.CoinsChip.Bounds.X > coins.X, "the coins chip stayed where the shorter miners chip ended");
        Assert.Equal(Arrangement.ChipTextBounds(scene.Places.CoinsChip.Bounds).X, scene.Texts.Coins.X, 2);
    }

    [Fact]
    public void The_table_lists_each_layers_controls_once_in_reading_order_with_the_fields_in_tab_order()
    {
        var scene = new SceneDriver().Frame().Scene;
        foreach (var layer in scene.Layers)
        {
            var order = scene.Places.Table.ReadingOrder(layer).ToArray();
            SceneObject[] controls = [.. layer.Buttons, .. layer.Fields];
            // Equal lengths, together with each control found exactly once, also rule out a row
            // that belongs to no control of the layer. Identity is compared, not equality, so two
            // alike controls cannot stand in for each other.
            Assert.Equal(controls.Length, order.Length);
            Assert.True(controls.All(c => order.Count(o => ReferenceEquals(o, c)) == 1), $"{layer}: a control is missing from the table or listed twice");
            Assert.Equal(layer.Fields, order.OfType<TextField>());
        }
        Assert.Equal([scene.NameField, scene.EmailField, scene.WalletField, scene.Register, scene.CloseSignIn], scene.Places.Table.ReadingOrder(scene.SignInLayer));
    }

    /// <summary>Points just inside each edge of a box and just outside it.</summary>
    private static IEnumerable<(float X, float Y, bool Inside)> Probes(Rect box)
    {
        // A quarter of a unit, so a box from 10 to 50 is probed at 10.25 and 49.75 inside, and at
        // 9.75 and 50.25 outside. The edge itself is left untested.
        const float d = 0.25f;
        yield return (box.X + d, box.Y + d, true);
        yield return (box.Right - d, box.Bottom - d, true);
        yield return (box.X - d, box.CenterY, false);
        yield return (box.Right + d, box.CenterY, false);
        yield return (box.CenterX, box.Y - d, false);
        yield return (box.CenterX, box.Bottom + d, false);
    }

    /// <summary>A signed-in player with long details, laid out with the real fonts at the window's size.</summary>
    private static SceneDriver Filled(int width, int height)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(SavedKeys.IsRules, 1);
        prefs.SetInt(SavedKeys.IsRegister, 1);
        prefs.SetString(SavedKeys.Name, LongName);
        prefs.SetString(SavedKeys.Email, "maximiliana.wolfeschlegelsteinhausen@example.com");
        prefs.SetString(SavedKeys.Wallet, LongWallet);
        var game = new SceneDriver(prefs, metrics: SceneFonts.Real());
        // The size is set before the first frame, so the scene is laid out in the wanted
        // arrangement from the start; the second frame lays out the texts written in between.
        game.Devices.Size = (width, height);
        game.Frame();
        var main = game.Scene.Main;
        main.Curs1.Text = "Price $ 0.287412345678 at 15:07 from the market";
        main.wdName.Text = LongName;
        main.wdWallet.Text = LongWallet;
        main.wdTXID.Text = "TXID-2024-02-05-15-07-000123456789";
        return game.Frame();
    }

    private static void FillBoard(SceneDriver game)
    {
        var scene = game.Scene.Engine.Scene;
        // Ends only because each new card takes one empty cell. The cards are made from the
        // template directly, so no purchase or coins are needed.
        while (scene.CellCards.IndexOf((Card?)null) >= 0)
        {
            scene.TemplateOf(MinerKinds.M7.Number).Instantiate(default);
        }
        game.Scene.Sync();
    }

    /// <summary>
    /// Reflection can call the property's setter even when it is not public, so the message can be
    /// shown without making a save fail.
    /// </summary>
    private static void SetSaveProblem(GameScene scene, string problem) =>
        typeof(GameScene).GetProperty(nameof(GameScene.SaveProblem), BindingFlags.Public | BindingFlags.Instance)!.SetValue(scene, problem);

    /// <summary>
    /// The hundredth of a unit absorbs float rounding: against a right edge of 100, 100.005 is
    /// inside and 100.02 is not. Touching edges count as inside.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;
}
