using System.Globalization;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Text;
using Quorvex.Desktop.Loop;
using Quorvex.Hosting;
using Quorvex.Scenes;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The desktop game without a window: the window's own frame loop with scripted devices, a renderer that draws
/// nothing and a manual clock, fed one frame at a time.
/// </summary>
public sealed class SceneDriver
{
    public SceneDriver(PreferenceStore? prefs = null, GameSettings? settings = null, ITextMetrics? metrics = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var engine = new Engine(prefs ?? PreferenceStore.InMemory(), settings ?? TestGame.Unreachable, time: new FixedTime(new DateTimeOffset(2024, 2, 5, 15, 7, 0, TimeSpan.Zero)));
        Game = new DesktopGame(engine, Clipboard);
        Devices = new HeadlessDevices(Clock);
        Clock.Devices = Devices;
        Renderer = new NullFrameRenderer(metrics ?? new FixedMetrics());
        Loop = new FrameLoop(Game, Devices, Renderer, Clock, new FramePacer());
    }

    public DesktopGame Game { get; }

    public FrameLoop Loop { get; }

    public HeadlessDevices Devices { get; }

    public ManualFrameClock Clock { get; } = new();

    public NullFrameRenderer Renderer { get; }

    public GameScene Scene => Game.Scene;

    public MemoryClipboard Clipboard { get; } = new();

    /// <summary>Runs one frame with <paramref name="fill"/>'s input, then moves the clock on by one frame at the active rate.</summary>
    public SceneDriver Frame(Action<InputFrame>? fill = null)
    {
        if (fill is not null)
        {
            Devices.At(Clock.Now, fill);
        }
        Loop.Frame();
        Clock.Now += TestGame.FrameDelta;
        return this;
    }

    /// <summary>Runs frames until every request the start made has its answer, so no late answer replaces a text.</summary>
    public SceneDriver Answered()
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        Frame();
        while (Game.Engine.Scheduler.AwaitingTasks())
        {
            Assert.True(DateTime.UtcNow < deadline, "the start's requests never ended");
            Thread.Sleep(5);
            Frame();
        }
        return Frame();
    }

    /// <summary>
    /// Blocks, running no frame, until every task a routine waits on has ended, so the next frame takes all the
    /// answers at once; the loop's own tests count frames and draws, which a late answer would otherwise change.
    /// </summary>
    public SceneDriver RequestsLanded()
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (Game.Engine.Scheduler.AwaitingTasks())
        {
            Assert.True(DateTime.UtcNow < deadline, "the requests never ended");
            Thread.Sleep(2);
        }
        return this;
    }

    public SceneDriver Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
        return this;
    }

    public SceneDriver PointAt(float x, float y) => Frame(f =>
    {
        f.MouseX = x;
        f.MouseY = y;
        f.MouseMoved = true;
    });

    public SceneDriver Press(float x, float y) => Frame(f =>
    {
        f.MouseX = x;
        f.MouseY = y;
        f.MousePressed = true;
    });

    public SceneDriver Release(float x, float y) => Frame(f =>
    {
        f.MouseX = x;
        f.MouseY = y;
        f.MouseReleased = true;
    });

    /// <summary>Presses and releases over the middle of a control, in two frames as a player's click takes.</summary>
    public SceneDriver Click(Button button) => Click(button.Bounds);

    public SceneDriver Click(Rect box) => Press(box.CenterX, box.CenterY).Release(box.CenterX, box.CenterY);

    public SceneDriver Type(string text) => Frame(f =>
    {
        foreach (var rune in text.EnumerateRunes())
        {
            f.Type(rune);
        }
    });

    public SceneDriver Key(UiKey key, bool shift = false, bool ctrl = false) => Frame(f => f.Press(new KeyPress(key, shift, ctrl)));

    public SceneDriver Wheel(float x, float y, float notches) => Frame(f =>
    {
        f.MouseX = x;
        f.MouseY = y;
        f.Wheel = notches;
    });
}
