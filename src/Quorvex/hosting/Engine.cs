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

    /// <summary>
    /// How long a write with no save of its own (the mining tick's, the rules acceptance) waits on the game clock before
    /// a background save puts it on disk: a crash loses at most this much mining.
    /// </summary>
    public const double AutoSaveSeconds = 30;

    private readonly List<IBehaviour> behaviours = [];
    private readonly Func<IRandom> newRandom;
    private bool started;
    private double nextSaveTry;
    private string? saveProblemOf;
    private string? saveProblem;
    private bool autoSaving;
    private bool saveAtOnce;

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
                // The system's own message often ends in a full stop already ("... is denied.").
                saveProblem = saveProblemOf is { } error ? $"{error.TrimEnd('.')}. Your progress is kept while the game runs, and it tries again every few seconds." : null;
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
        AutoSave();
        RetrySave();
        Input.EndFrame();
    }

    /// <summary>Asks the host to end the application after this frame; pending writes are saved on the way out.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>What the host does when the application ends, however it ends: save what is pending; false when that failed.</summary>
    public bool Shutdown()
    {
        Prefs.WaitForBackgroundSave();
        return Prefs.SavePending();
    }

    /// <summary>Saves what is pending in the background now, or once the save still writing ends: the window was minimised or lost focus.</summary>
    public void SaveSoon()
    {
        Prefs.TakeBackgroundSave();
        saveAtOnce = Prefs.Saving;
        if (!saveAtOnce && Prefs.SaveError is null)
        {
            Prefs.SaveInBackground();
        }
    }

    /// <summary>
    /// Takes the end of a background save, then saves what is pending in the background: at once when asked, else
    /// <see cref="AutoSaveSeconds"/> after the first write no save has covered, through a timed wait the idle loop wakes for.
    /// </summary>
    private void AutoSave()
    {
        Prefs.TakeBackgroundSave();
        if (!Prefs.HasPendingWrites || Prefs.SaveError is not null)
        {
            saveAtOnce = false;
            return;
        }
        if (saveAtOnce && !Prefs.Saving)
        {
            saveAtOnce = false;
            Prefs.SaveInBackground();
        }
        if (!autoSaving)
        {
            autoSaving = true;
            Scheduler.Start(SaveAfterAWhile());
        }
    }

    private IEnumerable<Wait> SaveAfterAWhile()
    {
        yield return Wait.ForSeconds(AutoSaveSeconds);
        // A save still writing holds a snapshot at least this old: wait for its end, which lands within a frame or two.
        while (Prefs.Saving)
        {
            yield return Wait.ForSeconds(0.1);
        }
        Prefs.SaveInBackground();
        autoSaving = false;
    }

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
