using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or else an Xvfb of our own on a free display number,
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
        var number = Enumerable.Range(90, 60).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        Display = $":{number}";
        try
        {
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{Display} -screen 0 1366x768x24 -nolisten tcp")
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
        xvfb.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (xvfb.HasExited || DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException($"Xvfb did not start on {Display}.");
            }
            Thread.Sleep(50);
        }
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
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb.Dispose();
    }
}
