namespace app;

public sealed partial class Scripting
{
    /// <summary>Runs once at scene start: greeting and profile, rules box, the board, the mining tick, the three fetches, the outbox, the withdrawals' outcome.</summary>
    public void Start()
    {
        if (Prefs.GetInt(SavedKeys.IsRegister) != 0)
        {
            HandsOn.Hide();
            ShowProfile();
        }
        else
        {
            HandsOn.Show();
            Welcome.Text = "Please,";
            Name1.Text = "Sign in first!";
        }

        RulesBox.SetActive(Prefs.GetInt(SavedKeys.IsRules) == 0);
        LoadGame();
        engine.Scheduler.Repeat(EverySecond, firstDelay: 0, period: 2.0);
        engine.Scheduler.Start(GetCurs());
        engine.Scheduler.Start(GetRules());
        engine.Scheduler.Start(GetWdInfo());
        Sender.Start();
        StartWithdrawals();
    }

    /// <summary>The greeting and profile labels of a signed-in player, each read anew from the store; sign-in shows the same.</summary>
    private void ShowProfile()
    {
        Welcome.Text = "Welcome back,";
        Name1.Text = Prefs.GetString(SavedKeys.Name);
        Name2.Text = Prefs.GetString(SavedKeys.Name);
        Name3.Text = "To : " + Prefs.GetString(SavedKeys.Name);
        Email1.Text = Prefs.GetString(SavedKeys.Email);
        Wallet1.Text = Prefs.GetString(SavedKeys.Wallet);
        Wallet2.Text = Prefs.GetString(SavedKeys.Wallet);
    }
}
