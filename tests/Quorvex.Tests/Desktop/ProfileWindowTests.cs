/*
 * Runs the profile card in a real window over a saved state that each test writes itself. The
 * canned services start first and prefs.json is written before WindowHost.Open, so the withdrawals
 * are in place when the game loads. A local Check then resizes the window, waits for the new
 * viewport, opens the profile and reads the card, once for each arrangement in the same window.
 * Post builds the outbox entries. The window is declared last and so is disposed first, before its
 * folder and services go.
 */
using System.Globalization;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Raylib_cs;

namespace Quorvex.Tests.Desktop;

/// <summary>The profile's withdrawals in the real window, in both arrangements: one line each, cut with an ellipsis, newest first.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProfileWindowTests
{
    [WindowFact]
    public async Task The_profile_lists_the_withdrawals_newest_first_one_cut_line_each_in_both_arrangements()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        // Each repeat carries a line break and a pair of Unicode direction marks, so the note
        // tests the clean-up to one line as well as the cut.
        var note = string.Concat(Enumerable.Repeat("Looks automated\n\u202Ereversed\u202C ", 40));
        // The entries run oldest first, the reverse of the order expected on the card. With five
        // entries and three lines, the two oldest are left to the count of earlier ones.
        string[] posts =
        [
            Post("111111111111111111", 150, "refused", "\"reason\": \"Refused: field \\\"coins\\\" is longer than 32 characters.\", \"returned\": true, \"made\": \"2026-12-28T09:00:00.0000000Z\""),
            Post("222222222222222222", 100, "paid", "\"note\": \"Sent\", \"settled\": \"2026-12-30T10:00:00.0000000Z\", \"made\": \"2026-12-29T09:00:00.0000000Z\""),
            Post("333333333333333333", 200, "rejected", "\"note\": " + System.Text.Json.JsonSerializer.Serialize(note) + ", \"returned\": true, \"made\": \"2026-12-31T09:00:00.0000000Z\""),
            Post("444444444444444444", 150, "delivered", "\"made\": \"2027-01-01T09:00:00.0000000Z\""),
            Post("555555555555555555", 120, "delivered", "\"made\": \"2027-01-02T09:00:00.0000000Z\""),
        ];
        const string values = """
            "values": {"IsRegister": {"int": 1}, "IsRules": {"int": 1}, "balbit": {"whole": 40000000},
              "name": {"text": "Zoë Example"}, "email": {"text": "zoe@example.com"}, "wallet": {"text": "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE"}}
            """;
        await File.WriteAllTextAsync(Path.Combine(data.Path, "prefs.json"), "{\"format\": 3, " + values + ", \"outbox\": [" + string.Join(", ", posts) + "]}");
        await using var window = await WindowHost.Open(data.Path, server.Settings, nameof(The_profile_lists_the_withdrawals_newest_first_one_cut_line_each_in_both_arrangements));

        async Task Check(int width, int height, bool landscape)
        {
            // Raylib's window calls belong on the thread that owns the window; the 0 is only there
            // to give the delegate a result.
            await window.OnWindowThread(() =>
            {
                Raylib.SetWindowSize(width, height);
                return 0;
            });
            // The resize takes effect in a later frame. Without this wait the click and the
            // measurements could still meet the old arrangement.
            await window.Until(_ => window.Viewport == Viewport.Fit(width, height));
            await window.Click(s => s.Nav[(int)Area.Profile]);
            Assert.Equal(landscape, window.Viewport.Arrangement.IsLandscape);
            // The room is a logical width times the scale, because the layouts measure in pixels.
            var (lines, layouts, room, earlier, drawn) = await window.Read(g => (
                g.Main.withdrawalLines.Select(l => l.Text).ToArray(),
                g.Scene.Texts.WithdrawalLines.Select(t => (t.Layout.Lines, t.Layout.Width, t.Layout.Ellipsised)).ToArray(),
                g.Scene.Arrangement.ProfileValueWidth * window.Viewport.Scale,
                g.Main.withdrawalsEarlier.Text,
                Enumerable.Range(0, g.Main.withdrawalLines.Length).All(g.Scene.Places.WithdrawalShown)));
            Assert.True(drawn, "a line has no room on the card");
            // The parts of a line are date, amount, TXID and state, so index 2 is the TXID.
            Assert.Equal(["TXID #555555555555555555", "TXID #444444444444444444", "TXID #333333333333333333"], lines.Select(l => l.Split(" · ")[2]));
            Assert.StartsWith("Jan 2, 2027 · 120 TRX · TXID #555555555555555555 · Waiting", lines[0], StringComparison.Ordinal);
            // The line break and the direction marks between the repeats have collapsed to single
            // spaces, and the returned flag shows as "amount returned".
            Assert.StartsWith("Dec 31, 2026 · 200 TRX · TXID #333333333333333333 · Rejected, amount returned: Looks automated reversed Looks", lines[2], StringComparison.Ordinal);
            Assert.DoesNotContain('\u202E', lines[2]);
            Assert.Equal("and 2 earlier", earlier);
            Assert.All(layouts, l => Assert.Equal(1, l.Lines));
            // Half a pixel of slack absorbs rounding in the measured widths.
            Assert.All(layouts, l => Assert.True(l.Width <= room + 0.5f, $"{l.Width} > {room}"));
            Assert.True(layouts[2].Ellipsised, "the long note is not cut");
        }

        await window.Step("profile-landscape", () => Check(1200, 675, landscape: true));
        await window.Step("profile-portrait", () => Check(540, 960, landscape: false));
    }

    [WindowFact]
    public async Task A_256_character_wallet_ends_in_an_ellipsis_and_leaves_every_withdrawal_line_on_the_card_in_both_arrangements()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        // Eight copies of the 34 characters make 272, cut here to exactly 256.
        var wallet = string.Concat(Enumerable.Repeat("TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE", 8))[..256];
        // Four withdrawals of 101 to 104 TRX, one more than the card has lines, so the count of
        // earlier ones must read 1.
        string[] posts = [.. Enumerable.Range(1, 4).Select(n => Post($"{n}{n}{n}{n}{n}{n}{n}{n}{n}{n}{n}{n}{n}{n}{n}{n}{n}{n}", 100 + n, "delivered", $"\"made\": \"2027-01-0{n}T09:00:00.0000000Z\""))];
        // The JSON is full of braces, so the wallet goes in by Replace rather than interpolation.
        // The ordinal match is case-sensitive and leaves the lower-case key "wallet" alone.
        var values = """
            "values": {"IsRegister": {"int": 1}, "IsRules": {"int": 1}, "balbit": {"whole": 40000000},
              "name": {"text": "Zoë Example"}, "email": {"text": "zoe@example.com"}, "wallet": {"text": "WALLET"}}
            """.Replace("WALLET", wallet, StringComparison.Ordinal);
        await File.WriteAllTextAsync(Path.Combine(data.Path, "prefs.json"), "{\"format\": 3, " + values + ", \"outbox\": [" + string.Join(", ", posts) + "]}");
        await using var window = await WindowHost.Open(data.Path, server.Settings, nameof(A_256_character_wallet_ends_in_an_ellipsis_and_leaves_every_withdrawal_line_on_the_card_in_both_arrangements));

        // Both conditions are checked at each size: the long wallet must be cut on its own line,
        // and it must not push a withdrawal line off the card.
        async Task Check(int width, int height)
        {
            await window.OnWindowThread(() =>
            {
                Raylib.SetWindowSize(width, height);
                return 0;
            });
            await window.Until(_ => window.Viewport == Viewport.Fit(width, height));
            await window.Click(s => s.Nav[(int)Area.Profile]);
            var (shown, cut, earlier) = await window.Read(g => (
                Enumerable.Range(0, g.Main.withdrawalLines.Length).All(g.Scene.Places.WithdrawalShown),
                g.Scene.Texts.ProfileWallet.Layout.Ellipsised,
                g.Main.withdrawalsEarlier.Text));
            Assert.True(shown, "a withdrawal line has no room on the card");
            Assert.True(cut, "the wallet is cut without an ellipsis");
            Assert.Equal("and 1 earlier", earlier);
        }

        await window.Step("long-wallet-landscape", () => Check(1200, 675));
        await window.Step("long-wallet-portrait", () => Check(540, 960));
    }

    /// <summary>
    /// The rest is pasted in unescaped after a comma, so it must hold at least one complete JSON
    /// member and bring its own escaping. The TXID sits inside the miner field's text, between
    /// "TXID #" and the line break tag.
    /// </summary>
    private static string Post(string txid, int amount, string state, string rest) =>
        "{\"fields\": [{\"name\": \"coins\", \"value\": \"" + amount.ToString(CultureInfo.InvariantCulture) + " TRX\"}, {\"name\": \"miner\", \"value\": \"SN: TXID #" + txid
        + "<br>M1: 0\"}], \"state\": \"" + state + "\", " + rest + "}";
}
