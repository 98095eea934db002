using Raylib_cs;
using Quorvex.Storage;

namespace Quorvex.Desktop.Platform;

/// <summary>
/// The window's place, size, maximised and full-screen state: put back at start from window.json (made to fit the
/// monitors there are now), written there when it changes (at most once a second, off the frame's thread) and at exit,
/// and the borderless full screen that F11 and Alt+Enter toggle on the monitor the window is on. All in window
/// coordinates, as the desktop places windows.
/// </summary>
internal sealed class RememberedWindow(string? file, TextWriter errors)
{
    /// <summary>Seconds between two writes while the window keeps changing (a drag).</summary>
    private const double SaveEvery = 1;

    /// <summary>Frames a size or place the game asked for may take to arrive before the window's own is believed again.</summary>
    private const int Patience = 30;

    private WindowPlacement? written;
    private (int X, int Y, int Width, int Height) normal;
    private (int X, int Y, int Width, int Height)? asked;
    private int askedFrames;
    private bool maximisedUnder;
    private double lastWrite = double.NegativeInfinity;
    private readonly WindowFileWriter? writer = file is null ? null : new WindowFileWriter(file, errors);
    private WindowPlacement? saved;
    private bool readEarly;

    public bool FullScreen { get; private set; }

    /// <summary>What would be written now: the window's place as a window, and its state.</summary>
    public WindowPlacement Placement => new(normal.X, normal.Y, normal.Width, normal.Height,
        FullScreen ? maximisedUnder : Raylib.IsWindowMaximized(), FullScreen);

    /// <summary>The monitors as they are now, in window coordinates.</summary>
    public static List<ScreenArea> Monitors()
    {
        var monitors = new List<ScreenArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>
    /// Reads window.json before the window opens: the size in window coordinates to open at, fitted to
    /// <paramref name="screens"/> (the monitors' full size when it was full screen, to open borderless), so the first
    /// frame is drawn at the size the window keeps; null without a saved window.
    /// </summary>
    public (int Width, int Height, bool FullScreen)? Opening(IReadOnlyList<ScreenArea> screens)
    {
        saved = Read();
        readEarly = true;
        if (saved?.FitOn(screens) is not { } fit)
        {
            return null;
        }
        if (fit.FullScreen && screens.Count > 0)
        {
            var monitor = screens[fit.MonitorIn(screens)];
            return (monitor.Width, monitor.Height, true);
        }
        return (fit.Width, fit.Height, false);
    }

    /// <summary>
    /// Puts the window where it last stood, fitted to the monitors there are now; with <paramref name="sizeGiven"/>
    /// (the command line's size wins) only its place is taken, and it opens neither maximised nor full screen.
    /// </summary>
    public void Restore(bool sizeGiven)
    {
        normal = Now();
        var saved = readEarly ? this.saved : Read();
        if (saved is null)
        {
            return;
        }
        if (sizeGiven)
        {
            saved = saved with { Width = normal.Width, Height = normal.Height, Maximised = false, FullScreen = false };
        }
        var fit = saved.FitOn(Monitors());
        var rect = (fit.X, fit.Y, fit.Width, fit.Height);
        if (fit.FullScreen)
        {
            // Opened borderless at the monitor's size already: going back to the window's size first would resize it twice.
            normal = rect;
            Enter(fit.Maximised);
        }
        if (!FullScreen)
        {
            // Opened borderless for a full screen with no monitor to fill: a plain window after all.
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Place(rect);
            if (fit.Maximised && !fit.FullScreen)
            {
                Raylib.MaximizeWindow();
            }
        }
        written = saved == fit ? fit : null;
    }

    public void ToggleFullScreen()
    {
        if (FullScreen)
        {
            Leave();
        }
        else
        {
            Enter(Raylib.IsWindowMaximized());
        }
    }

    /// <summary>Called once a frame: follows the window as the player moves and resizes it, and writes what changed.</summary>
    public void Track(double now)
    {
        var at = Now();
        if (asked is { } wanted)
        {
            // A size asked for arrives with the window's next events; until then the window still shows the old one.
            if (at == wanted || ++askedFrames > Patience)
            {
                asked = null;
            }
        }
        else if (!FullScreen && !Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized())
        {
            normal = at;
        }
        var placement = Placement;
        if (writer is not null && placement != written && now - lastWrite >= SaveEvery)
        {
            lastWrite = now;
            written = placement;
            writer.WriteSoon(placement);
        }
    }

    /// <summary>Writes the placement if it changed since the last one handed over, and returns once it is on disk; at exit.</summary>
    public void Write()
    {
        var placement = Placement;
        if (writer is null || placement == written)
        {
            return;
        }
        written = placement;
        writer.WriteNow(placement);
    }

    private WindowPlacement? Read()
    {
        if (file is null)
        {
            return null;
        }
        try
        {
            return WindowFile.Read(file, errors);
        }
        catch (StorageException e)
        {
            errors.WriteLine($"quorvex: {e.Message}");
            return null;
        }
    }

    /// <summary>Borderless over the whole monitor the window stands on most, at the monitor's own mode: no video-mode change.</summary>
    private void Enter(bool maximised)
    {
        var monitors = Monitors();
        if (monitors.Count == 0)
        {
            return;
        }
        maximisedUnder = maximised;
        if (maximised)
        {
            Raylib.RestoreWindow();
        }
        var monitor = monitors[new WindowPlacement(normal.X, normal.Y, normal.Width, normal.Height, false, false).MonitorIn(monitors)];
        Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
        FullScreen = true;
        Place((monitor.X, monitor.Y, monitor.Width, monitor.Height));
    }

    private void Leave()
    {
        Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
        FullScreen = false;
        var back = new WindowPlacement(normal.X, normal.Y, normal.Width, normal.Height, false, false).FitOn(Monitors());
        Place((back.X, back.Y, back.Width, back.Height));
        if (maximisedUnder)
        {
            Raylib.MaximizeWindow();
        }
    }

    /// <summary>Size first, then place: a window grown at its old place could be pushed back by the desktop.</summary>
    private void Place((int X, int Y, int Width, int Height) rect)
    {
        Raylib.SetWindowSize(rect.Width, rect.Height);
        Raylib.SetWindowPosition(rect.X, rect.Y);
        if (!FullScreen)
        {
            normal = rect;
        }
        asked = rect;
        askedFrames = 0;
    }

    /// <summary>The window's place and size in window coordinates; raylib's render size is in those on every desktop.</summary>
    private static (int X, int Y, int Width, int Height) Now()
    {
        var at = Raylib.GetWindowPosition();
        return ((int)at.X, (int)at.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }
}
