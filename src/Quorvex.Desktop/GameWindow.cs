using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;

namespace Quorvex.Desktop;

/// <summary>
/// The native window and its frame loop. Each frame reads the devices (and any scripted input), runs the game's
/// frame, draws and presents it, then waits, polling the devices, until the next frame is due. The window opens at
/// 405 x 720 (fits a 1366 x 768 screen with room for a title bar and a panel) and can be resized freely.
/// </summary>
public sealed class GameWindow(WindowOptions options)
{
    /// <summary>Frames drawn before the allocation count starts, so start-up and the first texts are left out.</summary>
    private const int WarmUpFrames = 120;

    /// <summary>How often the devices are polled while the loop waits for the next frame.</summary>
    private const double PollSeconds = 0.008;

    private readonly ConcurrentQueue<Action> calls = new();
    private readonly ConcurrentQueue<(string Path, TaskCompletionSource Done)> shots = new();
    private readonly InputFrame input = new();
    private readonly RaylibInput devices = new();
    private readonly FramePacer pacer = new() { NeverIdle = options.NeverIdle, Uncapped = options.MeasureAllocations };
    private volatile bool closing;
    private volatile bool idle;

    public InputScript Script { get; } = new();

    /// <summary>The game on screen, once <see cref="Run"/> has begun.</summary>
    public DesktopGame? Game { get; private set; }

    public Viewport Viewport { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Whether the last frame ran at the idle rate; read from other threads by tests.</summary>
    public bool Idle
    {
        get => idle;
        private set => idle = value;
    }

    /// <summary>Managed bytes the frame loop allocated after warm-up, when measuring.</summary>
    public long AllocatedBytes { get; private set; }

    public long MeasuredFrames { get; private set; }

    /// <summary>Ends the loop after the current frame, as closing the window does; safe from any thread.</summary>
    public void Close() => closing = true;

    /// <summary>Runs <paramref name="call"/> on the window's thread before the next frame.</summary>
    public Task<T> Invoke<T>(Func<T> call)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        calls.Enqueue(() =>
        {
            try
            {
                done.SetResult(call());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public Task Screenshot(string path)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        shots.Enqueue((Path.GetFullPath(path), done));
        return done.Task;
    }

    /// <summary>Opens the window, runs until the game quits, the window is closed or the frame limit is reached, saves and closes.</summary>
    public void Run(DesktopGame game, Func<bool>? keepRunning = null)
    {
        Game = game;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Quorvex");
        FontSet? fonts = null;
        var shapes = new Shapes();
        try
        {
            if (!Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("The game window could not be opened; is a display available (DISPLAY)?");
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(270, 480);
            Raylib.SetTargetFPS(0);
            fonts = new FontSet(Path.Combine(options.AssetsFolder, "fonts"));
            Loop(game, new Renderer(fonts, shapes), fonts, keepRunning);
        }
        finally
        {
            game.Engine.Shutdown();
            Script.Abandon();
            fonts?.Dispose();
            shapes.Dispose();
            Raylib.CloseWindow();
        }
    }

    private void Loop(DesktopGame game, Renderer renderer, FontSet fonts, Func<bool>? keepRunning)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var hover = Hover.Nothing;
        long allocatedAtWarmUp = 0;
        while (!closing && !Raylib.WindowShouldClose() && (keepRunning?.Invoke() ?? true))
        {
            while (calls.TryDequeue(out var call))
            {
                call();
            }

            var frameStart = clock.Elapsed.TotalSeconds;
            var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var resized = viewport != Viewport;
            Viewport = viewport;
            fonts.Fit(viewport);

            input.Clear();
            devices.Read(input, viewport);
            Script.Apply(input, viewport);
            var acted = game.Step(input, frameStart - last);
            last = frameStart;
            if (game.Scene.Hover != hover)
            {
                hover = game.Scene.Hover;
                Raylib.SetMouseCursor(hover switch
                {
                    Hover.Control => MouseCursor.PointingHand,
                    Hover.Field => MouseCursor.IBeam,
                    _ => MouseCursor.Default,
                });
            }

            Raylib.BeginDrawing();
            renderer.Draw(game.Scene, viewport, frameStart);
            TakeScreenshots();
            Raylib.EndDrawing();
            devices.Collect();
            FramesDrawn++;
            if (options.MeasureAllocations && FramesDrawn == WarmUpFrames)
            {
                allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            }
            pacer.Note(frameStart, acted || resized || renderer.Moving);
            Idle = pacer.IsIdle(frameStart);
            // Last, so a script step that ends here sees everything its frame changed.
            Script.FrameDone();
            if (FramesDrawn >= options.Frames || game.Engine.QuitRequested)
            {
                break;
            }
            WaitForNextFrame(game, clock, frameStart);
        }
        if (options.MeasureAllocations && FramesDrawn > WarmUpFrames)
        {
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp;
            MeasuredFrames = FramesDrawn - WarmUpFrames;
        }
    }

    /// <summary>
    /// Sleeps until the next frame is due, polling the devices every few milliseconds meanwhile: the first input ends
    /// the wait, so even an idle window answers at once, and no press is lost between two distant frames.
    /// </summary>
    private void WaitForNextFrame(DesktopGame game, Stopwatch clock, double frameStart)
    {
        var engine = game.Engine;
        double? untilDue = engine.Scheduler.NextDue() is { } due ? due - engine.Clock.Now + 0.001 : null;
        var next = pacer.NextFrameAt(frameStart, clock.Elapsed.TotalSeconds, untilDue);
        while (!devices.Pending && calls.IsEmpty && Script.IsEmpty && !closing)
        {
            var left = next - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return;
            }
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, PollSeconds)));
            if (next - clock.Elapsed.TotalSeconds > 0)
            {
                Raylib.PollInputEvents();
                devices.Collect();
            }
        }
    }

    private void TakeScreenshots()
    {
        if (shots.IsEmpty)
        {
            return;
        }
        // Read the back buffer before it is presented; after the swap its contents are undefined.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            while (shots.TryDequeue(out var shot))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(shot.Path)!);
                if (Raylib.ExportImage(image, shot.Path))
                {
                    shot.Done.TrySetResult();
                }
                else
                {
                    shot.Done.TrySetException(new IOException($"The screenshot {shot.Path} could not be written."));
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
