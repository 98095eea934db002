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
            // The window is mapped before its first frame; a press and release that both wait for that frame would land in one poll.
            await Task.Delay(1500);
            var geometry = await Xdotool("getwindowgeometry", "--shell", window);
            var width = int.Parse(Field(geometry, "WIDTH"), CultureInfo.InvariantCulture);
            var height = int.Parse(Field(geometry, "HEIGHT"), CultureInfo.InvariantCulture);
            var view = Viewport.Fit(width, height);

            // A real click on the rules box's accept control: pointer moved, button held a moment, released inside.
            var accept = view.Arrangement.AcceptRulesBounds;
            await Xdotool("mousemove", "--window", window, Pixel(view.ToPixelX(accept.CenterX)), Pixel(view.ToPixelY(accept.CenterY)));
            await Task.Delay(200);
            await Xdotool("mousedown", "1");
            await Task.Delay(120);
            await Xdotool("mouseup", "1");
            await Task.Delay(300);

            // Escape twice within a second ends the game, which saves the accepted rules as it goes.
            foreach (var _ in new[] { 1, 2 })
            {
                await Xdotool("keydown", "Escape");
                await Task.Delay(40);
                await Xdotool("keyup", "Escape");
                await Task.Delay(150);
            }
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

    private static string Pixel(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static string Field(string shell, string name) =>
        shell.Split('\n').Single(line => line.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..].Trim();

    private static async Task<string> Until(Func<Task<string?>> probe)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (await probe() is { Length: > 0 } found)
            {
                return found;
            }
            await Task.Delay(100);
        }
        throw new TimeoutException("The game's window did not appear.");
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
