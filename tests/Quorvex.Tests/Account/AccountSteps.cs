using app;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Account;

/// <summary>The steps the account tests share: a signed-in player with a balance, typing an amount, pressing Withdraw.</summary>
public static class AccountSteps
{
    public const string Name = "abc";
    public const string Email = "player@example.com";
    public const string Wallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE";

    /// <summary>A saved game of a player who signed in earlier and holds <paramref name="balance"/> TRX.</summary>
    public static TestGame SignedIn(this TestGame game, float balance, string email = Email, string wallet = Wallet)
    {
        game.Prefs.SetString(SavedKeys.Name, Name);
        game.Prefs.SetString(SavedKeys.Email, email);
        game.Prefs.SetString(SavedKeys.Wallet, wallet);
        game.Prefs.SetInt(SavedKeys.IsRegister, 1);
        game.Prefs.SetFloat(SavedKeys.Balance, balance);
        return game;
    }

    /// <summary>Types the amount, lets one frame parse it, and presses Withdraw.</summary>
    public static TestGame Withdraw(this TestGame game, string amountText)
    {
        game.Main.amount.Text = amountText;
        game.Frames(1);
        game.Main.Withdrawal_Submit();
        return game;
    }

    /// <summary>Types the three sign-in fields and presses Register.</summary>
    public static TestGame Register(this TestGame game, string name, string email, string wallet)
    {
        game.Main.NameID.Text = name;
        game.Main.EmailID.Text = email;
        game.Main.WalletID.Text = wallet;
        game.Main.SignIn_RegisterButton();
        return game;
    }

    /// <summary>Runs frames until every mail post has ended and its routine has taken the answer.</summary>
    public static TestGame UntilRequestsEnd(this TestGame game) =>
        game.FramesUntil(() => !game.Engine.Scheduler.AwaitingTasks() && !game.Main.MailOutbox.Posts.Any(p => p.InFlight));
}
