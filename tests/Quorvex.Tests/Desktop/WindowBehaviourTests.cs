/*
 * Runs the game in a real window and checks what depends on one: resizing, input mapped through
 * the viewport, the idle rate, and reuse of a kept picture between frames. The tests run outside
 * the window's thread, so raylib calls go through OnWindowThread, state comes back through Read,
 * and Until waits for changes that take some frames to arrive. Preferences that must hold from the
 * start are saved to the data folder before WindowHost.Open. The picture tests capture a region
 * drawn whole and again with keeping on, then compare the two.
 */
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using app;
using Quorvex.Scenes;
using Quorvex.Storage;
using Raylib_cs;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// Shares its collection with the other window tests, and xUnit runs the tests of one collection
/// one after another, so their windows do not compete for focus and input.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowBehaviourTests
{
    [WindowFact]
    public async Task A_resized_window_keeps_the_screen_whole_and_goes_idle_until_the_next_input()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        await using var window = await WindowHost.Open(data.Path, server.Settings, nameof(A_resized_window_keeps_the_screen_whole_and_goes_idle_until_the_next_input));

        await window.Step("wide-window", async () =>
        {
            await window.OnWindowThread(() =>
            {
                Raylib.SetWindowSize(900, 500);
                return 0;
            });
            // The new size takes effect some frames later, so the viewport is awaited before it is
            // checked. At 900 x 500 the scale is 500 / 630, about 0.79, which leaves a 6 px bar on
            // the left.
            await window.Until(_ => window.Viewport == Viewport.Fit(900, 500));
            // Wide and short: the landscape screen, its height filling the window.
            Assert.Equal((Arrangement.Landscape, 500f / 630, 6f), (window.Viewport.Arrangement, window.Viewport.Scale, window.Viewport.OffsetX));
        });

        await window.Step("clicks-land-through-the-bars", async () =>
        {
            // Targets are given in scene coordinates, so each click lands only if scale and bar
            // offset are both applied. The rules box has to go first, as it covers the controls
            // behind it.
            await window.Click(s => s.AcceptRules);
            await window.Click(s => s.Nav[(int)Area.Withdraw]);
            await window.Click(s => s.AmountField.Bounds);
            await window.Type("12345");
            Assert.Equal((Area.Withdraw, "12345"), await window.Read(g => (g.Scene.Area, g.Main.amount.Text)));
        });

        await window.Step("caret-placed-by-click", async () =>
        {
            // Typing left the caret after the fifth digit. A click left of the first digit brings
            // it to 0, which also gives the End key below something to change.
            await window.Click(s => s.AmountField.Bounds, dx: Arrangement.Margin - 10);
            Assert.Equal(0, await window.Read(g => g.Scene.AmountField.Editor.Caret));
        });

        // Three quiet seconds bring the idle rate (whenever the window's own clock says they have passed); the first
        // key ends it.
        await window.Until(_ => window.Idle);
        await window.Key(UiKey.End);
        Assert.False(window.Idle);
        // The key that ends the idle rate must also do its own work: End takes the caret from 0 to
        // 5.
        Assert.Equal(5, await window.Read(g => g.Scene.AmountField.Editor.Caret));
    }

    [WindowFact]
    public async Task Resizing_portrait_to_landscape_and_back_keeps_the_open_sign_in_form_its_text_and_caret()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var prefs = PreferenceStore.Open(Path.Combine(data.Path, "prefs.json"));
        // With the rules already accepted, no box covers the sign-in control.
        prefs.SetInt(SavedKeys.IsRules, 1);
        Assert.True(prefs.Save());
        await using var window = await WindowHost.Open(data.Path, server.Settings, nameof(Resizing_portrait_to_landscape_and_back_keeps_the_open_sign_in_form_its_text_and_caret));

        // Resizes, waits for the matching viewport and then checks the whole form. The first call
        // passes formOpen as false because the form is not open yet.
        async Task Resize(int width, int height, bool landscape, bool formOpen = true)
        {
            await window.OnWindowThread(() =>
            {
                Raylib.SetWindowSize(width, height);
                return 0;
            });
            await window.Until(_ => window.Viewport == Viewport.Fit(width, height));
            Assert.Equal(landscape, window.Viewport.Arrangement.IsLandscape);
            if (!formOpen)
            {
                return;
            }
            // One Read fetches all the values together, so they describe the same moment.
            var (layer, focus, name, email, caret, bounds) = await window.Read(g =>
                (g.Scene.ActiveLayer, g.Scene.Focus, g.Main.NameID.Text, g.Main.EmailID.Text, g.Scene.EmailField.Editor.Caret, g.Scene.EmailField.Bounds));
            Assert.Equal(("SignIn", "EmailID", "Zoë Example", "zoe@example.com", 3), (layer.Name, focus?.Name, name, email, caret));
            // The field has to move to the place that the new arrangement gives it, not just keep
            // its text.
            Assert.Equal(window.Viewport.Arrangement.EmailFieldBounds, bounds);
        }

        await window.Step("portrait-sign-in-typed", async () =>
        {
            await Resize(432, 768, landscape: false, formOpen: false);
            await window.Click(s => s.SignInOpen);
            await window.Type("Zoë Example");
            await window.Key(UiKey.Tab);
            await window.Type("zoe@example.com");
            await window.Key(UiKey.Home);
            // The string serves as a counter: three presses of Right from Home put the caret at 3,
            // just before the @.
            foreach (var _ in "zoe")
            {
                await window.Key(UiKey.Right);
            }
            // The size stays the same here; this call checks the form once before the arrangement
            // changes.
            await Resize(432, 768, landscape: false);
        });
        await window.Step("landscape", () => Resize(1200, 675, landscape: true));
        await window.Step("portrait-again", () => Resize(432, 768, landscape: false));

        // The caret is where it was: what is typed next lands there.
        await window.Type("!");
        Assert.Equal("zoe!@example.com", await window.Read(g => g.Main.EmailID.Text));
    }

    [WindowTheory]
    [InlineData(0, 0)]
    [InlineData(405, 720)]
    public async Task The_mine_tab_at_rest_is_copied_from_a_kept_picture_that_shows_what_a_whole_frame_shows(int width, int height)
    {
        // A width of 0 leaves the window at its opening size, which must give the landscape
        // arrangement; 405 x 720 gives portrait.
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var prefs = PreferenceStore.Open(Path.Combine(data.Path, "prefs.json"));
        prefs.SetInt(SavedKeys.IsRules, 1);
        prefs.SetInt(SavedKeys.IsRegister, 1);
        prefs.SetString(SavedKeys.Name, "Ann Example");
        Assert.True(prefs.Save());
        await using var window = await WindowHost.Open(data.Path, server.Settings, nameof(The_mine_tab_at_rest_is_copied_from_a_kept_picture_that_shows_what_a_whole_frame_shows) + width);
        // The window as it opens on the test screen (landscape), or resized to a portrait shape.
        if (width > 0)
        {
            await window.OnWindowThread(() =>
            {
                Raylib.SetWindowSize(width, height);
                return 0;
            });
            await window.Until(_ => window.Viewport == Viewport.Fit(width, height));
        }
        // The price arrives from the canned service after the window opens. Waiting for it keeps a
        // late change out of the captures.
        await window.Until(g => g.Main.Curs1.Text.StartsWith("Price $ 0.2874", StringComparison.Ordinal));
        var a = await window.Read(g => g.Scene.Arrangement);
        Assert.Equal(width == 0, a.IsLandscape);
        // Above the miners chip and from the board down to the bottom bar: on an empty board nothing there moves (the
        // chip's and the bar's fans turn), so a kept and a whole frame must agree there pixel for pixel. In landscape
        // the header, and the board's column under the balance card (the shop's fans turn beside it).
        var balance = a.BalanceBounds;
        Rect[] still = a.IsLandscape
            ? [new(0, 0, a.Width, a.PanelBounds.Y), new(0, balance.Bottom, a.NavBarBounds.X, a.Height - balance.Bottom)]
            : [new(0, 0, a.Width, balance.Bottom - 46), new(0, balance.Bottom, a.Width, a.NavBarBounds.Y - balance.Bottom)];
        const string LongName = "Zeno Quist-Halvorsen";

        // The reference comes first: with keeping off the frame is drawn whole, which
        // LastFrameKept being false confirms.
        await window.OnFrames(f => f.KeepsStill = false);
        var whole = await window.Capture(g => g.Main.Name1.Text = LongName, still);
        Assert.False(await window.OnFrames(f => f.LastFrameKept));

        await window.OnFrames(f => f.KeepsStill = true);
        // Keeping is now on, and the name changes to the short one and back to the long one. A
        // picture that was not renewed after a change would still show the wrong name.
        var first = await window.Capture(g => g.Main.Name1.Text = "Ann Example", still);
        Assert.True(await window.OnFrames(f => f.LastFrameKept));
        var renamed = await window.Capture(g => g.Main.Name1.Text = LongName, still);
        Assert.True(await window.OnFrames(f => f.LastFrameKept));

        // Without this check, regions that miss the name would make the equality below pass for
        // nothing.
        Assert.NotEqual(first, renamed);
        Assert.Equal(whole, renamed);
    }

    [WindowFact]
    public async Task A_pointer_resting_on_a_bottom_bar_control_is_drawn_over_the_kept_picture_as_a_whole_frame_draws_it()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var prefs = PreferenceStore.Open(Path.Combine(data.Path, "prefs.json"));
        prefs.SetInt(SavedKeys.IsRules, 1);
        Assert.True(prefs.Save());
        await using var window = await WindowHost.Open(data.Path, server.Settings, nameof(A_pointer_resting_on_a_bottom_bar_control_is_drawn_over_the_kept_picture_as_a_whole_frame_draws_it));
        await window.Until(g => g.Main.Curs1.Text.StartsWith("Price $ 0.2874", StringComparison.Ordinal));

        var shop = await window.Read(g => g.Scene.Nav[(int)Area.Shop].Bounds);
        await window.PointAt(_ => shop);
        // Hover is worked out by the running game after the pointer moves, so both captures must
        // wait for it.
        await window.Until(g => g.Scene.Nav[(int)Area.Shop].Hovered);
        // A second control without the pointer on it, compared as well, so that a highlight drawn
        // in the wrong place would show.
        var away = await window.Read(g => g.Scene.Nav[(int)Area.Withdraw].Bounds);

        await window.OnFrames(f => f.KeepsStill = false);
        // The greeting differs between the two captures so that each has a change to draw, but it
        // lies outside the two compared rectangles.
        var whole = await window.Capture(g => g.Main.Welcome.Text = "Good evening,", shop, away);
        Assert.False(await window.OnFrames(f => f.LastFrameKept));

        await window.OnFrames(f => f.KeepsStill = true);
        var kept = await window.Capture(g => g.Main.Welcome.Text = "Good evening!", shop, away);
        Assert.True(await window.OnFrames(f => f.LastFrameKept));
        // If the hover had been lost, the comparison would no longer cover the highlighted
        // control.
        Assert.True(await window.Read(g => g.Scene.Nav[(int)Area.Shop].Hovered));

        Assert.Equal(whole, kept);
    }
}
