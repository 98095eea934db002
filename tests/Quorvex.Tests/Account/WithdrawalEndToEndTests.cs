/*
 * Walks one player through the whole road on a preferences file on disk and a recording relay:
 * buying coins and a miner, registering, withdrawing, and closing the receipt. Input goes through
 * the same screen fields and button methods in order, with frames run between the steps, and the
 * end of the test compares the receipt, the balance and the form the relay received.
 */
using Quorvex.Storage;
using Quorvex.Contract;

namespace Quorvex.Tests.Account;

public sealed class WithdrawalEndToEndTests
{
    [Fact]
    public async Task A_player_buys_signs_in_withdraws_and_the_request_reaches_the_relay()
    {
        using var folder = new TempFolder();
        await using var relay = await RecordingRelay.Start();
        var game = new TestGame(PreferenceStore.Open(folder.File("prefs.json")), relay.Settings).Start();
        var screen = game.Main;
        game.Frames(1);

        // Buy coins and one M4 miner in the shop.
        game.Shop.OnOrderCompleteC50();
        // Three packs of 50 and one of 10 make 160 coins, the figure that the summary sent to the
        // relay must report.
        game.Shop.OnOrderCompleteC50();
        game.Shop.OnOrderCompleteC50();
        game.Shop.OnOrderCompleteC10();
        game.Shop.OnOrderCompleteM4();
        game.Shop.DoneButton2();
        game.Frames(1);

        // Open sign-in, type the three fields, press Register.
        screen.SignIn_OpenButton();
        screen.NameID.Text = "Ada";
        screen.EmailID.Text = "ada@example.com";
        screen.WalletID.Text = "TXYZ1234567890abcdefg";
        game.Frames(1);
        screen.SignIn_RegisterButton();
        game.Frames(1);
        Assert.Equal("Hello, Ada!", screen.Xsuccess.Text);
        Assert.False(screen.CanvasLogin.Visible);

        // Type the amount, press Withdraw, wait for the relay.
        screen.amount.Text = "150";
        game.Frames(1);
        screen.Withdrawal_Submit();
        // The relay may have recorded the post before the game has handled the reply, so the
        // outbox below is checked only once the requests have ended.
        game.FramesUntil(() => relay.Posts.Count == 1).UntilRequestsEnd();

        Assert.True(screen.wdSuccess.Visible);
        Assert.Equal("150 TRX", screen.wdAmount.Text);
        // 160 bought less 150 withdrawn leaves 10; the small margin allows for income while frames
        // run.
        Assert.InRange(game.Balance, 10m, 10.01m);
        var post = Assert.Single(relay.Posts);
        // The names are compared as a list, so their order in the post counts too.
        Assert.Equal([MailForm.Email.Name, MailForm.Sender.Name, MailForm.Amount.Name, MailForm.Wallet.Name, MailForm.Summary.Name], post.RawNames);
        Assert.Equal("ada@example.com", post.Form[MailForm.Email.Name]);
        Assert.Equal(MailForm.SenderText, post.Form[MailForm.Sender.Name]);
        Assert.Equal("150 TRX", post.Form[MailForm.Amount.Name]);
        Assert.Equal("TXYZ1234567890abcdefg", post.Form[MailForm.Wallet.Name]);
        Assert.Equal("SN: " + screen.wdTXID.Text + "<br>M1: 0<br>M2: 0<br>M3: 0<br>M4: 1<br>M5: 0<br>M6: 0<br>M7: 0<br>Buy: 160 coins", post.Form[MailForm.Summary.Name]);
        // An accepted post leaves the outbox, so it is not waiting to be sent a second time.
        Assert.Empty(screen.MailOutbox.Posts);

        screen.DoneButton();
        Assert.False(screen.wdSuccess.Visible);
    }
}
