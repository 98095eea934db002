using Quorvex.Platform;

namespace app;

public sealed partial class Scripting
{
    /// <summary>Runs once at scene start: greeting and profile, rules box, the board, the mining tick, the three fetches, the outbox.</summary>
    public void Start()
    {
        if (Prefs.GetInt(SavedKeys.IsRegister) != 0)
        {
            HandsOn.Hide();
            Welcome.Text = "Welcome back,";
            Name1.Text = Prefs.GetString(SavedKeys.Name);
            Name2.Text = Prefs.GetString(SavedKeys.Name);
            Name3.Text = "To : " + Prefs.GetString(SavedKeys.Name);
            Email1.Text = Prefs.GetString(SavedKeys.Email);
            Wallet1.Text = Prefs.GetString(SavedKeys.Wallet);
            Wallet2.Text = Prefs.GetString(SavedKeys.Wallet);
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
        StartOutbox();
    }
}
