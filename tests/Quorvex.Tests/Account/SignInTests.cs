/*
 * Drives the registration form through TestGame and checks which inputs it accepts, what it then
 * saves and what the screen shows. Control characters are dropped before lengths are checked, the
 * fields are judged in the order name, email, wallet, and a refusal writes nothing to the
 * preferences. Edges feeds the boundary theory one row per limit, while the other tests follow a
 * registration through a restart, a second registration with a withdrawal, and the opening and
 * closing of the form.
 */
using app;
using Quorvex.Storage;

namespace Quorvex.Tests.Account;

public sealed class SignInTests
{
    /// <summary>
    /// The three defaults sit exactly on their fields' lower limits (3, 13 and 20 units), so a row
    /// of Edges that takes one unit away from a single field fails on that field alone.
    /// </summary>
    private const string Name = "abc";
    private const string Email = "a@example.com";     // 13 units
    private const string Wallet = "TQn9Y2khEsLJW1ChVWFM"; // 20 units
    private const string Emoji = "\U0001F600";        // outside the BMP: 2 units

    /// <summary>
    /// Each row gives name, email, wallet and the expected failure text, or null for success. Rows
    /// come in pairs around a limit: an emoji alone is 2 units and fails, while "a" plus an emoji
    /// is 3 units and passes although it is only two characters. The upper limits are 254 units for
    /// the email and 256 for the wallet. An email needs no @ sign, since "aexample.comx" passes
    /// with 13 units, but 20 spaces do not count as a wallet.
    /// </summary>
    public static TheoryData<string, string, string, string?> Edges => new()
    {
        { "ab", Email, Wallet, "Enter your Name!" },
        { Name, Email, Wallet, null },
        { Emoji, Email, Wallet, "Enter your Name!" },
        { "a" + Emoji, Email, Wallet, null },
        { Name, "aexample.com", Wallet, "Enter your Email!" },
        { Name, "aexample.comx", Wallet, null },
        { Name, string.Concat(Enumerable.Repeat(Emoji, 6)), Wallet, "Enter your Email!" },
        { Name, "x" + string.Concat(Enumerable.Repeat(Emoji, 6)), Wallet, null },
        { Name, Email, Wallet[..19], "Enter Wallet Address!" },
        { Name, Email, Wallet[..18] + Emoji, null },
        { Name, Email, "                    ", "Enter Wallet Address!" },
        { Name, new string('e', 254), Wallet, null },
        { Name, new string('e', 255), Wallet, "Enter your Email!" },
        { Name, "a@example.co\u0007", Wallet, "Enter your Email!" },   // the control is dropped before the length counts
        { Name, Email, new string('w', 256), null },
        { Name, Email, new string('w', 257), "Enter Wallet Address!" },
        { "", "", "", "Enter your Name!" },
        { "", Email, "", "Enter your Name!" },
        { Name, "", "", "Enter your Email!" },
    };

    [Fact]
    public void Register_keeps_no_bidirectional_or_other_control_in_what_it_saves()
    {
        var game = new TestGame().Start();

        // Controls stand before, after and on both sides of the texts, so cleaning only one end
        // would not pass.
        game.Register("\u202Eabc\u202C", "a@example.com\u200F\u2066", "\u061C" + Wallet + "\r\n");

        Assert.Equal(("abc", Email, Wallet), (game.Prefs.GetString(SavedKeys.Name), game.Prefs.GetString(SavedKeys.Email), game.Prefs.GetString(SavedKeys.Wallet)));
        Assert.Equal("Hello, abc!", game.Main.Xsuccess.Text);
    }

    [Fact]
    public void Register_counts_a_name_of_bidirectional_controls_as_empty()
    {
        var game = new TestGame().Start();

        // Three raw units would meet the minimum of 3, so this fails only because the controls are
        // removed before the name is measured.
        game.Register("\u202E\u202D\u202C", Email, Wallet);

        Assert.Equal("Enter your Name!", game.Main.Xfailed.Text);
        Assert.Equal(0, game.Prefs.GetInt(SavedKeys.IsRegister));
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void Register_checks_lengths_in_utf16_units_and_the_relays_rules_and_marks_only_the_first_failing_field(string name, string email, string wallet, string? failure)
    {
        var game = new TestGame().Start();
        // The form is opened first so that the failure branch can show that a refused registration
        // leaves it open.
        game.Main.SignIn_OpenButton();

        game.Register(name, email, wallet);

        if (failure is null)
        {
            Assert.Equal(1, game.Prefs.GetInt(SavedKeys.IsRegister));
            // All the fields go to disk in a single save, so no partly written registration lies
            // between two saves.
            Assert.Equal(1, game.Prefs.SaveCount);
            Assert.False(game.Main.noticeFailed.Visible);
            return;
        }
        Assert.Equal(failure, game.Main.Xfailed.Text);
        Assert.True(game.Main.noticeFailed.Visible);
        Assert.False(game.Main.noticeSuccess.Visible);
        var marks = new[] { game.Main.err_Name, game.Main.err_Email, game.Main.err_Wallet };
        // The last arm stands for the wallet text. The message itself was already compared above,
        // so an unexpected text cannot slip through here.
        var expected = failure switch
        {
            "Enter your Name!" => game.Main.err_Name,
            "Enter your Email!" => game.Main.err_Email,
            _ => game.Main.err_Wallet,
        };
        // Comparing the whole list of visible marks also proves that the later fields stay
        // unmarked, as in the row with three empty texts, where only the name is marked.
        Assert.Equal([expected], marks.Where(m => m.Visible));
        // No key at all may exist, so the check has to finish for all three fields before the
        // first value is set.
        Assert.Empty(game.Prefs.Keys);
        Assert.Equal(0, game.Prefs.SaveCount);
        Assert.True(game.Main.CanvasLogin.Visible);
        Assert.Equal("Please,", game.Main.Welcome.Text);
    }

    [Fact]
    public void A_registration_stores_the_texts_as_typed_fills_the_labels_and_survives_a_restart()
    {
        using var folder = new TempFolder();
        var game = new TestGame(PreferenceStore.Open(folder.File("prefs.json"))).Start();
        game.Main.SignIn_OpenButton();
        // A refused attempt comes first, to leave a name mark on screen for the successful one
        // below to deal with.
        game.Register("ab", " a@example.com ", Wallet);
        Assert.True(game.Main.err_Name.Visible);

        game.Register(Name, " a@example.com ", Wallet);

        Assert.Equal("Welcome back,", game.Main.Welcome.Text);
        Assert.Equal([Name, Name, "To : abc"], new[] { game.Main.Name1.Text, game.Main.Name2.Text, game.Main.Name3.Text });
        // The spaces at both ends survive: cleaning removes controls but does not trim ordinary
        // spaces typed by the player.
        Assert.Equal(" a@example.com ", game.Main.Email1.Text);
        Assert.Equal([Wallet, Wallet], new[] { game.Main.Wallet1.Text, game.Main.Wallet2.Text });
        Assert.Equal("Hello, abc!", game.Main.Xsuccess.Text);
        Assert.True(game.Main.noticeSuccess.Visible);
        Assert.False(game.Main.CanvasLogin.Visible);
        // The mark outlives the successful registration itself and goes only when the next frame
        // runs, so the order of these three lines matters.
        Assert.True(game.Main.err_Name.Visible);
        game.Frames(1);
        Assert.False(game.Main.err_Name.Visible);

        // A second game on a store opened anew from the same file can know the player only through
        // what was saved, and it must fill its labels at start without another registration.
        var restarted = new TestGame(PreferenceStore.Open(folder.File("prefs.json"))).Start();
        Assert.Equal(1, restarted.Prefs.GetInt(SavedKeys.IsRegister));
        Assert.Equal(" a@example.com ", restarted.Prefs.GetString(SavedKeys.Email));
        Assert.Equal("To : abc", restarted.Main.Name3.Text);
    }

    [Fact]
    public void Registering_again_replaces_the_name_that_the_next_receipt_shows()
    {
        var game = new TestGame().Start();
        game.Register(Name, Email, Wallet);
        // Enough to cover the 150 withdrawn below, so that a receipt appears.
        game.Balance = 500;

        game.Register("Zoë Quill", "zoe@example.org", "TZ000000000000000000");
        Assert.Equal("Hello, Zoë Quill!", game.Main.Xsuccess.Text);
        game.Withdraw("150");

        // Saved name, receipt and label must all agree on the second registration; a value cached
        // from the first would show "abc" in one of them.
        Assert.Equal("Zoë Quill", game.Prefs.GetString(SavedKeys.Name));
        Assert.Equal("Zoë Quill", game.Main.wdName.Text);
        Assert.Equal("TZ000000000000000000", game.Main.wdWallet.Text);
        Assert.Equal("To : Zoë Quill", game.Main.Name3.Text);
    }

    [Fact]
    public void Opening_the_form_hides_the_hint_and_closing_it_brings_nothing_back()
    {
        var game = new TestGame().Start();
        Assert.True(game.Main.HandsOn.Visible);

        game.Main.SignIn_OpenButton();
        Assert.True(game.Main.CanvasLogin.Visible);
        Assert.False(game.Main.HandsOn.Visible);

        // Two units, one short of the minimum, so Register refuses and the form stays open with
        // its mark set.
        game.Main.NameID.Text = "ab";
        game.Main.SignIn_RegisterButton();
        game.Main.SignIn_CloseButton();

        Assert.False(game.Main.CanvasLogin.Visible);
        Assert.False(game.Main.HandsOn.Visible);
        // Closing only hides the form: the mark and the typed text are still there, and the hint
        // stays hidden even though nobody registered.
        Assert.True(game.Main.err_Name.Visible);
        Assert.Equal("ab", game.Main.NameID.Text);
    }
}
