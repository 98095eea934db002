using System.Globalization;
using app;
using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Tests.Support;

/// <summary>The game without a window: an engine, both controllers and a fixed wall clock, stepped frame by frame.</summary>
public sealed class TestGame
{
    public const double FrameDelta = 1.0 / 60;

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

    public TestGame Start()
    {
        Engine.Start();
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
