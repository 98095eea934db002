using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Render;
using Quorvex.Desktop.Text;
using Quorvex.Hosting;
using Quorvex.Storage;

namespace Quorvex.Benchmarks.Desktop;

/// <summary>
/// The game and layout work of one frame with a text of about 1 MiB in both scrolling boxes (the rules and the
/// withdrawal information), laid out with the real fonts' metrics at the full-size window.
/// </summary>
[MemoryDiagnoser]
public class BigTextBenchmarks
{
    private const int TextLength = 1024 * 1024 - 64;

    private readonly InputFrame input = new();
    private DesktopGame game = null!;
    private ITextMetrics metrics = null!;
    private Viewport viewport;
    private string[] rules = null!;
    private string[] info = null!;
    private int turn;

    [GlobalSetup]
    public void Setup()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var prefs = PreferenceStore.InMemory();
        var unreachable = new Uri("http://127.0.0.1:9");
        game = new DesktopGame(new Engine(prefs, new GameSettings { PriceService = unreachable, MakerServer = unreachable, MailRelay = unreachable }), new MemoryClipboard());
        metrics = new FontFileMetrics(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        viewport = Viewport.Fit(540, 960);
        metrics.Fit(viewport);
        rules = [BigText('a'), BigText('b')];
        info = [BigText('c'), BigText('d')];
        Frame();
        // The rules box stays open over the withdraw area, so both boxes are laid out on every frame.
        game.Scene.ShowArea(Area.Withdraw);
        game.Main.readfirst.Text = rules[0];
        game.Main.WDinfo.Text = info[0];
        Frame();
    }

    /// <summary>A frame on which neither text changed: nothing is laid out again.</summary>
    [Benchmark]
    public void SteadyFrame() => Frame();

    /// <summary>A frame that scrolls the rules by one wheel notch.</summary>
    [Benchmark]
    public void ScrolledFrame()
    {
        input.MouseX = Arrangement.Portrait.RulesTextBounds.CenterX;
        input.MouseY = Arrangement.Portrait.RulesTextBounds.CenterY;
        input.Wheel = (turn++ & 1) == 0 ? -1 : 1;
        Frame();
    }

    /// <summary>The worst frame: both 1 MiB texts arrive at once and are laid out in it.</summary>
    [Benchmark]
    public void FrameWhereBothTextsChange()
    {
        var next = ++turn & 1;
        game.Main.readfirst.Text = rules[next];
        game.Main.WDinfo.Text = info[next];
        Frame();
    }

    private void Frame()
    {
        game.Step(input, 1.0 / 60);
        game.Scene.Layout(metrics, viewport);
        game.Scene.Animate(turn, resting: false);
        input.Clear();
    }

    /// <summary>Rules-like prose: sentences of ordinary words with punctuation, a paragraph break now and then.</summary>
    private static string BigText(char mark)
    {
        string[] words = ["withdrawals", "are", "paid", "within", "48", "hours", "\u2013", "one", "account", "per", "player;", "requests", "below", "100", "TRX", "wait", "for", "the", "next", "round.", "\u201cThank", "you\u201d\u2026"];
        var text = new StringBuilder(TextLength + 32);
        text.Append(mark);
        var i = 0;
        while (text.Length < TextLength)
        {
            text.Append(' ').Append(words[i % words.Length]);
            if (++i % 90 == 0)
            {
                text.Append("\r\n\r\n");
            }
        }
        return text.ToString(0, TextLength);
    }
}
