using System.Collections.Concurrent;
using System.Globalization;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Platform;
using Quorvex.Hosting;
using Quorvex.Scenes;
using Quorvex.Storage;
using Raylib_cs;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The real game window in this process, on a thread of its own, driven through its input script (the path the
/// devices take) and asked about its state between frames. Every step leaves a screenshot under the test output.
/// </summary>
public sealed class WindowHost : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ConcurrentQueue<Action> calls = new();
    private readonly ConcurrentQueue<Action<Image>> grabs = new();
    private readonly InputScript script = new();
    private readonly GameWindow window;
    private readonly TaskCompletionSource exited = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly DataFolder folder;
    private readonly string shotFolder;
    private volatile bool stopping;
    private Viewport? firstViewport;
    private int step;

    private WindowHost(string dataDir, GameSettings settings, string name, WindowOptions? options)
    {
        window = new GameWindow(options ?? new WindowOptions())
        {
            Hooks = new WindowHooks
            {
                BeforeFrame = RunCalls,
                ExtraInput = script.Apply,
                BeforePresent = TakeScreenshots,
                AfterFrame = () =>
                {
                    firstViewport ??= window!.FramesDrawn > 0 ? window!.Viewport : null;
                    script.FrameDone();
                },
                Wake = () => !calls.IsEmpty || !script.IsEmpty,
                Ended = script.Abandon,
            },
        };
        folder = DataFolder.Open(dataDir);
        shotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
        if (Directory.Exists(shotFolder))
        {
            Directory.Delete(shotFolder, recursive: true);
        }
        var prefs = PreferenceStore.Open(folder.PreferencesFile);
        var game = new DesktopGame(new Engine(prefs, settings), new RaylibClipboard());
        var thread = new Thread(() =>
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            try
            {
                window.Run(game, () => !stopping);
                exited.TrySetResult();
            }
            catch (Exception e)
            {
                exited.TrySetException(e);
            }
        })
        { IsBackground = true, Name = "Game window" };
        thread.Start();
    }

    public Task Exited => exited.Task;

    public Viewport Viewport => window.Viewport;

    /// <summary>The size the first drawn frame was laid out and drawn at; read after a call on the window's thread.</summary>
    public Viewport? FirstViewport => firstViewport;

    /// <summary>Whether the window ran its last frame at the idle rate.</summary>
    public bool Idle => window.Idle;

    /// <summary>Runs <paramref name="call"/> on the window's thread between two frames.</summary>
    public Task<T> OnWindowThread<T>(Func<T> call) => Within(Invoke(call));

    /// <summary>The window itself, for what only its thread may ask (through <see cref="OnWindowThread{T}"/>).</summary>
    public GameWindow Window => window;

    public static async Task<WindowHost> Open(string dataDir, GameSettings settings, string name, WindowOptions? options = null)
    {
        var host = new WindowHost(dataDir, settings, name, options);
        await host.Until(_ => true);
        return host;
    }

    public Task<T> Read<T>(Func<DesktopGame, T> read) => Within(Invoke(() => read(window.Game!)));

    /// <summary>Runs <paramref name="call"/> on the window's thread with what draws its frames.</summary>
    internal Task<T> OnFrames<T>(Func<RaylibFrameRenderer, T> call) => Within(Invoke(() => call(window.Frames!)));

    /// <summary>
    /// The pixels of <paramref name="areas"/> (logical units, one after the other), four bytes each, row by row, in the
    /// first frame drawn after <paramref name="change"/> runs on the window's thread: the frame that shows the change.
    /// </summary>
    public Task<byte[]> Capture(Action<DesktopGame> change, params Rect[] areas)
    {
        var done = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var view = window.Viewport;
        calls.Enqueue(() =>
        {
            change(window.Game!);
            grabs.Enqueue(image =>
            {
                var bytes = new List<byte>();
                foreach (var area in areas)
                {
                    var (x, y) = ((int)MathF.Round(view.ToPixelX(area.X)), (int)MathF.Round(view.ToPixelY(area.Y)));
                    var (width, height) = ((int)MathF.Round(area.Width * view.Scale), (int)MathF.Round(area.Height * view.Scale));
                    for (var row = 0; row < height; row++)
                    {
                        for (var column = 0; column < width; column++)
                        {
                            var colour = Raylib.GetImageColor(image, x + column, y + row);
                            bytes.AddRange([colour.R, colour.G, colour.B, colour.A]);
                        }
                    }
                }
                done.TrySetResult([.. bytes]);
            });
        });
        return Within(done.Task);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds.</summary>
    public async Task Until(Func<DesktopGame, bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!await Read(done))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The window never reached the state the test waits for.");
            }
            await Task.Delay(15);
        }
    }

    /// <summary>A named step of the scenario: its actions, then a screenshot of the frame after them.</summary>
    public async Task Step(string name, Func<Task> actions)
    {
        await actions();
        await Within(Screenshot(Path.Combine(shotFolder, $"{++step:00}-{name}.png")));
    }

    public async Task Click(Func<GameScene, Rect> target, float dx = 0)
    {
        var box = await Read(g => target(g.Scene));
        var view = window.Viewport;
        var x = view.ToPixelX(dx > 0 ? box.X + dx : box.CenterX);
        var y = view.ToPixelY(box.CenterY);
        await Post((frame, v) =>
        {
            frame.MouseX = v.ToLogicalX(x);
            frame.MouseY = v.ToLogicalY(y);
            frame.MouseMoved = true;
            frame.MousePressed = true;
        });
        await Post((frame, _) => frame.MouseReleased = true);
    }

    public Task Click(Func<GameScene, Button> button) => Click(s => button(s).Bounds);

    /// <summary>Moves the pointer over the middle of <paramref name="target"/> and leaves it there, as a resting hand does.</summary>
    public async Task PointAt(Func<GameScene, Rect> target)
    {
        var box = await Read(g => target(g.Scene));
        var view = window.Viewport;
        var (x, y) = (view.ToPixelX(box.CenterX), view.ToPixelY(box.CenterY));
        await Post((frame, v) =>
        {
            frame.MouseX = v.ToLogicalX(x);
            frame.MouseY = v.ToLogicalY(y);
            frame.MouseMoved = true;
        });
    }

    public Task Type(string text) => Post((frame, _) =>
    {
        foreach (var rune in text.EnumerateRunes())
        {
            frame.Type(rune);
        }
    });

    public Task Key(UiKey key, bool shift = false, bool ctrl = false) => Post((frame, _) => frame.Press(new KeyPress(key, shift, ctrl)));

    public async ValueTask DisposeAsync()
    {
        stopping = true;
        try
        {
            await Exited.WaitAsync(Patience);
        }
        finally
        {
            folder.Dispose();
        }
    }

    private Task Post(Action<InputFrame, Viewport> input) => Within(script.Post(input));

    /// <summary>Runs <paramref name="call"/> on the window's thread before the next frame.</summary>
    private Task<T> Invoke<T>(Func<T> call)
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
    private Task Screenshot(string path)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var full = Path.GetFullPath(path);
        grabs.Enqueue(image =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full))
            {
                done.TrySetResult();
            }
            else
            {
                done.TrySetException(new IOException($"The screenshot {full} could not be written."));
            }
        });
        return done.Task;
    }

    private void RunCalls()
    {
        while (calls.TryDequeue(out var call))
        {
            call();
        }
    }

    private void TakeScreenshots()
    {
        if (grabs.IsEmpty)
        {
            return;
        }
        // Read the back buffer before it is presented; after the swap its contents are undefined. Read at the
        // framebuffer's own size: raylib's screenshot sizes itself by its high-DPI units.
        Rlgl.DrawRenderBatchActive();
        var image = ReadFramebuffer();
        try
        {
            while (grabs.TryDequeue(out var grab))
            {
                grab(image);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe Image ReadFramebuffer()
    {
        var (width, height) = Quorvex.Desktop.Render.Framebuffer.Size;
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>The window's X id, for real input from xdotool.</summary>
    public async Task<string> XWindow() =>
        (await Xdotool("search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^Quorvex$"))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();

    /// <summary>
    /// A real key press through the X server (xdotool's names: F11, alt+Return) to the window, focused first: the keys
    /// go down, and come up only once <paramref name="seen"/> shows the game took them, so no poll can miss the press.
    /// </summary>
    public async Task XKey(string keys, Func<DesktopGame, bool> seen)
    {
        var id = await XWindow();
        await Xdotool("windowfocus", "--sync", id);
        await Xdotool("keydown", "--clearmodifiers", keys);
        try
        {
            await Until(seen);
        }
        finally
        {
            await Xdotool("keyup", keys);
        }
    }

    public static async Task<string> Xdotool(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var tool = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("xdotool could not be started.");
        var output = tool.StandardOutput.ReadToEndAsync();
        var errors = tool.StandardError.ReadToEndAsync();
        await tool.WaitForExitAsync().WaitAsync(Patience);
        return tool.ExitCode == 0 ? (await output).Trim() : throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: {await errors}");
    }

    private async Task<T> Within<T>(Task<T> task)
    {
        await Task.WhenAny(task, Exited, Task.Delay(Patience));
        return task.IsCompleted ? await task : throw new TimeoutException(Exited.IsCompleted ? "The window closed." : "The window stopped answering.");
    }

    private async Task Within(Task task)
    {
        await Task.WhenAny(task, Exited, Task.Delay(Patience));
        if (!task.IsCompleted)
        {
            throw new TimeoutException(Exited.IsCompleted ? "The window closed." : "The window stopped answering.");
        }
        await task;
    }
}
