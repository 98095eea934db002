/*
 * Tests argument handling at three depths. MakerApp.Build must throw for a bad line,
 * CommandLine.Check must return quietly for a good one, and the built Quorvex.Maker.dll, run as a
 * child process, must give the right exit code and text. Run starts that child in an empty
 * temporary folder and hands back its exit code and joined output. The child processes get NoHome
 * as their environment, so a start that needed the default data folder would fail.
 */
using System.Diagnostics;
using Quorvex.Maker.Hosting;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>The server's command line: help and version before anything opens, a stop with exit 2 for anything it does not know.</summary>
public sealed class CommandLineTests
{
    /// <summary>A home folder that cannot be made, so a default folder worked out from it would fail.</summary>
    private static readonly Dictionary<string, string?> NoHome = new() { ["HOME"] = "/dev/null/home", ["XDG_DATA_HOME"] = null };

    /// <summary>
    /// Each row pairs a line with its exact message. The rows cover a misspelt option, a misspelt
    /// key in a known section, a section without a key, a value missing at the end, one missing
    /// because another option follows, a bare value and a single dash. With "--data-dir --port
    /// 5081" the error names --data-dir, so "--port" is not swallowed as a folder name.
    /// </summary>
    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--prot", "5081"], "Unknown option --prot (see --help)." },
        { ["--Smtp:Hots", "mail.example"], "Unknown option --Smtp:Hots (see --help)." },
        { ["--Smtp", "mail.example"], "Unknown option --Smtp (see --help)." },
        { ["--data-dir"], "The option --data-dir needs a value (see --help)." },
        { ["--data-dir", "--port", "5081"], "The option --data-dir needs a value (see --help)." },
        { ["5081"], "Unexpected argument \"5081\": options start with -- (see --help)." },
        { ["-p", "5081"], "Unexpected argument \"-p\": options start with -- (see --help)." },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void An_unknown_option_or_a_missing_value_stops_the_server_naming_it(string[] args, string message)
    {
        // Assert.Throws takes exactly this exception type, so an error of another kind from
        // further into the start-up fails the test.
        var refused = Assert.Throws<MakerSettingsException>(() => MakerApp.Build(args, new Dictionary<string, string?> { ["DataDir"] = "/nonexistent" }));
        Assert.Equal(message, refused.Message);
    }

    /// <summary>
    /// There is no assertion: a row passes when Check returns without throwing. The rows vary the
    /// form, with a separate value, "=value", other letter case, nested keys and a list index.
    /// </summary>
    [Theory]
    [InlineData("--port", "0")]
    [InlineData("--port=0")]
    [InlineData("--Port", "0")]
    [InlineData("--Smtp:Host", "mail.example", "--Smtp:From", "a@maker.example", "--Smtp:To", "b@maker.example")]
    [InlineData("--Limits:PostBurst", "5", "--SignInAttemptsPerMinute", "3")]
    [InlineData("--KnownProxies:0", "10.0.0.2", "--AllowedHosts", "maker.example")]
    [InlineData("--Logging:LogLevel:Default", "Warning", "--urls", "http://127.0.0.1:0")]
    public void The_servers_settings_and_the_frameworks_are_taken(params string[] args) => CommandLine.Check(args);

    /// <summary>
    /// Help wins over the unknown --prot after it, and --version over a data folder that it must
    /// not create.
    /// </summary>
    [Theory]
    [InlineData(0, "Usage: Quorvex.Maker [options]", "--help")]
    [InlineData(0, "Usage: Quorvex.Maker [options]", "-h", "--prot", "5")]
    [InlineData(0, "Quorvex.Maker ", "--version", "--data-dir", "made-by-version")]
    [InlineData(2, "Unknown option --prot (see --help).", "--prot", "5081")]
    public async Task Help_and_version_answer_before_anything_is_opened_and_a_typo_exits_2(int exit, string said, params string[] args)
    {
        using var folder = new TempFolder();
        var (code, output) = await Run(folder.Path, args);
        Assert.True(exit == code, output);
        Assert.StartsWith(said, output, StringComparison.Ordinal);
        // The child's working folder is this one, so the relative "made-by-version" would show up
        // here if it were created.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));
        if (args[0] == "--help")
        {
            // A switch whose name the help text leaves out fails here.
            Assert.All(MakerSettings.Switches.Keys, option => Assert.Contains(option, output, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task With_a_data_folder_given_the_server_starts_where_no_default_folder_can_be_made()
    {
        using var folder = new TempFolder();
        var (server, _) = await ServerProcess.Start(folder.Path, NoHome);
        await using (server)
        {
            Assert.True(File.Exists(Path.Combine(folder.Path, "maker.db")));
        }
    }

    private static async Task<(int Code, string Output)> Run(string workingDirectory, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvex.Maker.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in NoHome)
        {
            start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a redirected pipe nobody reads
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        // Standard output comes first, so a test that expects an error text at the start also
        // requires that nothing was written to standard output.
        return (process.ExitCode, await output + await errors);
    }
}
