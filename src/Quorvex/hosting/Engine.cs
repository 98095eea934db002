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
    /// <summary>How long a failed save waits on the game clock before it is tried again.</summary>
    public const double SaveRetrySeconds = 5;

    private readonly List<IBehaviour> behaviours = [];
    private readonly Func<IRandom> newRandom;
    private bool started;
    private double nextSaveTry;
    private string? saveProblemOf;
    private string? saveProblem;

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

    /// <summary>What the player must know while the game cannot save, for the screen to show; null while saves succeed.</summary>
    public string? SaveProblem
    {
        get
        {
            if (!ReferenceEquals(saveProblemOf, Prefs.SaveError))
            {
                saveProblemOf = Prefs.SaveError;
                saveProblem = saveProblemOf is { } error ? $"{error}. Your progress is kept while the game runs, and it tries again every few seconds." : null;
            }
            return saveProblem;
        }
    }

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
        RetrySave();
        Input.EndFrame();
    }

    /// <summary>Asks the host to end the application after this frame; pending writes are saved on the way out.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>What the host does when the application ends, however it ends: save what is pending; false when that failed.</summary>
    public bool Shutdown() => Prefs.SavePending();

    /// <summary>A save that failed is tried again, once every few seconds of game time, until one reaches the disk.</summary>
    private void RetrySave()
    {
        if (Prefs.SaveError is null)
        {
            nextSaveTry = Clock.Now + SaveRetrySeconds;
            return;
        }
        if (Clock.Now >= nextSaveTry)
        {
            nextSaveTry = Clock.Now + SaveRetrySeconds;
            Prefs.SavePending();
        }
    }
}
