using System.Globalization;
using Quorvex.Contract;
using Quorvex.Scenes;
using Quorvex.Timing;

namespace app;

public sealed partial class Scripting
{
    private readonly DecimalText balanceText1 = new(suffix: " TRX", decimals: Trx.Decimals);
    private readonly DecimalText balanceText2 = new(suffix: " TRX", decimals: Trx.Decimals);
    private readonly DecimalText[] countTexts = [new(), new(), new(), new(), new(), new(), new()];
    private readonly DecimalText minerTotalText = new(suffix: " miners");
    private readonly DecimalText coinText = new(prefix: "+ ", suffix: " TRX coins");

    /// <summary>The frame refresh: error marks, back key, withdrawal amount, the balance and every count label.</summary>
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

        // The balance is kept in whole units of 0.00001 TRX, so it is always rounded to 5 decimals: nothing to write back.
        score = BalanceTrx();

        Balance1.Text = balanceText1.Format(Prefs.GetWhole(SavedKeys.Balance));
        Balance2.Text = balanceText2.Format(Prefs.GetWhole(SavedKeys.Balance));

        var kinds = MinerKinds.All;
        for (var i = 0; i < kinds.Length; i++)
        {
            CountLabelOf(kinds[i]).Text = countTexts[i].Format(Prefs.GetWhole(kinds[i].CountKey));
        }

        var total = 0L;
        foreach (var kind in kinds)
        {
            total = Trx.AddCount(total, Prefs.GetWhole(kind.CountKey));
        }
        mineron.Text = minerTotalText.Format(total);
        coinon.Text = coinText.Format(Prefs.GetWhole(SavedKeys.Coin));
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
