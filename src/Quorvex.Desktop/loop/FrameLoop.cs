using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Loop;

/// <summary>
/// The frame loop's rules, the same with a window or without: each frame reads the devices, runs the game's frame and
/// lays the scene out; then it draws, every frame while the player acts or something moves, and at rest only when the
/// picture changed (the scene's revision, raised by the setters of what it draws; a resize; lost window contents) and once on coming to rest. Then it waits:
/// while active until the pacer's next frame, at rest until the game's next due event, a routine's completed task or
/// the first input. The window supplies raylib behind the seams; tests supply scripted devices, a renderer that draws
/// nothing and a manual clock.
/// </summary>
public sealed class FrameLoop(DesktopGame game, IFrameDevices devices, IFrameRenderer renderer, IFrameClock clock, IFramePacer pacer)
{
    private readonly InputFrame input = new();
    private double last;
    private Hover hover;
    private bool started;
    private long drawnRevision = -1;
    private bool drawnResting;
    private bool restingWait;
    private Func<bool>? woken;

    public DesktopGame Game { get; } = game;

    /// <summary>Stops after this many drawn frames.</summary>
    public long? FrameLimit { get; init; }

    /// <summary>Frames run, drawn or not; the frame limit counts these.</summary>
    public long Frames { get; private set; }

    public long FramesDrawn { get; private set; }

    public Viewport Viewport { get; private set; }

    /// <summary>Whether the last frame ran at the idle rate.</summary>
    public bool Idle { get; private set; }

    /// <summary>When the last frame began, in the clock's seconds.</summary>
    public double LastFrameAt { get; private set; }

    /// <summary>Runs first in every frame (calls queued from other threads).</summary>
    public Action? BeforeFrame { get; init; }

    /// <summary>Writes input of its own after the devices' (a test's script).</summary>
    public Action<InputFrame, Viewport>? ExtraInput { get; init; }

    /// <summary>Runs last in every frame, after it was drawn.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Ends a wait besides the devices' own input (a queued call or script step).</summary>
    public Func<bool>? Wake { get; init; }

    /// <summary>Set from any thread to end the loop after the current frame.</summary>
    public bool Closing { get; set; }

    /// <summary>Runs frames, waiting between them, until the game quits, the window closes or the frame limit is reached.</summary>
    public void Run(Func<bool>? keepRunning = null)
    {
        while (!Closing && !devices.CloseRequested && (keepRunning?.Invoke() ?? true))
        {
            if (!Frame())
            {
                break;
            }
            WaitForNextFrame();
        }
    }

    /// <summary>Runs one frame; returns false when the loop should end after it.</summary>
    public bool Frame()
    {
        BeforeFrame?.Invoke();
        var frameStart = clock.Now;
        if (!started)
        {
            (started, last) = (true, frameStart);
        }
        LastFrameAt = frameStart;
        var (width, height) = devices.Size;
        var viewport = Viewport.Fit(width, height);
        var resized = viewport != Viewport;
        Viewport = viewport;
        renderer.Metrics.Fit(viewport);

        input.Clear();
        devices.Read(input, viewport);
        ExtraInput?.Invoke(input, viewport);
        var acted = Game.Step(input, frameStart - last);
        last = frameStart;
        var resting = pacer.IsIdle(frameStart);
        var scene = Game.Scene;
        scene.Layout(renderer.Metrics, viewport);
        scene.Animate(frameStart, resting);
        if (scene.Hover != hover)
        {
            hover = scene.Hover;
            devices.ShowPointer(hover);
        }

        var changed = scene.Root.Revision != drawnRevision || resized || devices.Exposed;
        // Coming to rest draws once more, so the still look (caret lit, fans on their step) is what stays on screen.
        if (!resting || changed || scene.Moving || !drawnResting)
        {
            renderer.Draw(scene, viewport, frameStart, resting);
            drawnRevision = scene.Root.Revision;
            drawnResting = resting;
            FramesDrawn++;
            // Presenting the frame looked at the devices; take what it found.
            devices.Collect();
        }
        else
        {
            devices.Poll();
        }
        Frames++;
        pacer.Note(frameStart, acted || resized || scene.Moving);
        Idle = pacer.IsIdle(frameStart);
        // Last, so a script step that ends here sees everything its frame changed.
        AfterFrame?.Invoke();
        return !(Frames >= FrameLimit || Game.Engine.QuitRequested);
    }

    /// <summary>
    /// Waits until the next frame is due: the pacer's next frame, or sooner the game's next timer or timed wait. At rest
    /// the first input, a lost picture or a routine's completed task (an HTTP answer) ends the wait, so an idle window
    /// answers at once; while active the next frame is at most a 60th of a second away and input waits for it.
    /// </summary>
    public void WaitForNextFrame()
    {
        var engine = Game.Engine;
        double? untilDue = engine.Scheduler.NextDue() is { } due ? due - engine.Clock.Now + 0.001 : null;
        var next = pacer.NextFrameAt(LastFrameAt, clock.Now, untilDue);
        restingWait = pacer.IsIdle(clock.Now);
        // One delegate for the loop's life: a wait per frame must not allocate.
        clock.WaitUntil(next, woken ??= Woken);
    }

    private bool Woken() =>
        Closing || devices.CloseRequested || (Wake?.Invoke() ?? false)
        || (restingWait && (devices.Pending || Game.Engine.Scheduler.TaskCompleted()));
}
