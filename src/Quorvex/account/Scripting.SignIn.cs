using Quorvex.Contract;
using Quorvex.Storage;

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
    /// Checks the shortest lengths, the save's longest for the name, and, for the two addresses the withdrawal form
    /// carries, the relay's own rules (its longest lengths, no blank or control characters), first failing field alone;
    /// then stores the three texts, saves and greets.
    /// </summary>
    public void SignIn_RegisterButton()
    {
        // Cleaned here as well as in the fields, so whatever fills the labels, no control reaches the save or the maker.
        var name = SingleLineText.Clean(NameID.Text);
        var email = SingleLineText.Clean(EmailID.Text);
        var wallet = SingleLineText.Clean(WalletID.Text);
        // Nothing longer than a save file holds is taken, so every save reads back.
        if (name.Length < MinNameLength || name.Length > SaveLimits.MaxTextLength)
        {
            err_Name.Show();
            ShowNoticeFailed("Enter your Name!");
            return;
        }
        if (email.Length < MinEmailLength || !MailForm.Email.Takes(email))
        {
            err_Email.Show();
            ShowNoticeFailed("Enter your Email!");
            return;
        }
        if (wallet.Length < MinWalletLength || !MailForm.Wallet.Takes(wallet))
        {
            err_Wallet.Show();
            ShowNoticeFailed("Enter Wallet Address!");
            return;
        }

        Prefs.SetString(SavedKeys.Name, name);
        Prefs.SetString(SavedKeys.Email, email);
        Prefs.SetString(SavedKeys.Wallet, wallet);
        Prefs.SetInt(SavedKeys.IsRegister, 1);
        Prefs.Save();

        ShowProfile();
        ShowNoticeSuccess("Hello, " + Prefs.GetString(SavedKeys.Name) + "!");
        CanvasLogin.Hide();
    }
}
