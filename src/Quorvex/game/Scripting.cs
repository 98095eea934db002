using Quorvex.Hosting;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace app;

/// <summary>
/// The main screen's controller. The scene may replace any of its objects with its own before start-up; each starts
/// as a plain object of its kind, so tests can drive the controller without a window.
/// </summary>
public sealed partial class Scripting : IBehaviour
{
    public Label NameID = new(nameof(NameID));
    public Label EmailID = new(nameof(EmailID));
    public Label WalletID = new(nameof(WalletID));
    public Label Welcome = new(nameof(Welcome));
    public Label Name1 = new(nameof(Name1));
    public Label Name2 = new(nameof(Name2));
    public Label Name3 = new(nameof(Name3));
    public Label Email1 = new(nameof(Email1));
    public Label Wallet1 = new(nameof(Wallet1));
    public Label Wallet2 = new(nameof(Wallet2));
    public Label Balance1 = new(nameof(Balance1));
    public Label Balance2 = new(nameof(Balance2));
    public Label Curs1 = new(nameof(Curs1));
    public Label Curs2 = new(nameof(Curs2));
    public Panel CanvasLogin = new(nameof(CanvasLogin), visible: false);
    public Panel HandsOn = new(nameof(HandsOn));
    public Panel RulesBox = new(nameof(RulesBox));
    /// <summary>The earn rates as floats, for what reads them; the tick adds each kind's exact <see cref="MinerKind.EarnUnits"/>.</summary>
    public float m1earn;
    public float m2earn;
    public float m3earn;
    public float m4earn;
    public float m5earn;
    public float m6earn;
    public float m7earn;
    public double score;
    public Card?[] card = new Card?[SavedKeys.SlotCount];
    public Label m1on = new(nameof(m1on));
    public Label m2on = new(nameof(m2on));
    public Label m3on = new(nameof(m3on));
    public Label m4on = new(nameof(m4on));
    public Label m5on = new(nameof(m5on));
    public Label m6on = new(nameof(m6on));
    public Label m7on = new(nameof(m7on));
    public Label coinon = new(nameof(coinon));
    public Label mineron = new(nameof(mineron));
    public Panel TABMinerTools = new(nameof(TABMinerTools));
    public Panel TABBuyCoins = new(nameof(TABBuyCoins), visible: false);
    public int myInt;
    public int lastNumber;
    public int myInt2;
    public int lastNumber2;
    public Label readfirst = new(nameof(readfirst));
    public Label WDinfo = new(nameof(WDinfo));

    /// <summary>Shown while the rules could not be had: the line saying so and the Try again control go inside it.</summary>
    public Panel rulesUnreachable = new(nameof(rulesUnreachable), visible: false);

    /// <summary>Shown while the withdrawal information could not be had, as <see cref="rulesUnreachable"/>.</summary>
    public Panel wdInfoUnreachable = new(nameof(wdInfoUnreachable), visible: false);

    /// <summary>On the profile: the newest withdrawals, newest first, one line each; a line left empty is not shown.</summary>
    public Label[] withdrawalLines = [.. Enumerable.Range(0, ShownWithdrawals).Select(i => new Label($"withdrawal{i}"))];

    /// <summary>How each of <see cref="withdrawalLines"/> stands, for its colour; set with its text.</summary>
    public WithdrawalLook[] withdrawalLooks = new WithdrawalLook[ShownWithdrawals];

    /// <summary>Beside the withdrawals' caption: how many older withdrawals the profile has no room for; empty when none.</summary>
    public Label withdrawalsEarlier = new(nameof(withdrawalsEarlier));
    public Label amount = new(nameof(amount));
    public Label wdTime = new(nameof(wdTime));
    public Label wdDate = new(nameof(wdDate));
    public Label wdAmount = new(nameof(wdAmount));
    public Label wdName = new(nameof(wdName));
    public Label wdTXID = new(nameof(wdTXID));
    public Label wdWallet = new(nameof(wdWallet));
    public Label Xsuccess = new(nameof(Xsuccess));
    public Label Xfailed = new(nameof(Xfailed));
    public Panel wdSuccess = new(nameof(wdSuccess), visible: false);
    public Panel noticeSuccess = new(nameof(noticeSuccess), visible: false);
    public Panel noticeFailed = new(nameof(noticeFailed), visible: false);
    public int shibcoin;
    public int clicks;
    public Panel err_Name = new(nameof(err_Name), visible: false);
    public Panel err_Email = new(nameof(err_Email), visible: false);
    public Panel err_Wallet = new(nameof(err_Wallet), visible: false);

    /// <summary>How many withdrawals the profile lists, the newest.</summary>
    public const int ShownWithdrawals = 3;

    private readonly Engine engine;

    public Scripting(Engine engine)
    {
        this.engine = engine;
        // Older games kept these as floats: the balance in TRX, the counts and the coin total as whole numbers.
        engine.Prefs.KeepWhole(SavedKeys.Balance, Trx.UnitsPerTrx);
        foreach (var kind in MinerKinds.All)
        {
            engine.Prefs.KeepWhole(kind.CountKey, 1);
        }
        engine.Prefs.KeepWhole(SavedKeys.Coin, 1);
        m1earn = MinerKinds.M1.EarnRate;
        m2earn = MinerKinds.M2.EarnRate;
        m3earn = MinerKinds.M3.EarnRate;
        m4earn = MinerKinds.M4.EarnRate;
        m5earn = MinerKinds.M5.EarnRate;
        m6earn = MinerKinds.M6.EarnRate;
        m7earn = MinerKinds.M7.EarnRate;
    }

    private PreferenceStore Prefs => engine.Prefs;

    private CardTemplate TemplateOf(MinerKind kind) => engine.Scene.TemplateOf(kind.Number);

    private Label CountLabelOf(MinerKind kind) => kind.Pick(m1on, m2on, m3on, m4on, m5on, m6on, m7on);

    /// <summary>The balance in TRX as a double, for <see cref="score"/>: already whole units of 0.00001, so rounding to 5 decimals leaves it as it is.</summary>
    private double BalanceTrx() => (double)Prefs.GetWhole(SavedKeys.Balance) / Trx.UnitsPerTrx;
}
