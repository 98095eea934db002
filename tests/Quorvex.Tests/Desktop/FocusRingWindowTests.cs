/*
 * Follows the keyboard's focus ring through one window session: onto a shop button, into the order
 * dialog, back to the main layer, through a resize to portrait, and away on a click. The steps
 * build on each other, since each starts from the focus the one before left. The ring's drawing is
 * proved by comparing pixels before and after, the rest by reading the scene's state.
 */
using app;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

/// <summary>The keyboard's ring as the window draws it, in both arrangements and over a dialog.</summary>
[Collection(WindowCollection.Name)]
public sealed class FocusRingWindowTests
{
    [WindowFact]
    public async Task The_ring_is_drawn_around_the_control_the_keyboard_stands_on_and_goes_with_the_pointer()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var prefs = PreferenceStore.Open(data.File("prefs.json"));
        // With the rules marked as accepted beforehand, the session starts on the main layer.
        prefs.SetInt(SavedKeys.IsRules, 1);
        Assert.True(prefs.Save());
        var window = await WindowHost.Open(data.Path, server.Settings, nameof(The_ring_is_drawn_around_the_control_the_keyboard_stands_on_and_goes_with_the_pointer), new Quorvex.Desktop.Platform.WindowOptions { Width = 1200, Height = 675 });
        await using (window)
        {
            // A landscape window: the shop beside the board, its second Get.
            await window.Until(_ => window.Viewport == Viewport.Fit(1200, 675));
            var get = await window.Read(g => g.Scene.BuyMiner[1].Bounds);
            // Eight units more on each side, so the capture takes in a ring drawn outside the
            // button's bounds.
            var around = new Rect(get.X - 8, get.Y - 8, get.Width + 16, get.Height + 16);
            // Has to be captured before the first key press, while no ring is shown.
            var plain = await window.Capture(_ => { }, around);
            await window.Step("ring-on-get", async () =>
            {
                await window.Key(UiKey.Tab);
                // Bounded at 30 further Tabs, so a button that is never reached fails the
                // assertion below instead of looping forever.
                for (var i = 0; i < 30 && !await window.Read(g => ReferenceEquals(g.Scene.KeyFocus, g.Scene.BuyMiner[0])); i++)
                {
                    await window.Key(UiKey.Tab);
                }
                await window.Key(UiKey.Down);
                Assert.True(await window.Read(g => g.Scene.BuyMiner[1].Focused && g.Scene.FocusRingShown));
            });
            var ringed = await window.Capture(_ => { }, around);
            Assert.False(plain.AsSpan().SequenceEqual(ringed), "the ring changed no pixel round the control");

            await window.Step("ring-in-the-order-dialog", async () =>
            {
                await window.Key(UiKey.Enter);
                await window.Until(g => ReferenceEquals(g.Scene.ActiveLayer, g.Scene.OrderLayer));
                await window.Key(UiKey.Tab);
                Assert.True(await window.Read(g => ReferenceEquals(g.Scene.KeyFocus, g.Scene.OrderDone)));
            });
            // Space presses the focused Done button, which closes the dialog.
            await window.Key(UiKey.Space);
            await window.Until(g => ReferenceEquals(g.Scene.ActiveLayer, g.Scene.MainLayer));
            await window.Step("portrait-keeps-the-focus", async () =>
            {
                await window.OnWindowThread(() =>
                {
                    // The window belongs to its own thread, so the resize runs there; the 0 only
                    // gives the call a result to return.
                    Raylib_cs.Raylib.SetWindowSize(540, 720);
                    return 0;
                });
                await window.Until(_ => window.Viewport == Viewport.Fit(540, 720));
                Assert.True(await window.Read(g => ReferenceEquals(g.Scene.KeyFocus, g.Scene.BuyMiner[1]) && g.Scene.FocusRingShown));
            });
            await window.Click(s => s.Nav[(int)Area.Profile]);
            Assert.False(await window.Read(g => g.Scene.FocusRingShown));
        }
    }
}
