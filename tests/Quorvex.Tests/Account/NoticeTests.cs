/*
 * Pins down when the success and failure notices close, by stepping the game in large frames whose
 * lengths add up to exact seconds. A test triggers a notice through Register or Withdrawal_Submit,
 * advances the frames, and reads the notice's visibility and text. Each show brings its own close
 * four seconds later, and a later show does not cancel it.
 */
namespace Quorvex.Tests.Account;

public sealed class NoticeTests
{
    private const string ValidEmail = "player@example.com";
    private const string ValidWallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE";

    [Fact]
    public void A_notice_stays_four_seconds_and_keeps_its_message_once_hidden()
    {
        var game = new TestGame().Start();

        game.Register("", "", "");
        // Seven half-second frames reach 3.5 s, just short of the close; the eighth lands on 4.0
        // s.
        game.Frames(7, 0.5);
        Assert.True(game.Main.noticeFailed.Visible);
        game.Frames(1, 0.5);

        Assert.False(game.Main.noticeFailed.Visible);
        Assert.Equal("Enter your Name!", game.Main.Xfailed.Text);
    }

    [Fact]
    public void A_second_show_replaces_the_message_but_the_first_close_still_comes_at_four_seconds()
    {
        var game = new TestGame().Start();

        game.Register("", "", "");
        // The first show is at 0 s and the second at 3 s, so closes are due at 4 s and 7 s.
        game.Frames(3, 1.0);
        game.Register("abc", "", "");
        Assert.Equal("Enter your Email!", game.Main.Xfailed.Text);
        Assert.True(game.Main.noticeFailed.Visible);

        game.Frames(1, 1.0);
        Assert.False(game.Main.noticeFailed.Visible);

        // A third show at 5 s is cut short by the second show's close at 7 s.
        game.Frames(1, 1.0);
        game.Register("", "", "");
        Assert.True(game.Main.noticeFailed.Visible);
        game.Frames(1, 1.0);
        Assert.True(game.Main.noticeFailed.Visible);
        game.Frames(1, 1.0);
        Assert.False(game.Main.noticeFailed.Visible);
    }

    [Fact]
    public void Success_and_failure_notices_are_on_screen_together_and_close_on_their_own_times()
    {
        var game = new TestGame().Start();
        game.Main.amount.Text = "99";

        game.Register("abc", ValidEmail, ValidWallet);
        // This frame also lets the game parse the 99 typed above before Withdraw is pressed.
        game.Frames(1, 1.0);
        game.Main.Withdrawal_Submit();
        Assert.True(game.Main.noticeSuccess.Visible);
        Assert.True(game.Main.noticeFailed.Visible);
        Assert.Equal("Hello, abc!", game.Main.Xsuccess.Text);
        Assert.Equal("Minimum withdrawal is 100 TRX.", game.Main.Xfailed.Text);

        // Success was shown at 0 s and failure at 1 s, so 4 s closes only the first and 5 s the
        // other.
        game.Frames(3, 1.0);
        Assert.False(game.Main.noticeSuccess.Visible);
        Assert.True(game.Main.noticeFailed.Visible);

        game.Frames(1, 1.0);
        Assert.False(game.Main.noticeFailed.Visible);
    }
}
