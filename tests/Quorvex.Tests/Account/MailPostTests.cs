using app;
using Quorvex.Contract;

namespace Quorvex.Tests.Account;

public sealed class MailPostTests
{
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

    [Theory]
    [InlineData("first last@example.com", "T wallet & co=1")]
    [InlineData("zoë+tag@exämple.org", "TŴ\U0001F600%20+&amp;")]
    public async Task Addresses_with_spaces_ampersands_and_non_ascii_arrive_unchanged(string email, string wallet)
    {
        await using var relay = await RecordingRelay.Start();
        var game = new TestGame(settings: relay.Settings).Start();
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
