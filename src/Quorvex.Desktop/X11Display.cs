using System.Runtime.InteropServices;

namespace Quorvex.Desktop;

/// <summary>
/// Asks the X server for a connection before raylib does: raylib carries on after GLFW fails to find a display and
/// crashes inside InitWindow, so the game checks first and can say what is missing.
/// </summary>
internal static partial class X11Display
{
    /// <summary>Whether the display in DISPLAY answers; true off Linux, where raylib's own failure is clean.</summary>
    public static bool IsReachable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
