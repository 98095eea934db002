using app;
using Quorvex.Contract;

namespace Quorvex.Tests.Account;

public sealed class MailPostTests
{
    /// <summary>
    /// Compared as a sequence with the raw names in the body, so two swapped fields fail even when
    /// their values are right.
    /// </summary>
    private static readonly string[] FieldOrder = [MailForm.Email.Name, MailForm.Sender.Name, MailForm.Amount.Name, MailForm.Wallet.Name, MailForm.Summary.Name];

    [Fact]
    public async Task An_accepted_request_posts_the_five_fields_in_order_with_the_summary()
    {
        await using var relay = await RecordingRelay.Start();
        var a = new ScriptedRandom(123456789);
        var b = new ScriptedRandom(987654321);
        var game = new TestGame(settings: relay.Settings, random: ScriptedRandom.Factory(a, b)).Start();
        game.SignedIn(500);
        game.Prefs.SetWhole("m1", 2);
        game.Prefs.SetWhole("m3", 1);
        game.Prefs.SetWhole(SavedKeys.Coin, 10);

        game.Withdraw("150");
        game.FramesUntil(() => game.Main.MailOutbox.Posts.Count == 0);

        var post = Assert.Single(relay.Posts);
        Assert.Equal(("POST", MailForm.Path, ""), (post.Method, post.Path, post.Query));
        Assert.StartsWith("application/x-www-form-urlencoded", post.ContentType, StringComparison.Ordinal);
        Assert.False(post.HadCookie);
        Assert.Equal(FieldOrder, post.RawNames);
        Assert.Equal(TestGame.PlayerEmail, post.Form[MailForm.Email.Name]);
        Assert.Equal(MailForm.SenderText, post.Form[MailForm.Sender.Name]);
        Assert.Equal("150 TRX", post.Form[MailForm.Amount.Name]);
        Assert.Equal(TestGame.PlayerWallet, post.Form[MailForm.Wallet.Name]);
        Assert.Equal(MailForm.SummaryStart + "123456789987654321<br>M1: 2<br>M2: 0<br>M3: 1<br>M4: 0<br>M5: 0<br>M6: 0<br>M7: 0<br>Buy: 10 coins", post.Form[MailForm.Summary.Name]);
        Assert.Equal(game.Main.wdTXID.Text, "TXID #" + post.Form[MailForm.Summary.Name][MailForm.SummaryStart.Length..][..18]);
    }

    [Fact]
    public async Task The_form_an_accepted_request_was_checked_on_is_the_one_saved_and_every_send_carries()
    {
        await using var relay = await RecordingRelay.Start();
        relay.Status = 503;
        var game = new TestGame(settings: relay.Settings, random: ScriptedRandom.Factory(new ScriptedRandom(123456789), new ScriptedRandom(987654321))).Start();
        game.SignedIn(500);
        game.Prefs.SetWhole("m2", 3);

        game.Withdraw("150");
        game.UntilRequestsEnd();
        var saved = Assert.Single(game.Prefs.Posts).Fields;
        Assert.Null(MailForm.Read(saved).Reason);

        // What the player types or buys after the request is not what the request said.
        game.Main.amount.Text = "175";
        game.Prefs.SetWhole("m2", 4);
        relay.Status = 200;
        game.Frames(301, 1.0).UntilRequestsEnd();

        Assert.Equal(2, relay.Posts.Count);
        Assert.All(relay.Posts, post =>
        {
            Assert.Equal(saved.Select(f => f.Key), post.RawNames);
            Assert.Equal(saved.Select(f => f.Value), post.Form.Values);
        });
        Assert.Equal("150 TRX", relay.Posts[1].Form[MailForm.Amount.Name]);
        Assert.Contains("<br>M2: 3<br>", relay.Posts[1].Form[MailForm.Summary.Name], StringComparison.Ordinal);
    }

    /// <summary>
    /// A bare ampersand or equals sign would split the form body, and the literal %20 and plus
    /// would change if they were decoded once too often.
    /// </summary>
    [Theory]
    [InlineData("first last@example.com", "T wallet & co=1")]
    [InlineData("zoë+tag@exämple.org", "TŴ\U0001F600%20+&amp;")]
    public async Task Addresses_with_spaces_ampersands_and_non_ascii_arrive_unchanged(string email, string wallet)
    {
        await using var relay = await RecordingRelay.Start();
        var game = new TestGame(settings: relay.Settings).Start();
        // The balance is 0 because the mail button posts without a withdrawal and needs no funds.
        game.SignedIn(0, email: email, wallet: wallet);

        game.Main.SentEmailButton();
        game.UntilRequestsEnd();

        var post = Assert.Single(relay.Posts);
        Assert.Equal(FieldOrder, post.RawNames);
        Assert.Equal(email, post.Form[MailForm.Email.Name]);
        Assert.Equal(wallet, post.Form[MailForm.Wallet.Name]);
    }

    [Fact]
    public async Task The_mail_button_posts_zeros_before_any_request_and_repeats_the_last_number_after_one()
    {
        await using var relay = await RecordingRelay.Start();
        var game = new TestGame(settings: relay.Settings, random: ScriptedRandom.Factory(new ScriptedRandom(200000000), new ScriptedRandom(300000000))).Start();
        game.SignedIn(500);

        game.Main.SentEmailButton();
        game.UntilRequestsEnd();
        Assert.Equal(MailForm.SummaryStart + "00<br>M1: 0<br>M2: 0<br>M3: 0<br>M4: 0<br>M5: 0<br>M6: 0<br>M7: 0<br>Buy: 0 coins", relay.Posts[0].Form[MailForm.Summary.Name]);
        Assert.Equal("0 TRX", relay.Posts[0].Form[MailForm.Amount.Name]);

        game.Withdraw("150");
        game.UntilRequestsEnd();
        game.Main.amount.Text = "175";
        game.Prefs.SetWhole("m7", 3);
        game.Main.SentEmailButton();
        game.UntilRequestsEnd();

        Assert.Equal(3, relay.Posts.Count);
        Assert.StartsWith(MailForm.SummaryStart + "200000000300000000<br>", relay.Posts[2].Form[MailForm.Summary.Name], StringComparison.Ordinal);
        Assert.EndsWith("<br>M7: 3<br>Buy: 0 coins", relay.Posts[2].Form[MailForm.Summary.Name], StringComparison.Ordinal);
        Assert.Equal("175 TRX", relay.Posts[2].Form[MailForm.Amount.Name]);
    }
}
