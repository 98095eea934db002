/*
 * Checks that changes to what the scene draws raise the revisions on its root, and that the loop
 * at rest draws exactly when they do. The setter tests work on a scene from Settled: they note
 * both revisions, make a change and compare. A reflection test checks that the game's labels and
 * panels hang in the tree at all, since a change outside it would not reach the root. The last
 * tests bring the whole loop to rest through Resting and count the renderer's frames around a
 * single change.
 */
using System.Reflection;
using app;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Loop;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The picture's two revisions, raised by the setters of what the scene draws: the tree's, which the loop compares to
/// decide whether to draw at rest, and the still one, which the Mine tab's kept picture compares.
/// </summary>
public sealed class RevisionTests
{
    /// <summary>
    /// Still tells whether StillRevision must move too; false means it must stay put. Each change
    /// has to differ from what Settled leaves behind, because setting an equal value marks nothing.
    /// The two unreachable lines are therefore flipped rather than set. Scrolling the rules, moving
    /// the caret and taking a card away rely on the long text, the filled name and the card made
    /// there.
    /// </summary>
    private static readonly Dictionary<string, (Action<GameScene> Change, bool Still)> Changes = new()
    {
        ["the price label's text"] = (s => s.Main.Curs1.Text = "Price $ 0.31", true),
        ["the greeting's text"] = (s => s.Main.Welcome.Text = "Good evening", true),
        ["the miners chip's text"] = (s => s.Main.mineron.Text = "3 miners", true),
        ["the balance's text (drawn over the kept picture)"] = (s => s.Main.Balance1.Text = "1.5", false),
        ["a receipt row's text"] = (s => s.Main.wdTXID.Text = "tx 42", false),
        ["a bottom-bar caption"] = (s => s.Nav[1].Caption = "Store", true),
        ["a dialog control's caption"] = (s => s.Register.Caption = "Sign up", false),
        ["a notice's visibility"] = (s => s.Main.noticeSuccess.Visible = true, false),
        ["the rules' unreachable line shown or hidden"] = (s => s.Main.rulesUnreachable.Visible = !s.Main.rulesUnreachable.Visible, false),
        ["the withdrawal information's unreachable line shown or hidden"] = (s => s.Main.wdInfoUnreachable.Visible = !s.Main.wdInfoUnreachable.Visible, false),
        ["a withdrawal's line"] = (s => s.Main.withdrawalLines[0].Text = "150 TRX · TXID #1 · Refused: no.", false),
        ["the Sign in control's visibility"] = (s => s.SignInOpen.Visible = false, true),
        ["the area shown"] = (s => s.ShowArea(Area.Shop), true),
        ["hover on a bottom-bar control"] = (s => s.Nav[2].PointerMoved(true), false),
        ["a press on a bottom-bar control"] = (s => s.Nav[2].PointerDown(), false),
        ["a control's look"] = (s => s.Quit.Look = ButtonLook.Secondary, false),
        ["a control looking unavailable"] = (s => s.MinerOffers[0].Buy.Unavailable = true, false),
        ["a control's place"] = (s => s.Withdraw.Bounds = s.Withdraw.Bounds.Offset(0, 4), false),
        ["the keyboard's focus"] = (s => s.SetFocus(s.AmountField), false),
        ["a field's text"] = (s => s.AmountField.Text = "150", false),
        ["a field's caret"] = (s => s.NameField.MoveTo(0), false),
        ["a field's placeholder"] = (s => s.EmailField.Placeholder = "name@example.org", false),
        ["a scroll area's offset"] = (s => s.RulesScroll.ScrollBy(48), false),
        ["a card placed on the board"] = (s => s.Engine.Scene.TemplateOf(MinerKinds.M3.Number).Instantiate(default), true),
        ["a card taken off the board"] = (s => s.Engine.Scene.Destroy(s.Engine.Scene.Cards[0]), true),
    };

    /// <summary>
    /// The theory passes only the names, plain strings that a test runner can list, and looks the
    /// delegate up again in the dictionary.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    /// <summary>A scene with long rules (so they scroll), a filled name field and one card, its first frames run.</summary>
    private static SceneDriver Settled()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(SavedKeys.IsRules, 1);
        // These two values together put one card on the board, which the change that takes a card
        // off needs.
        prefs.SetFloat("zan1", MinerKinds.M2.SlotCode);
        prefs.SetWhole("m2", 1);
        var game = new SceneDriver(prefs).Answered();
        game.Scene.Main.readfirst.Text = string.Join('\n', Enumerable.Repeat("A line of the rules.", 200));
        game.Scene.NameField.Text = "Ann Example";
        // Lets the frames absorb the changes made above before a test notes its starting
        // revisions.
        return game.Frames(2);
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Each_kind_of_setter_marks_the_picture_and_what_the_still_picture_shows_marks_it_too(string name)
    {
        var game = Settled();
        var root = game.Scene.Root;
        var (revision, still) = (root.Revision, root.StillRevision);
        var (change, inStill) = Changes[name];

        change(game.Scene);

        // One change may mark the tree several times, so the revision only has to grow, not grow
        // by one.
        Assert.True(root.Revision > revision, $"{name} did not mark the picture changed");
        // Fails in both directions: when the still picture misses a change it shows, and when it
        // is marked for one drawn over it.
        Assert.Equal(inStill, root.StillRevision > still);
    }

    [Fact]
    public void A_value_set_again_unchanged_marks_nothing_and_neither_does_a_still_frame()
    {
        var game = Settled();
        var root = game.Scene.Root;
        var (revision, still) = (root.Revision, root.StillRevision);

        // Each of these repeats the present state: the same texts, a panel already visible and a
        // control the pointer is not on.
        game.Scene.Main.Curs1.Text = game.Scene.Main.Curs1.Text;
        game.Scene.Nav[1].Caption = game.Scene.Nav[1].Caption;
        game.Scene.MinePanel.Visible = true;
        game.Scene.Nav[2].PointerMoved(false);
        game.Frames(3);

        Assert.Equal((revision, still), (root.Revision, root.StillRevision));
    }

    [Fact]
    public void Every_label_and_panel_the_game_writes_has_its_place_in_the_tree()
    {
        var game = new SceneDriver();
        var scene = game.Scene;
        object[] owners = [scene.Main, scene.Shop];
        foreach (var owner in owners)
        {
            // Looks at public instance fields whose own value is a Label or a Panel; null fields
            // and arrays of labels do not match the pattern.
            foreach (var field in owner.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.GetValue(owner) is SceneObject node and (Label or Panel))
                {
                    // Top climbs to the uppermost ancestor, so a node outside the tree ends
                    // somewhere other than Root.
                    Assert.True(ReferenceEquals(node.Top, scene.Root), $"{owner.GetType().Name}.{field.Name} is not in the scene's tree, so its changes would not be drawn");
                }
            }
        }
    }

    [Fact]
    public void At_rest_a_new_price_draws_a_frame_and_redraws_the_kept_picture()
    {
        var game = Resting(new SceneDriver(RulesRead()));
        var drawn = game.Renderer.Drawn;
        var still = game.Scene.Root.StillRevision;

        game.Scene.Main.Curs1.Text = "Price $ 0.2874";
        // No input comes with this frame, so the new text alone must make the loop draw.
        game.Loop.Frame();

        Assert.Equal(drawn + 1, game.Renderer.Drawn);
        Assert.True(game.Scene.Root.StillRevision > still);
    }

    [Fact]
    public void At_rest_a_save_that_fails_shows_its_banner_in_the_next_frame_and_takes_it_away_once_a_save_lands()
    {
        using var folder = new TempFolder();
        var prefs = PreferenceStore.Open(folder.File("prefs.json"));
        prefs.SetInt(SavedKeys.IsRules, 1);
        // The first save must land so that the file exists and the scene comes to rest without a
        // banner.
        Assert.True(prefs.Save());
        var game = Resting(new SceneDriver(prefs));
        var drawn = game.Renderer.Drawn;

        // A folder where the save's file should be: the rename over it fails, as on a full disk.
        File.Delete(folder.File("prefs.json"));
        Directory.CreateDirectory(folder.File("prefs.json"));
        prefs.SetInt(SavedKeys.IsRules, 1);
        prefs.SetWhole(SavedKeys.Balance, Trx.Units(2));
        // Save reports the failure by its result and does not throw, so the game carries on and
        // can show the banner.
        Assert.False(prefs.Save());
        game.Loop.Frame();

        Assert.NotNull(game.Scene.SaveProblem);
        Assert.Equal(drawn + 1, game.Renderer.Drawn);

        // With the folder gone the name is free again, and the same store can save without being
        // reopened.
        Directory.Delete(folder.File("prefs.json"));
        Assert.True(prefs.Save());
        game.Loop.Frame();

        Assert.Null(game.Scene.SaveProblem);
        // Two frames since the rest began: one to show the banner and one to take it away.
        Assert.Equal(drawn + 2, game.Renderer.Drawn);
    }

    private static PreferenceStore RulesRead()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(SavedKeys.IsRules, 1);
        return prefs;
    }

    /// <summary>Runs the loop with its own waits until it has rested a while and drawn its resting frame.</summary>
    private static SceneDriver Resting(SceneDriver game)
    {
        game.Loop.Frame();
        game.RequestsLanded();
        // Waits and frames alternate as in the real loop. Running two seconds past the idle limit
        // leaves time for the resting frame to be drawn, so a test's count of drawn frames starts
        // from a steady value.
        while (game.Clock.Now < FramePacer.IdleAfter + 2)
        {
            game.Loop.WaitForNextFrame();
            game.Loop.Frame();
        }
        // Guards the tests that use this: if something kept the loop awake, their frame counts
        // would prove nothing.
        Assert.True(game.Loop.Idle);
        return game;
    }
}
