/*
 * Plays one new player's session through the real window, from the rules and registration through
 * purchases and a withdrawal to quitting, then opens the saved preferences again to check what was
 * kept. The steps form a chain: each needs the screen, registration or coins left by those before
 * it, so they cannot be reordered freely. Input goes through WindowHost's script, and the checks
 * read game state on the window's thread. Until is used where a result arrives later, a plain
 * assertion where it must already be there.
 */
using app;
using Quorvex.Desktop.Scene;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private const string Wallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE";

    [WindowFact]
    public async Task A_new_player_plays_the_whole_road_in_the_window()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var window = await WindowHost.Open(data.Path, server.Settings, nameof(A_new_player_plays_the_whole_road_in_the_window));
        await using (window)
        {
            await window.Step("rules-arrive", () => window.Until(g => g.Main.readfirst.Text == CannedServices.RulesText && g.Main.Curs1.Text.StartsWith("Price $ 0.2874 @ ", StringComparison.Ordinal)));

            await window.Step("accept-the-rules", async () =>
            {
                await window.Click(s => s.AcceptRules);
                Assert.False(await window.Read(g => g.Main.RulesBox.Visible));
            });

            await window.Step("open-sign-in", async () =>
            {
                await window.Click(s => s.SignInOpen);
                Assert.True(await window.Read(g => g.Main.CanvasLogin.Visible && !g.Main.HandsOn.Visible));
            });

            await window.Step("type-and-paste", async () =>
            {
                // Only the first field is clicked; Tab must then move from name to email to wallet
                // for the final comparison to hold.
                await window.Click(s => s.NameField.Bounds);
                await window.Type("Σοφία Петрова");
                await window.Key(UiKey.Tab);
                await window.Type("sofia@example.org");
                // The copied text ends in a line break, and the field is expected to hold the
                // wallet without it. The 0 is returned only because Read needs a result.
                await window.Read(g => { g.Scene.Clipboard.SetText(Wallet + "\n"); return 0; });
                await window.Key(UiKey.Tab);
                await window.Key(UiKey.V, ctrl: true);
                Assert.Equal(("Σοφία Петрова", "sofia@example.org", Wallet), await window.Read(g => (g.Main.NameID.Text, g.Main.EmailID.Text, g.Main.WalletID.Text)));
            });

            await window.Step("register", async () =>
            {
                await window.Click(s => s.Register);
                await window.Until(g => !g.Main.CanvasLogin.Visible);
                Assert.Equal(("Welcome back,", "Σοφία Петрова", "Hello, Σοφία Петрова!"), await window.Read(g => (g.Main.Welcome.Text, g.Main.Name1.Text, g.Main.Xsuccess.Text)));
            });

            await window.Step("buy-an-M3", async () =>
            {
                await window.Click(s => s.Nav[(int)Area.Shop]);
                // The index counts from 0 and the card's kind from 1, so entry 2 is the M3 and
                // shows up as kind 3 on the board.
                await window.Click(s => s.BuyMiner[2]);
                Assert.Equal("Quorvex M3", await window.Read(g => g.Shop.oTitle.Text));
                await window.Click(s => s.OrderDone);
            });

            await window.Step("see-its-card-on-the-board", async () =>
            {
                await window.Click(s => s.Nav[(int)Area.Mine]);
                Assert.Equal(3, await window.Read(g => g.Engine.Scene.CellCards[0]?.Kind));
            });

            await window.Step("buy-a-coin-pack", async () =>
            {
                await window.Click(s => s.Nav[(int)Area.Shop]);
                await window.Click(s => s.CoinsTab);
                // Three packs of 50 make 150, enough for the withdrawal of 120 that follows. Each
                // order is closed before the next purchase.
                for (var i = 0; i < 3; i++)
                {
                    await window.Click(s => s.BuyCoin[6]);
                    Assert.Equal("+ 50 TRX", await window.Read(g => g.Shop.oTitle.Text));
                    await window.Click(s => s.OrderDone);
                }
                Assert.Equal(150, await window.Read(g => g.Engine.Prefs.GetWhole("coin")));
            });

            await window.Step("withdraw", async () =>
            {
                await window.Click(s => s.Nav[(int)Area.Withdraw]);
                await window.Click(s => s.AmountField.Bounds);
                await window.Type("120");
                await window.Key(UiKey.Enter);
                await window.Until(g => g.Main.wdSuccess.Visible);
                // The receipt alone does not prove that the mail request reached the server, so
                // that is awaited separately.
                await window.Until(_ => server.Targets.Contains(CannedServices.MailPath));
            });

            await window.Step("read-the-receipt", async () =>
            {
                // Read in one call, so the four texts belong to the same moment between two
                // frames.
                var receipt = await window.Read(g => (g.Main.wdAmount.Text, g.Main.wdName.Text, g.Main.wdWallet.Text, g.Main.wdTXID.Text));
                Assert.Equal(("120 TRX", "Σοφία Петрова", Wallet), (receipt.Item1, receipt.Item2, receipt.Item3));
                // Only the form of the number is checked, not its value.
                Assert.Matches("^TXID #[0-9]{18}$", receipt.Item4);
                await window.Click(s => s.ReceiptDone);
                Assert.False(await window.Read(g => g.Main.wdSuccess.Visible));
            });

            await window.Step("escape-once", async () =>
            {
                await window.Key(UiKey.Escape);
                // The first Escape is only counted, and the window stays open.
                Assert.Equal(1, await window.Read(g => g.Main.clicks));
            });
            // The second Escape must end the game by itself, before disposal asks the window to
            // stop.
            await window.Key(UiKey.Escape);
            await window.Exited.WaitAsync(TimeSpan.FromSeconds(10));
        }

        // The next start finds everything as the player left it.
        var next = new SceneDriver(PreferenceStore.Open(Path.Combine(data.Path, "prefs.json"))).Frame();
        Assert.Equal("Σοφία Петрова", next.Scene.Main.Name1.Text);
        Assert.False(next.Scene.Main.RulesBox.Visible);
        Assert.False(next.Scene.Main.HandsOn.Visible);
        Assert.Equal(3, next.Game.Engine.Scene.CellCards[0]?.Kind);
        // 150 bought less 120 withdrawn leaves 30, and the saved balance may be up to 10000 units
        // above that.
        Assert.InRange(next.Game.Engine.Prefs.GetWhole("balbit"), Trx.Units(30), Trx.Units(30) + 10000);
    }
}
