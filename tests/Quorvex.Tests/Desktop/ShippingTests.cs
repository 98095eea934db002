using Quorvex.Hosting;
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
    public void The_help_lists_every_option_of_the_table_in_its_order_and_answers_nothing_else()
    {
        var lines = AppInfo.HelpText.Split('\n');
        var at = -1;
        foreach (var option in GameSwitches.All)
        {
            var line = Array.FindIndex(lines, l => l.StartsWith("  " + option.Usage + " ", StringComparison.Ordinal));
            Assert.True(line > at, $"{option.Usage} is missing from the help or out of the table's order");
            Assert.EndsWith(option.Help, lines[line].TrimEnd(), StringComparison.Ordinal);
            at = line;
        }
        var output = new StringWriter();
        Assert.False(AppInfo.Answer(["--data-dir", "/tmp/x", "--frames", "1"], output));
        Assert.Equal("", output.ToString());

        // The environment's names are said for the settings alone, each beside its switch, and no window or answer switch is said to have one.
        var named = lines.Where(l => l.Contains(GameSettings.EnvironmentPrefix, StringComparison.Ordinal) && l.StartsWith("  ", StringComparison.Ordinal))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Select(w => (w[0], w[^1]));
        Assert.Equal(GameSwitches.Settings.Select(s => (s.Name, s.EnvironmentName!)), named);
        Assert.DoesNotContain("QUORVEX_<", AppInfo.HelpText, StringComparison.Ordinal);
        Assert.All(GameSwitches.All.Where(s => s.Use != SwitchUse.Setting), s => Assert.Null(s.EnvironmentName));
    }

    /// <summary>What the help says of the environment holds: each variable it names sets its switch's setting.</summary>
    [Fact]
    public void Each_environment_variable_the_help_names_feeds_its_setting()
    {
        using var folder = new TempFolder();
        foreach (var option in GameSwitches.Settings)
        {
            var (settings, _) = CommandLine.Read([], folder.Path, new Dictionary<string, string?> { [option.EnvironmentName!] = Examples[option.Value!] });
            var fed = typeof(GameSettings).GetProperty(option.Setting!)!.GetValue(settings);
            Assert.Equal(Examples[option.Value!], Convert.ToString(fed, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A value for each value name the table uses.</summary>
    private static readonly Dictionary<string, string> Examples = new()
    {
        ["DIR"] = "/tmp/quorvex-switch-example",
        ["URL"] = "https://example.org/",
        ["N"] = "7",
        ["WxH"] = "800x600",
    };

    public static TheoryData<string> Switches => [.. GameSwitches.All.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_option_of_the_table_is_read_and_feeds_the_setting_it_names(string name)
    {
        var option = GameSwitches.All.Single(s => s.Name == name);
        string[] args = option.Value is null ? [option.Name] : [option.Name, Examples[option.Value]];
        using var folder = new TempFolder();
        switch (option.Use)
        {
            case SwitchUse.Answer:
                Assert.True(AppInfo.Answer(args, new StringWriter()));
                Assert.True(option.Alias is null || AppInfo.Answer([option.Alias], new StringWriter()));
                break;
            case SwitchUse.Setting:
                var (settings, _) = CommandLine.Read(args, folder.Path, new Dictionary<string, string?>());
                var fed = typeof(GameSettings).GetProperty(option.Setting!)!.GetValue(settings);
                Assert.Equal(Examples[option.Value!], Convert.ToString(fed, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case SwitchUse.Window:
                var (_, window) = CommandLine.Read(args, folder.Path, new Dictionary<string, string?>());
                foreach (var property in option.Setting!.Split(", "))
                {
                    Assert.NotEqual(typeof(WindowOptions).GetProperty(property)!.GetValue(new WindowOptions()), typeof(WindowOptions).GetProperty(property)!.GetValue(window));
                }
                break;
        }
    }

    [Fact]
    public void Every_setting_and_window_option_has_its_row_in_the_table()
    {
        var fed = GameSwitches.All.Where(s => s.Setting is not null).SelectMany(s => s.Setting!.Split(", ")).ToHashSet();
        // Development comes from DOTNET_ENVIRONMENT; the assets are found beside the executable; the window's frame limit is the settings' own;
        // the maker's-server problem is what the start-up found answering at the maker's address, never a player's choice;
        // the window's file stands in the data folder.
        string[] unswitched = [nameof(GameSettings.Development), nameof(WindowOptions.AssetsFolder), nameof(WindowOptions.Frames), nameof(GameSettings.MakerServerProblem), nameof(WindowOptions.PlacementFile)];
        foreach (var property in typeof(GameSettings).GetProperties().Concat(typeof(WindowOptions).GetProperties()).Where(p => p.CanWrite))
        {
            Assert.True(fed.Contains(property.Name) || unswitched.Contains(property.Name), $"{property.DeclaringType!.Name}.{property.Name} has no switch in the table");
        }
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
