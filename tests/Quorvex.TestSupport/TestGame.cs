using System.Globalization;
using app;
using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.TestSupport;

/// <summary>The game without a window: an engine, both controllers and a fixed wall clock, stepped frame by frame.</summary>
public sealed class TestGame
{
    public const double FrameDelta = 1.0 / 60;

    /// <summary>The player <see cref="SignedIn"/> saves unless told otherwise.</summary>
    public const string PlayerName = "Ada";

    public const string PlayerEmail = "ada@example.com";

    public const string PlayerWallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE";

    public TestGame(PreferenceStore? prefs = null, GameSettings? settings = null, GameHttp? http = null, TimeProvider? time = null, Func<IRandom>? random = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Time = time ?? new FixedTime(new DateTimeOffset(2024, 2, 5, 15, 7, 0, TimeSpan.Zero));
        Engine = new Engine(prefs ?? PreferenceStore.InMemory(), settings ?? Unreachable, http, Time, random);
        Main = new Scripting(Engine);
        Shop = new Purchasing(Engine);
        Engine.Add(Main);
    }

    /// <summary>Hosts nobody listens on, so a test that forgets to set a server never leaves the machine.</summary>
    public static GameSettings Unreachable { get; } = new()
    {
        PriceService = new Uri("http://127.0.0.1:9"),
        MakerServer = new Uri("http://127.0.0.1:9"),
        MailRelay = new Uri("http://127.0.0.1:9"),
    };

    public Engine Engine { get; }

    public Scripting Main { get; }

    public Purchasing Shop { get; }

    public TimeProvider Time { get; }

    public PreferenceStore Prefs => Engine.Prefs;

    public Scene Scene => Engine.Scene;

    /// <summary>The number the last withdrawal's receipt shows, without its "TXID #".</summary>
    public string TransactionNumber => Main.wdTXID.Text["TXID #".Length..];

    /// <summary>A game that sends its rules, information and mail to a maker server and reads the system's clock, as a player's game does.</summary>
    public static TestGame Against(Uri makerServer, PreferenceStore? prefs = null) =>
        new(prefs, Unreachable with { MakerServer = makerServer, MailRelay = makerServer }, time: TimeProvider.System);

    public TestGame Start()
    {
        Engine.Start();
        return this;
    }

    /// <summary>A saved game of a player who signed in earlier and holds <paramref name="balance"/> TRX.</summary>
    public TestGame SignedIn(decimal balance, string name = PlayerName, string email = PlayerEmail, string wallet = PlayerWallet)
    {
        Prefs.SetString(SavedKeys.Name, name);
        Prefs.SetString(SavedKeys.Email, email);
        Prefs.SetString(SavedKeys.Wallet, wallet);
        Prefs.SetInt(SavedKeys.IsRegister, 1);
        Balance = balance;
        return this;
    }

    /// <summary>The saved balance in TRX, exactly.</summary>
    public decimal Balance
    {
        get => (decimal)Prefs.GetWhole(SavedKeys.Balance) / Trx.UnitsPerTrx;
        set => Prefs.SetWhole(SavedKeys.Balance, decimal.ToInt64(value * Trx.UnitsPerTrx));
    }

    /// <summary>Opens the sign-in form, types the three fields, lets one frame run and presses Register.</summary>
    public TestGame RegisterThroughForm(string name, string email, string wallet)
    {
        Main.SignIn_OpenButton();
        Main.NameID.Text = name;
        Main.EmailID.Text = email;
        Main.WalletID.Text = wallet;
        Frames(1);
        Main.SignIn_RegisterButton();
        return this;
    }

    /// <summary>Types the amount, lets one frame parse it, and presses Withdraw.</summary>
    public TestGame Withdraw(string amountText)
    {
        Main.amount.Text = amountText;
        Frames(1);
        Main.Withdrawal_Submit();
        return this;
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="delta"/> seconds each.</summary>
    public TestGame Frames(int count = 1, double delta = FrameDelta)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Frame(delta);
        }
        return this;
    }

    /// <summary>One frame in which the back key goes down.</summary>
    public TestGame PressBack(double delta = FrameDelta)
    {
        Engine.Input.BackPressed = true;
        Engine.Frame(delta);
        return this;
    }

    /// <summary>
    /// Runs frames until every routine's request has ended and no mail post or question about a request is in flight,
    /// then one more, in which the routines take their answers.
    /// </summary>
    public TestGame UntilRequestsEnd() =>
        FramesUntil(() => !Engine.Scheduler.AwaitingTasks() && !Main.MailOutbox.Posts.Any(p => p.InFlight) && Main.Schedule.InFlight == 0).Frames(1);

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after <paramref name="timeout"/> of real time.</summary>
    public TestGame FramesUntil(Func<bool> done, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(20));
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The condition did not hold in time.");
            }
            Engine.Frame(FrameDelta);
            Thread.Sleep(1);
        }
        return this;
    }
}
