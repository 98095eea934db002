using Raylib_cs;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Render;
using Quorvex.Desktop.Loop;
using Quorvex.Storage;

namespace Quorvex.Desktop.Platform;

/// <summary>
/// The native window: raylib behind the frame loop's seams, with hook points for a host that drives it (the tests'
/// calls between frames, scripted input and screenshots live in the test host). It opens landscape on a screen wider than
/// tall (1200 x 675 on 1366 x 768, 1440 x 810 on 1920 x 1080), portrait up to 540 x 960 on a taller one, and can be
/// resized freely.
/// </summary>
public sealed class GameWindow(WindowOptions options)
{
    /// <summary>Frames drawn before the allocation count starts, so start-up and the first texts are left out.</summary>
    private const int WarmUpFrames = 120;

    /// <summary>Pixels of the monitor's height left to a title bar and a desktop panel.</summary>
    private const int ScreenReserve = 48;

    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;

    /// <summary>The landscape opening sizes, 16:9, largest first; the first that leaves a tenth of the screen's width free is taken.</summary>
    private static readonly (int Width, int Height)[] LandscapeSizes = [(2400, 1350), (1920, 1080), (1440, 810), (1200, 675), (960, 540), (800, 450)];

    /// <summary>The smallest window, in desktop units: the portrait screen at half its size.</summary>
    private const int MinWidth = 270;
    private const int MinHeight = 480;

    private readonly RaylibInput devices = new();
    private readonly RememberedWindow place = new(options.PlacementFile, Console.Error);
    private float scale = 1;
    private readonly FramePacer pacer = new() { NeverIdle = options.NeverIdle || options.MeasureAllocations, Uncapped = options.MeasureAllocations };
    private volatile bool closing;
    private volatile bool idle;
    private FrameLoop? loop;
    private long allocatedAtWarmUp;
    private bool away;

    /// <summary>What a host adds to the loop (tests: calls between frames, scripted input, screenshots).</summary>
    public WindowHooks Hooks { get; init; } = new();

    /// <summary>The game on screen, once <see cref="Run"/> has begun.</summary>
    public DesktopGame? Game { get; private set; }

    public Viewport Viewport { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>What draws the frames while the window is open; for tests on the window's thread.</summary>
    internal RaylibFrameRenderer? Frames { get; private set; }

    /// <summary>Whether the last frame ran at the idle rate; read from other threads by tests.</summary>
    public bool Idle
    {
        get => idle;
        private set => idle = value;
    }

    /// <summary>Managed bytes the frame loop allocated after warm-up, when measuring.</summary>
    public long AllocatedBytes { get; private set; }

    public long MeasuredFrames { get; private set; }

    /// <summary>Whether the window fills its monitor, borderless; F11 and Alt+Enter toggle it.</summary>
    public bool FullScreen => place.FullScreen;

    /// <summary>The window's place and state as window.json would hold it now; for tests on the window's thread.</summary>
    internal WindowPlacement Placement => place.Placement;

    /// <summary>The desktop's scale: framebuffer pixels per desktop unit.</summary>
    public float DesktopScale => Math.Max(1, Raylib.GetWindowScaleDPI().X);

    /// <summary>Toggles full screen as F11 does; on the window's thread.</summary>
    public void ToggleFullScreen() => place.ToggleFullScreen();

    /// <summary>Ends the loop after the current frame, as closing the window does; safe from any thread.</summary>
    public void Close() => closing = true;

    /// <summary>Opens the window, runs until the game quits, the window is closed or the frame limit is reached, saves and closes.</summary>
    public void Run(DesktopGame game, Func<bool>? keepRunning = null)
    {
        Game = game;
        using var display = X11Display.Connect()
            ?? throw new WindowUnavailableException($"The game window could not be opened: no X display answers at DISPLAY=\"{Environment.GetEnvironmentVariable("DISPLAY")}\" (on Wayland, XWayland provides one).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // High-DPI: a framebuffer of the screen's real pixels (a Retina one on macOS) and a window sized in the
        // desktop's units; the game lays out and draws in those pixels itself (see Framebuffer).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        // Opened at the size that fits the X screen, or at the remembered window's size fitted to it, so the first frame
        // is not drawn for a window about to be resized (raylib learns of a resize only at the end of a frame); the
        // monitors, read once the window is open, have the last word. Sizes here are in desktop units, which the window
        // library scales to the monitor; the X screen and window.json are in pixels.
        var screenPixels = display.ScreenSize();
        var contentScale = display.ContentScale();
        var unitsScreen = screenPixels is { } pixels ? InUnits(pixels, contentScale) : ((int Width, int Height)?)null;
        var sizeGiven = options.Width is not null || options.Height is not null;
        var remembered = !sizeGiven && screenPixels is { } screen ? place.Opening([new ScreenArea(0, 0, screen.Width, screen.Height)]) : null;
        var (width, height) = remembered is { } opening
            ? ClampToScreen((int)MathF.Round(opening.Width / contentScale), (int)MathF.Round(opening.Height / contentScale), unitsScreen)
            : !sizeGiven && unitsScreen is { } fit
                ? DefaultSize(fit.Width, fit.Height)
                : ClampToScreen(options.Width ?? DefaultWidth, options.Height ?? DefaultHeight, unitsScreen);
        if (remembered is { FullScreen: true })
        {
            flags |= ConfigFlags.UndecoratedWindow;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, AppInfo.Title);
        FontSet? fonts = null;
        RaylibFrameRenderer? renderer = null;
        var shapes = new Shapes();
        try
        {
            if (!Raylib.IsWindowReady())
            {
                throw new WindowUnavailableException("The game window could not be opened; is a display available (DISPLAY)?");
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Set(options.AssetsFolder);
            scale = CoordinatesPerUnit;
            SetMinSize();
            Raylib.SetTargetFPS(0);
            if (!sizeGiven && remembered is null)
            {
                FitToScreen();
            }
            place.Restore(sizeGiven);
            fonts = new FontSet(Path.Combine(options.AssetsFolder, "fonts"));
            renderer = new RaylibFrameRenderer(fonts, shapes) { BeforePresent = Hooks.BeforePresent };
            Frames = renderer;
            loop = new FrameLoop(game, devices, renderer, new RealFrameClock(devices), pacer)
            {
                FrameLimit = options.Frames,
                BeforeFrame = Hooks.BeforeFrame,
                ExtraInput = Hooks.ExtraInput,
                AfterFrame = FrameDone,
                Wake = () => closing || (Hooks.Wake?.Invoke() ?? false),
            };
            loop.Run(() => !closing && (keepRunning?.Invoke() ?? true));
            if (options.MeasureAllocations && loop.FramesDrawn > WarmUpFrames)
            {
                AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp;
                MeasuredFrames = loop.FramesDrawn - WarmUpFrames;
            }
        }
        finally
        {
            if (Raylib.IsWindowReady())
            {
                place.Write();
            }
            game.Engine.Shutdown();
            Hooks.Ended?.Invoke();
            Frames = null;
            renderer?.Dispose();
            fonts?.Dispose();
            shapes.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The opening size for the monitor, centred on it: landscape where the screen is wider than tall and has the
    /// room, else the portrait screen as large as fits with room for a title bar and a panel.
    /// </summary>
    private static void FitToScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var perUnit = CoordinatesPerUnit;
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (units, unitsHigh) = DefaultSize((int)(monitorWidth / perUnit), (int)(monitorHeight / perUnit));
        var (width, height) = ((int)MathF.Round(units * perUnit), (int)MathF.Round(unitsHigh * perUnit));
        if (width != Raylib.GetRenderWidth() || height != Raylib.GetRenderHeight())
        {
            Raylib.SetWindowSize(width, height);
        }
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + Math.Max(0, (monitorWidth - width) / 2), (int)at.Y + Math.Max(0, (monitorHeight - height - (int)(ScreenReserve * perUnit)) / 2));
    }

    /// <summary>
    /// Window coordinates per desktop unit: the desktop's scale where window coordinates are pixels (X11, Windows),
    /// 1 on macOS, where they are points already.
    /// </summary>
    private static float CoordinatesPerUnit => OperatingSystem.IsMacOS() ? 1 : Math.Max(1, Raylib.GetWindowScaleDPI().X);

    private static (int Width, int Height) InUnits((int Width, int Height) pixels, float scale) =>
        ((int)(pixels.Width / scale), (int)(pixels.Height / scale));

    /// <summary>The smallest window in the current scale's coordinates; again after a move to a monitor of another scale.</summary>
    private void SetMinSize() => Raylib.SetWindowMinSize((int)MathF.Round(MinWidth * scale), (int)MathF.Round(MinHeight * scale));

    /// <summary>A size asked for on the command line, made to fit the X screen: a window larger than the screen fails in X itself.</summary>
    public static (int Width, int Height) ClampToScreen(int width, int height, (int Width, int Height)? screen) =>
        screen is { Width: > 0, Height: > 0 } s ? (Math.Min(width, s.Width), Math.Min(height, s.Height)) : (width, height);

    /// <summary>The opening size for a monitor of <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/> pixels.</summary>
    public static (int Width, int Height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (DefaultWidth, DefaultHeight);
        }
        if (monitorWidth > monitorHeight)
        {
            foreach (var (width, height) in LandscapeSizes)
            {
                if (width <= monitorWidth * 0.9f && height <= monitorHeight - ScreenReserve)
                {
                    return (width, height);
                }
            }
        }
        var scale = Math.Min(1, Math.Min((float)monitorWidth / Viewport.LogicalWidth, (float)(monitorHeight - ScreenReserve) / Viewport.LogicalHeight));
        scale = Math.Max(scale, 0.5f);
        return ((int)MathF.Round(Viewport.LogicalWidth * scale), (int)MathF.Round(Viewport.LogicalHeight * scale));
    }

    private void FrameDone()
    {
        if (devices.TakeFullScreenAsk())
        {
            place.ToggleFullScreen();
        }
        // On a monitor of another scale the window library resizes the window, and the next frame lays it out again.
        if (CoordinatesPerUnit != scale)
        {
            scale = CoordinatesPerUnit;
            SetMinSize();
        }
        place.Track(loop!.LastFrameAt);
        Viewport = loop!.Viewport;
        FramesDrawn = loop.FramesDrawn;
        Idle = loop.Idle;
        // Minimised or left for another window, the game may never be ended cleanly: what it mined goes to disk now.
        var nowAway = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (nowAway && !away)
        {
            loop.Game.Engine.SaveSoon();
        }
        away = nowAway;
        if (options.MeasureAllocations && FramesDrawn == WarmUpFrames)
        {
            allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
        }
        Hooks.AfterFrame?.Invoke();
    }
}
