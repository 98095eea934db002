using System.Runtime.InteropServices;

namespace Quorvex.Desktop.Platform;

/// <summary>
/// A connection to the X server, made before raylib's: raylib carries on after GLFW fails to find a display and
/// crashes inside InitWindow, so the game asks first and can say what is missing. Held while the window is open,
/// since closing the only client makes an X server such as Xvfb reset, and raylib's connection would wait for that.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private IntPtr display;

    private X11Display(IntPtr display) => this.display = display;

    /// <summary>The display in DISPLAY, or null when none answers; off Linux, where raylib fails cleanly, a stand-in.</summary>
    public static X11Display? Connect()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new X11Display(IntPtr.Zero);
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new X11Display(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The default screen's size in pixels, or null off Linux.</summary>
    public (int Width, int Height)? ScreenSize()
    {
        if (display == IntPtr.Zero)
        {
            return null;
        }
        var screen = XDefaultScreen(display);
        return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
    }

    /// <summary>
    /// The desktop's scale as X clients read it, Xft.dpi in the resource database over 96 (what the window library
    /// reads too); 1 when it is not set or off Linux.
    /// </summary>
    public float ContentScale()
    {
        if (display == IntPtr.Zero)
        {
            return 1;
        }
        var resources = Marshal.PtrToStringUTF8(XResourceManagerString(display));
        return ScaleOf(resources);
    }

    /// <summary>The scale an X resource database gives with its Xft.dpi line, or 1 without a sensible one.</summary>
    public static float ScaleOf(string? resources)
    {
        foreach (var line in (resources ?? "").Split('\n'))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim() == "Xft.dpi"
                && float.TryParse(line[(colon + 1)..].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var dpi)
                && dpi is >= 24 and <= 960)
            {
                return dpi / 96;
            }
        }
        return 1;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XResourceManagerString(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
