using System.Globalization;
using Quorvex.Contract;
using Quorvex.Scenes;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    private readonly FloatText balanceText1 = new(suffix: " TRX");
    private readonly FloatText balanceText2 = new(suffix: " TRX");
    private readonly FloatText[] countTexts = [new(), new(), new(), new(), new(), new(), new()];
    private readonly FloatText minerTotalText = new(suffix: " miners");
    private readonly FloatText coinText = new(prefix: "+ ", suffix: " TRX coins");

    /// <summary>The frame refresh: error marks, back key, withdrawal amount, balance rounding and every count label.</summary>
    public void Update()
    {
        if (NameID.Text.Length >= MinNameLength)
        {
            err_Name.Hide();
        }
        // A mark stays while its field holds what sign-in refuses, too long or blank included.
        if (EmailID.Text.Length >= MinEmailLength && MailForm.Email.Takes(EmailID.Text))
        {
            err_Email.Hide();
        }
        if (WalletID.Text.Length >= MinWalletLength && MailForm.Wallet.Takes(WalletID.Text))
        {
            err_Wallet.Hide();
        }

        if (engine.Input.BackPressed)
        {
            clicks++;
            engine.Scheduler.Start(ClickTime());
            if (clicks >= 2)
            {
                engine.Quit();
            }
        }

        shibcoin = TypedAmount();

        score = Prefs.GetFloat(SavedKeys.Balance);
        score = RoundTo5(score);
        Prefs.SetFloat(SavedKeys.Balance, (float)score);

        Balance1.Text = balanceText1.Format(Prefs.GetFloat(SavedKeys.Balance));
        Balance2.Text = balanceText2.Format(Prefs.GetFloat(SavedKeys.Balance));

        var kinds = MinerKinds.All;
        for (var i = 0; i < kinds.Length; i++)
        {
            CountLabelOf(kinds[i]).Text = countTexts[i].Format(Prefs.GetFloat(kinds[i].CountKey));
        }

        var total = 0f;
        foreach (var kind in kinds)
        {
            total += Prefs.GetFloat(kind.CountKey);
        }
        mineron.Text = minerTotalText.Format(total);
        coinon.Text = coinText.Format(Prefs.GetFloat(SavedKeys.Coin));
    }

    /// <summary>The amount field's text as a whole number in the current culture, padded or signed; 0 when it is none.</summary>
    private int TypedAmount() => int.TryParse(amount.Text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var parsed) ? parsed : 0;

    /// <summary>Clears the back-key counter one second after the press that started it.</summary>
    private IEnumerable<Wait> ClickTime()
    {
        yield return Wait.ForSeconds(1);
        clicks = 0;
    }

    public void Click_MinerTools()
    {
        TABMinerTools.Show();
        TABBuyCoins.Hide();
    }

    public void Click_BuyCoins()
    {
        TABMinerTools.Hide();
        TABBuyCoins.Show();
    }

    /// <summary>Ends the application; the host saves pending writes on the way out.</summary>
    public void QuitApp() => engine.Quit();
}
