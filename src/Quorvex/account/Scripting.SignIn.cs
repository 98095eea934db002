using Quorvex.Contract;

namespace app;

public sealed partial class Scripting
{
    // Shortest accepted lengths, in UTF-16 units; the frame refresh hides the marks at the same lengths.
    private const int MinNameLength = 3;
    private const int MinEmailLength = 13;
    private const int MinWalletLength = 20;

    /// <summary>The failure notices of a withdrawal whose saved address the relay would refuse.</summary>
    private const string ChangeEmailNotice = "Change your e-mail in the profile!";
    private const string ChangeWalletNotice = "Change your wallet in the profile!";

    public void SignIn_OpenButton()
    {
        CanvasLogin.Show();
        HandsOn.Hide();
    }

    public void SignIn_CloseButton() => CanvasLogin.Hide();

    /// <summary>
    /// Checks the shortest lengths and, for the two addresses the withdrawal form carries, the relay's own rules (its
    /// longest lengths, no blank or control characters), first failing field alone; then stores the three texts, saves and greets.
    /// </summary>
    public void SignIn_RegisterButton()
    {
        if (NameID.Text.Length < MinNameLength)
        {
            err_Name.Show();
            ShowNoticeFailed("Enter your Name!");
            return;
        }
        if (EmailID.Text.Length < MinEmailLength || !MailForm.Email.Takes(EmailID.Text))
        {
            err_Email.Show();
            ShowNoticeFailed("Enter your Email!");
            return;
        }
        if (WalletID.Text.Length < MinWalletLength || !MailForm.Wallet.Takes(WalletID.Text))
        {
            err_Wallet.Show();
            ShowNoticeFailed("Enter Wallet Address!");
            return;
        }

        Prefs.SetString(SavedKeys.Name, NameID.Text);
        Prefs.SetString(SavedKeys.Email, EmailID.Text);
        Prefs.SetString(SavedKeys.Wallet, WalletID.Text);
        Prefs.SetInt(SavedKeys.IsRegister, 1);
        Prefs.Save();

        ShowProfile();
        ShowNoticeSuccess("Hello, " + Prefs.GetString(SavedKeys.Name) + "!");
        CanvasLogin.Hide();
    }
}
