using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Storage;
using Quorvex.Timing;

namespace Quorvex.Hosting;

/// <summary>
/// The engine role the game relies on: the scene, the saved values, the clock, timers and routines, input, HTTP,
/// randomness and wall-clock time. One frame runs the due timer ticks, every controller's refresh, then the due
/// routine steps, all on the calling thread.
/// </summary>
public sealed class Engine
{
    private readonly List<IBehaviour> behaviours = [];
    private readonly Func<IRandom> newRandom;
    private bool started;

    public Engine(PreferenceStore prefs, GameSettings? settings = null, GameHttp? http = null, TimeProvider? time = null, Func<IRandom>? newRandom = null)
    {
        Prefs = prefs;
        Settings = settings ?? new GameSettings();
        Http = http ?? new GameHttp();
        Time = time ?? TimeProvider.System;
        this.newRandom = newRandom ?? (() => new SystemRandom());
        Scheduler = new Scheduler(Clock);
    }

    public PreferenceStore Prefs { get; }

    public GameSettings Settings { get; }

    public GameHttp Http { get; }

    /// <summary>Wall-clock time for the dates and times the game shows.</summary>
    public TimeProvider Time { get; }

    public GameClock Clock { get; } = new();

    public Scheduler Scheduler { get; }

    public Scene Scene { get; } = new();

    public GameInput Input { get; } = new();

    public bool QuitRequested { get; private set; }

    public bool Started => started;

    /// <summary>A new, independent random generator.</summary>
    public IRandom NewRandom() => newRandom();

    public void Add(IBehaviour behaviour)
    {
        if (started)
        {
            throw new InvalidOperationException("Controllers are added before start-up.");
        }
        behaviours.Add(behaviour);
    }

    /// <summary>Runs every controller's start-up once.</summary>
    public void Start()
    {
        if (started)
        {
            return;
        }
        started = true;
        foreach (var behaviour in behaviours)
        {
            behaviour.Start();
        }
    }

    /// <summary>Advances the game clock by <paramref name="delta"/> seconds and runs one frame.</summary>
    public void Frame(double delta)
    {
        Start();
        Clock.Advance(delta);
        Scheduler.RunTimers();
        foreach (var behaviour in behaviours)
        {
            behaviour.Update();
        }
        Scheduler.RunRoutines();
        Input.EndFrame();
    }

    /// <summary>Asks the host to end the application after this frame; pending writes are saved on the way out.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>What the host does when the application ends, however it ends: save what is pending.</summary>
    public void Shutdown() => Prefs.SavePending();
}
