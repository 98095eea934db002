using System.Diagnostics;
using Quorvex.Desktop.Platform;

namespace Quorvex.Tests.Desktop;

/// <summary>What a player meets before and around the game itself: --version and --help, and the window's icon.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShippingTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("--version", "Quorvex 0.1.0")]
    [InlineData("--help", "Usage: quorvex [options]")]
    [InlineData("-h", "Usage: quorvex [options]")]
    // Asked for help, the game answers even when another option is wrong.
    [InlineData("--frames nope --help", "Usage: quorvex [options]")]
    public async Task Version_and_help_print_and_exit_0_without_a_display_or_a_save(string args, string firstLine)
    {
        using var data = new TempFolder();
        var start = GameProcess([.. args.Split(' '), "--data-dir", Path.Combine(data.Path, "save")]);
        // No display at all: a window that tried to open would fail the run.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(Patience);

        Assert.True(process.ExitCode == 0, await errors);
        Assert.StartsWith(firstLine, await output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(data.Path, "save")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("free")]
    public async Task Without_a_display_the_game_says_so_instead_of_crashing(string? display)
    {
        using var data = new TempFolder();
        var start = GameProcess("--frames", "1", "--data-dir", data.Path);
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DISPLAY"] = display is null
            ? null
            : ":" + Enumerable.Range(300, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(Patience);

        // Never raylib's segmentation fault inside InitWindow (139), nor a stack trace: a message and exit code 2.
        Assert.Equal(2, process.ExitCode);
        var said = await errors;
        Assert.Contains("quorvex: The game window could not be opened: no X display answers", said, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", said, StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_names_every_option_the_game_reads()
    {
        foreach (var option in new[] { "--data-dir", "--maker-server", "--price-service", "--mail-relay", "--frames", "--never-idle", "--measure-alloc", "--count-frames", "--window-size", "--version", "--help" })
        {
            Assert.Contains("  " + option, AppInfo.HelpText, StringComparison.Ordinal);
        }
        var output = new StringWriter();
        Assert.False(AppInfo.Answer(["--data-dir", "/tmp/x", "--frames", "1"], output));
        Assert.Equal("", output.ToString());
    }

    [WindowFact]
    public async Task The_window_carries_the_game_icon()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var window = await WindowHost.Open(data.Path, server.Settings, nameof(The_window_carries_the_game_icon));
        await using (window)
        {
            var id = (await Run("xdotool", "search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Quorvex$"))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            // Read as plain numbers: width, height, then one ARGB word per pixel of the 256 x 256 icon from the assets.
            var icon = (await Run("xprop", "-id", id, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON")).Split('=', 2)[1]
                .Split(',', StringSplitOptions.TrimEntries).Select(uint.Parse).ToArray();
            Assert.Equal([256u, 256u], icon[..2]);
            // The gem's left crown facet is the theme's accent, opaque (xprop prints the first 50,000 words, which hold it).
            Assert.Contains(0xFF22D3EEu, icon);
        }
    }

    /// <summary>The game as built, in a process of its own.</summary>
    private static ProcessStartInfo GameProcess(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(SmokeTests.DesktopBuild());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }

    private static async Task<string> Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(Patience);
        return await output;
    }
}
