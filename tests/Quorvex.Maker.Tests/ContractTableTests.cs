using app;
using Quorvex.Contract;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>
/// The game's own sign-in and withdrawal against the real server, with the longest values the game's fields hold:
/// each request lands in the server's database exactly once, or the game refuses it before deducting anything.
/// </summary>
public sealed class ContractTableTests
{
    /// <summary>What a text field holds at most, in UTF-16 units; the e-mail field holds the contract's e-mail limit.</summary>
    private const int FieldUnits = 256;

    private const string Wallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE";
    private const string Email = "ada@example.com";

    /// <summary>A text of exactly <paramref name="units"/> UTF-16 units, <paramref name="piece"/> repeated, ending in <paramref name="tail"/>.</summary>
    private static string Fill(string piece, int units, string tail = "")
    {
        var text = new System.Text.StringBuilder();
        while (text.Length + piece.Length <= units - tail.Length)
        {
            text.Append(piece);
        }
        text.Append('x', units - tail.Length - text.Length);
        return text.Append(tail).ToString();
    }

    /// <summary>Name, e-mail and wallet typed at sign-in, the amount typed, and the failure notice the game shows, or null where the request lands.</summary>
    public static TheoryData<string, string, string, string, string?> Rows => new()
    {
        // Every printable ASCII class, the form's own separators included, at the fields' full lengths.
        { Fill("Ada Lovelace ", FieldUnits), Fill("a.b+c&d=e%f#g?h/i j~", MailForm.Email.MaxLength, "@example.com"), Fill("T&x=1+2%20/?#[]; ", FieldUnits), "150", null },
        { "Ada", Email, Wallet, "000000000000000000000000000000150", null },
        { "Ada", Email, Wallet, Fill("0", FieldUnits, "200"), null },
        { "Ada", Email, Wallet, " +100 ", null },
        // Letters beyond ASCII: accents, Cyrillic, CJK, right-to-left, combining marks and pairs outside the Basic plane.
        { Fill("Zoë ", FieldUnits), Fill("zoë.ünïcødé+", MailForm.Email.MaxLength, "@exämple.org"), Fill("Кошелёк 钱包 ארנק ", FieldUnits), "150", null },
        { Fill("\U0001F600", FieldUnits), Fill("\U0001F4B0", MailForm.Email.MaxLength, "@\U0001F30D.example"), Fill("\U0001F4B0", FieldUnits), "150", null },
        { "Ada", Fill("e\u0301", MailForm.Email.MaxLength, "@example.com"), Fill("a\u0308\u0323", FieldUnits), "150", null },
        // What the server would refuse: the game refuses it before anything is deducted.
        { "Ada", Fill("e", FieldUnits, "@example.com"), Wallet, "150", "Enter your Email!" },
        { "Ada", Fill(" ", MailForm.Email.MaxLength), Wallet, "150", "Enter your Email!" },
        { "Ada", Email, Fill(" ", FieldUnits), "150", "Enter Wallet Address!" },
        { "Ada", Email, Wallet, "0201", "Maximum withdrawal is 200 TRX." },
        { "Ada", Email, Wallet, "150.0", "Minimum withdrawal is 100 TRX." },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task A_request_the_game_accepts_lands_once_and_one_it_refuses_is_not_deducted(string name, string email, string wallet, string amount, string? failure)
    {
        await using var server = await MakerServer.Start();
        var game = TestGame.Against(server.BaseAddress).Start().UntilRequestsEnd();
        game.Balance = 500;

        game.RegisterThroughForm(name, email, wallet);
        if (game.Prefs.GetInt(SavedKeys.IsRegister) == 1)
        {
            game.Withdraw(amount);
        }
        game.UntilRequestsEnd();
        var notice = game.Main.noticeFailed.Visible ? game.Main.Xfailed.Text : null;
        // A second pass of the outbox would send anything still waiting: nothing may be, and nothing may land twice.
        game.Frames(1, 5 * 60).UntilRequestsEnd();

        var requests = (await server.Store.ListRequests(null, 1, 50)).Requests;
        Assert.Empty(game.Main.MailOutbox.Posts);
        Assert.Empty(game.Main.MailOutbox.Refused);
        if (failure is not null)
        {
            Assert.Equal(failure, notice);
            Assert.Equal(500m, game.Balance);
            Assert.Empty(requests);
            return;
        }
        Assert.Null(notice);
        var request = Assert.Single(requests);
        Assert.Equal(game.TransactionNumber, request.Form.TransactionNumber);
        Assert.Equal((email, wallet), (request.Form.Email, request.Form.Wallet));
        var expected = int.Parse(amount, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, request.Form.Amount);
        Assert.Equal(MailForm.AmountText(expected), request.Form.AmountText);
        Assert.Equal(500m - expected, game.Balance);
    }

    [Theory]
    [InlineData(FieldUnits, Wallet, "Change your e-mail in the profile!")]
    [InlineData(255, Wallet, "Change your e-mail in the profile!")]
    [InlineData(20, "                    ", "Change your wallet in the profile!")]
    public async Task A_save_signed_in_before_the_relays_rules_were_checked_is_refused_before_deducting(int emailUnits, string wallet, string failure)
    {
        await using var server = await MakerServer.Start();
        var game = TestGame.Against(server.BaseAddress).SignedIn(500, email: Fill("e", emailUnits, "@example.com"), wallet: wallet).Start().UntilRequestsEnd();

        game.Withdraw("150").UntilRequestsEnd();

        Assert.Equal(failure, game.Main.Xfailed.Text);
        Assert.Equal(500m, game.Balance);
        Assert.False(game.Main.wdSuccess.Visible);
        Assert.Empty(game.Main.MailOutbox.Posts);
        Assert.Empty((await server.Store.ListRequests(null, 1, 50)).Requests);
    }
}
