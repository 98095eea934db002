using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or else an Xvfb of our own on a display number it picks,
/// 1366 x 768 like the smallest screen the game is made for, stopped when the tests end.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? xvfb;
    private readonly string? previous;

    public DisplayFixture()
    {
        previous = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(previous))
        {
            Display = previous;
            return;
        }
        if (!WindowFactAttribute.Required && WindowFactAttribute.Missing() is not null)
        {
            // The window tests are skipped here; nothing to start.
            Display = "";
            return;
        }
        // Xvfb picks the first display number it can lock and writes it on the descriptor we give it, so a lock or
        // socket left behind by a killed server (or one of another session) never makes us guess a taken number.
        try
        {
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1366x768x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The window tests need Xvfb when no DISPLAY is set (apt-get install xvfb xauth).", e);
        }
        xvfb!.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            Kill(xvfb);
            throw new InvalidOperationException("Xvfb did not start: it named no display.");
        }
        Display = $":{number}";
        SetDisplay(Display);
    }

    public string Display { get; }

    /// <summary>Sets DISPLAY for native code too: the window library reads the C environment, which .NET's own setter leaves alone.</summary>
    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null)
        {
            _ = UnsetEnv("DISPLAY");
        }
        else
        {
            _ = SetEnv("DISPLAY", display, 1);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    public void Dispose()
    {
        if (xvfb is null)
        {
            return;
        }
        SetDisplay(previous);
        Kill(xvfb);
        xvfb.Dispose();
    }

    private static void Kill(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }
}
