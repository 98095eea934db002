using System.Globalization;
using app;
using Quorvex.Hosting;
using Quorvex.Storage;

namespace Quorvex.Maker.Tests.Support;

/// <summary>The game without a window, pointed at a maker server, stepped frame by frame.</summary>
public sealed class Game
{
    public const double FrameDelta = 1.0 / 60;

    public Game(Uri makerServer, PreferenceStore? prefs = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var settings = new GameSettings
        {
            PriceService = new Uri("http://127.0.0.1:9"),
            MakerServer = makerServer,
        };
        Engine = new Engine(prefs ?? PreferenceStore.InMemory(), settings);
        Main = new Scripting(Engine);
        Engine.Add(Main);
    }

    public Engine Engine { get; }

    public Scripting Main { get; }

    public PreferenceStore Prefs => Engine.Prefs;

    public Game Start()
    {
        Engine.Start();
        return this;
    }

    /// <summary>A player who signed in earlier and holds <paramref name="balance"/> TRX.</summary>
    public Game SignedIn(float balance, string name = "Ada", string email = "ada@example.com", string wallet = "TQn9Y2khEsLJW1ChVWFMSMeRDow5KcbLSE")
    {
        Prefs.SetString(SavedKeys.Name, name);
        Prefs.SetString(SavedKeys.Email, email);
        Prefs.SetString(SavedKeys.Wallet, wallet);
        Prefs.SetInt(SavedKeys.IsRegister, 1);
        Prefs.SetFloat(SavedKeys.Balance, balance);
        return this;
    }

    /// <summary>Opens the sign-in form, types the three fields, lets one frame run and presses Register.</summary>
    public Game Register(string name, string email, string wallet)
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
    public Game Withdraw(string amountText)
    {
        Main.amount.Text = amountText;
        Frames(1);
        Main.Withdrawal_Submit();
        return this;
    }

    public string TransactionNumber => Main.wdTXID.Text["TXID #".Length..];

    public Game Frames(int count = 1, double delta = FrameDelta)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Frame(delta);
        }
        return this;
    }

    /// <summary>Runs frames until every routine's request has ended and no post is in flight, then one more for the routines to take their answers.</summary>
    public Game UntilRequestsEnd() =>
        FramesUntil(() => !Engine.Scheduler.AwaitingTasks() && !Main.MailOutbox.Posts.Any(p => p.InFlight)).Frames(1);

    /// <summary>Runs frames until <paramref name="done"/> holds, failing after 20 seconds of real time.</summary>
    public Game FramesUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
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
