using System.Globalization;
using app;
using BenchmarkDotNet.Attributes;
using Quorvex.Hosting;
using Quorvex.Storage;

namespace Quorvex.Benchmarks.Game;

/// <summary>The two main-screen paths that run all the time, on a board with every slot taken.</summary>
[MemoryDiagnoser]
public class MainScreenBenchmarks
{
    /// <summary>123.45678 TRX, in units of 0.00001 TRX.</summary>
    private const long Balance = 12_345_678;

    private Scripting main = null!;
    private PreferenceStore prefs = null!;

    [GlobalSetup]
    public void Setup()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        prefs = PreferenceStore.InMemory();
        for (var s = 1; s <= SavedKeys.SlotCount; s++)
        {
            prefs.SetFloat(SavedKeys.Slot(s), MinerKinds.All[(s - 1) % MinerKinds.All.Length].SlotCode);
            prefs.SetWhole(MinerKinds.All[(s - 1) % MinerKinds.All.Length].CountKey, s);
        }
        prefs.SetWhole(SavedKeys.Balance, Balance);
        prefs.SetWhole(SavedKeys.Coin, 50);
        var engine = new Engine(prefs, new GameSettings { PriceService = new Uri("http://127.0.0.1:9"), MakerServer = new Uri("http://127.0.0.1:9"), MailRelay = new Uri("http://127.0.0.1:9") });
        main = new Scripting(engine);
        main.amount.Text = "150";
        main.LoadGame();
        main.Update();
    }

    /// <summary>A frame on which no value changed: the labels keep their texts.</summary>
    [Benchmark]
    public void FrameRefresh() => main.Update();

    /// <summary>One mining tick (140 slot reads, 20 additions); the balance is set back each time, so every run adds to the same one.</summary>
    [Benchmark]
    public void MiningTick()
    {
        prefs.SetWhole(SavedKeys.Balance, Balance);
        main.EverySecond();
    }
}
