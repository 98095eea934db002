using System.Diagnostics;
using System.Globalization;
using Quorvex.Desktop.View;
using Quorvex.Storage;

namespace Quorvex.Tests.Desktop;

/// <summary>The game as a player starts it, in its own process, with real X input from xdotool.</summary>
[Collection(WindowCollection.Name)]
public sealed class SmokeTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [WindowFact]
    public async Task Real_mouse_and_keyboard_events_reach_the_game_and_it_saves_on_the_way_out()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var game = DesktopBuild();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { game, "--data-dir", data.Path, "--maker-server", server.BaseAddress.ToString(), "--price-service", server.BaseAddress.ToString() })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            var window = await Until(async () => (await Xdotool("search", "--onlyvisible", "--name", "^Quorvex$")).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault());
            var geometry = await Xdotool("getwindowgeometry", "--shell", window);
            var width = int.Parse(Field(geometry, "WIDTH"), CultureInfo.InvariantCulture);
            var height = int.Parse(Field(geometry, "HEIGHT"), CultureInfo.InvariantCulture);
            var view = Viewport.Fit(width, height);

            // The window is mapped before its first frame: the rules box's accept control in its own colour says a frame is up.
            var accept = view.Arrangement.AcceptRulesBounds;
            var (x, y) = ((int)MathF.Round(view.ToPixelX(accept.CenterX)), (int)MathF.Round(view.ToPixelY(accept.Y + 6)));
            var drawn = await Shows(window, x, y, c => c == Accent, "the rules box's accept control was never drawn");

            // A real click on it: the pointer lights it, the held button presses it, the release closes the rules; each
            // event is sent once the game showed it saw the last, so a press and its release never land in one frame.
            await Xdotool("mousemove", "--window", window, Text(x), Text(y));
            var lit = await Shows(window, x, y, c => c != drawn, "the accept control did not light up under the pointer");
            await Xdotool("mousedown", "1");
            var pressed = await Shows(window, x, y, c => c != lit, "the accept control did not show the press");
            await Xdotool("mouseup", "1");
            await Shows(window, x, y, c => c != pressed, "the rules box did not close on the release");

            // Escape twice ends the game, which saves the accepted rules as it goes: the first press shows the hint
            // asking for the second, which is sent once the hint is up.
            var (hintX, hintY) = ((int)MathF.Round(view.ToPixelX(view.Arrangement.Width / 2)), (int)MathF.Round(view.ToPixelY(view.Arrangement.BackHintY + 6)));
            var under = await WindowPixels.At(window, hintX, hintY);
            await Xdotool("keydown", "Escape");
            await Shows(window, hintX, hintY, c => c == CardRaised && c != under, "the first Escape did not show the hint");
            await Xdotool("keyup", "Escape");
            await Xdotool("keydown", "Escape");
            await Xdotool("keyup", "Escape");
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
        Assert.True(process.ExitCode == 0, await errors);
        Assert.Equal(1, PreferenceStore.Open(Path.Combine(data.Path, "prefs.json")).GetInt("IsRules"));
    }

    [WindowFact]
    public async Task A_window_size_larger_than_the_screen_opens_at_the_screens_size_and_draws()
    {
        using var data = new TempFolder();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Nothing listens at port 9: the game never leaves the machine.
        foreach (var arg in new[] { DesktopBuild(), "--data-dir", data.Path, "--maker-server", "http://127.0.0.1:9", "--price-service", "http://127.0.0.1:9", "--window-size", "99999x99999", "--frames", "3", "--count-frames" })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
        await output;
        Assert.True(process.ExitCode == 0, await errors);
        Assert.Contains("quorvex: 3 frames drawn", await errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The game as built beside the tests, in its own output folder: the copy in the test output runs on the tests'
    /// shared frameworks and lacks the libraries of its own.
    /// </summary>
    internal static string DesktopBuild()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var root = output;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Quorvex.slnx")))
        {
            root = root.Parent;
        }
        var path = Path.Combine(root?.FullName ?? throw new InvalidOperationException("The repository root was not found."),
            "src", "Quorvex.Desktop", "bin", configuration, framework, "Quorvex.Desktop.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("The game's build was not found.", path);
    }

    // The theme's accent (a primary control's fill) and raised card (the hint's fill), as the window shows them.
    private static readonly (byte R, byte G, byte B) Accent = (34, 211, 238);
    private static readonly (byte R, byte G, byte B) CardRaised = (32, 41, 62);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Waits until the window's pixel at (x, y) satisfies <paramref name="shows"/>, and returns its colour then.</summary>
    private static async Task<(byte R, byte G, byte B)> Shows(string window, int x, int y, Func<(byte R, byte G, byte B), bool> shows, string what)
    {
        (byte R, byte G, byte B) seen = default;
        await Poll.Until(async () => await WindowPixels.At(window, x, y) is { } colour && shows(seen = colour), Patience, $"{what} (the pixel at {x}, {y} stayed {seen}).");
        return seen;
    }

    private static string Field(string shell, string name) =>
        shell.Split('\n').Single(line => line.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..].Trim();

    private static async Task<string> Until(Func<Task<string?>> probe)
    {
        string? found = null;
        await Poll.Until(async () => (found = await probe()) is { Length: > 0 }, Patience, "The game's window did not appear.");
        return found!;
    }

    private static async Task<string> Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var tool = Process.Start(start) ?? throw new InvalidOperationException("xdotool could not be started.");
        var output = await tool.StandardOutput.ReadToEndAsync();
        await tool.WaitForExitAsync();
        return output.Trim();
    }
}
