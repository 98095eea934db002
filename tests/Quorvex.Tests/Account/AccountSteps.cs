namespace Quorvex.Tests.Account;

/// <summary>A step only the account tests take: typing the three sign-in fields and pressing Register.</summary>
public static class AccountSteps
{
    public static TestGame Register(this TestGame game, string name, string email, string wallet)
    {
        game.Main.NameID.Text = name;
        game.Main.EmailID.Text = email;
        game.Main.WalletID.Text = wallet;
        game.Main.SignIn_RegisterButton();
        return game;
    }
}
