using System.Globalization;
using Quorvex.Hosting;

namespace app;

public sealed partial class Scripting
{
    private const int MinWithdrawal = 100;
    private const int MaxWithdrawal = 200;

    // Each half of the transaction number is drawn from [100000000, 999999999): always nine digits.
    private const int OrderNumberMin = 100000000;
    private const int OrderNumberMax = 999999999;

    private IRandom? generatorA;
    private IRandom? generatorB;

    /// <summary>Checks sign-in, the two limits and the balance in that order; an accepted request deducts, posts, shows the receipt and saves.</summary>
    public void Withdrawal_Submit()
    {
        if (Prefs.GetInt(SavedKeys.IsRegister) == 0)
        {
            ShowNoticeFailed("Please, sign in first!");
            return;
        }
        if (shibcoin < MinWithdrawal)
        {
            ShowNoticeFailed("Minimum withdrawal is 100 TRX.");
            return;
        }
        if (shibcoin > MaxWithdrawal)
        {
            ShowNoticeFailed("Maximum withdrawal is 200 TRX.");
            return;
        }
        // Written so a NaN balance is refused too: every comparison with NaN is false.
        if (!(Prefs.GetFloat(SavedKeys.Balance) >= (float)shibcoin))
        {
            ShowNoticeFailed("Failed, insufficient TRX coins.");
            return;
        }

        NewRandomNumberA();
        NewRandomNumberB();
        Prefs.SetFloat(SavedKeys.Balance, Prefs.GetFloat(SavedKeys.Balance) - (float)shibcoin);
        engine.Scheduler.Start(EmailEnumerator());
        ShowNoticeSuccess("Withdrawal request successful.");
        wdDate.Text = engine.Time.GetLocalNow().ToString("MMM d, yyyy", CultureInfo.CurrentCulture);
        wdTime.Text = engine.Time.GetLocalNow().ToString("t", CultureInfo.CurrentCulture);
        wdAmount.Text = amount.Text + " TRX";
        wdTXID.Text = "TXID #" + TransactionDigits();
        wdName.Text = Prefs.GetString(SavedKeys.Name);
        wdWallet.Text = Prefs.GetString(SavedKeys.Wallet);
        wdSuccess.Show();
        // The outbox's save already put the deduction on disk with its post; this saves anything written since.
        Prefs.SavePending();
    }

    public void DoneButton() => wdSuccess.Hide();

    /// <summary>Draws the first half of the transaction number.</summary>
    private void NewRandomNumberA() => Draw(generatorA ??= engine.NewRandom(), ref myInt, ref lastNumber);

    /// <summary>Draws the second half from its own generator.</summary>
    private void NewRandomNumberB() => Draw(generatorB ??= engine.NewRandom(), ref myInt2, ref lastNumber2);

    /// <summary>A draw equal to the previous one is drawn once more and then taken as it comes.</summary>
    private static void Draw(IRandom generator, ref int current, ref int last)
    {
        current = generator.Range(OrderNumberMin, OrderNumberMax);
        if (current == last)
        {
            current = generator.Range(OrderNumberMin, OrderNumberMax);
        }
        last = current;
    }

    /// <summary>Both halves in plain digits with nothing between them, as the receipt and the mail post show them.</summary>
    private string TransactionDigits() =>
        myInt.ToString(CultureInfo.InvariantCulture) + myInt2.ToString(CultureInfo.InvariantCulture);
}
