using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Quorvex.Desktop.Platform;
using Quorvex.Hosting;
using Quorvex.Tests.Support;
using Quorvex.Tests.Account;

namespace Quorvex.Tests.Hosting;

/// <summary>The game's starter of the maker's server, with the server built from this source tree, on a free port.</summary>
public sealed partial class DevMakerServerTests
{
    /// <summary>The maker's server built with the same configuration as these tests (the test project builds it first).</summary>
    internal static readonly string MakerDll = Path.Combine(
        MakerLaunch.FromSourceTree(AppContext.BaseDirectory)!.WorkingDirectory,
        "bin",
        new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name,
        new DirectoryInfo(AppContext.BaseDirectory).Name,
        "Quorvex.Maker.dll");

    [Fact]
    public void In_a_source_tree_the_server_is_run_from_its_project_and_outside_one_not_at_all()
    {
        var launch = MakerLaunch.FromSourceTree(AppContext.BaseDirectory)!;
        Assert.Equal(["run", "--project", Path.Combine(launch.WorkingDirectory, "Quorvex.Maker.csproj"), "--no-launch-profile", "--"], launch.Arguments);
        Assert.True(File.Exists(Path.Combine(launch.WorkingDirectory, "Quorvex.Maker.csproj")));

        using var elsewhere = new TempFolder();
        Assert.Null(MakerLaunch.FromSourceTree(elsewhere.Path));
        // A build made with dotnet build may start it; build/publish's archives never do (see .ci/run).
        Assert.True(DevMakerServer.Allowed);
    }

    [Fact]
    public async Task The_started_server_answers_shows_its_password_once_and_stops_on_dispose()
    {
        using var data = new TempFolder();
        var address = new Uri($"http://127.0.0.1:{Ports.Free()}");
        var console = new StringWriter();
        using var http = new HttpClient();
        int id;
        using (var server = DevMakerServer.Start(MakerLaunch.Built(MakerDll), address, data.File("maker"), console, TimeSpan.FromMinutes(1)))
        {
            Assert.True(server is not null, console.ToString());
            id = server.ProcessId;
            using var rules = await http.GetAsync(new Uri(address, "/quorvex/rules.txt"));
            Assert.Equal(HttpStatusCode.OK, rules.StatusCode);
            Assert.Matches(ShownPassword(), console.ToString());
            Assert.True(File.Exists(data.File(Path.Combine("maker", "maker.db"))));
        }

        Assert.Throws<ArgumentException>(() => Process.GetProcessById(id));
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(new Uri(address, "/healthz")));

        // A second start on the same data shows no password: only the hash of the first one is kept.
        var again = new StringWriter();
        using (var server = DevMakerServer.Start(MakerLaunch.Built(MakerDll), address, data.File("maker"), again, TimeSpan.FromMinutes(1)))
        {
            Assert.True(server is not null, again.ToString());
        }
        Assert.DoesNotMatch(ShownPassword(), again.ToString());
    }

    [Fact]
    public async Task A_killed_game_leaves_no_server_behind()
    {
        using var data = new TempFolder();
        var address = new Uri($"http://127.0.0.1:{Ports.Free()}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { typeof(WithdrawalChild).Assembly.Location, DevMakerChild.Mode, MakerDll, address.AbsoluteUri, data.File("maker") })
        {
            start.ArgumentList.Add(arg);
        }
        using var game = Process.Start(start)!;
        int makerId;
        try
        {
            var ready = await Task.Run(game.StandardOutput.ReadLine).WaitAsync(TimeSpan.FromMinutes(1));
            Assert.StartsWith("ready ", ready);
            makerId = int.Parse(ready!["ready ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            // SIGKILL: the game runs no code on the way out.
            game.Kill();
            await game.WaitForExitAsync();
        }

        using var maker = Process.GetProcessById(makerId);
        await maker.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        using var http = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(new Uri(address, "/healthz")));
    }

    [Fact]
    public void A_second_start_where_a_maker_already_answers_uses_that_one_and_claims_to_have_started_none()
    {
        using var data = new TempFolder();
        var address = new Uri($"http://127.0.0.1:{Ports.Free()}");
        var first = new StringWriter();
        using var running = DevMakerServer.Start(MakerLaunch.Built(MakerDll), address, data.File("first"), first, TimeSpan.FromMinutes(1));
        Assert.True(running is not null, first.ToString());

        var second = new StringWriter();
        using var another = DevMakerServer.Start(MakerLaunch.Built(MakerDll), address, data.File("second"), second, TimeSpan.FromMinutes(1));

        Assert.Null(another);
        Assert.Contains($"using the maker's server already answering at {address}", second.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("it stops when the game ends", second.ToString(), StringComparison.Ordinal);
        var settings = new GameSettings { MakerServer = address, Development = true };
        var third = new StringWriter();
        Assert.Null(DevMakerServer.StartIfNothingAnswers(settings, data.Path, third, out var problem));
        Assert.Null(problem);
        Assert.Contains($"using the maker's server already answering at {address}", third.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Something_else_answering_at_the_address_is_named_on_the_console_and_in_the_rules_box()
    {
        using var data = new TempFolder();
        await using var other = await LoopbackServer.Start(context =>
        {
            context.Response.StatusCode = 404;
            return Task.CompletedTask;
        });
        var settings = new GameSettings { MakerServer = other.BaseAddress, Development = true };
        var console = new StringWriter();

        Assert.Null(DevMakerServer.StartIfNothingAnswers(settings, data.Path, console, out var problem));

        Assert.NotNull(problem);
        Assert.Contains($"What answers at {other.BaseAddress} is not a maker's server", problem, StringComparison.Ordinal);
        Assert.Contains(problem, console.ToString(), StringComparison.Ordinal);
        var game = new TestGame(settings: TestGame.Unreachable with { MakerServer = other.BaseAddress, MakerServerProblem = problem }).Start().UntilRequestsEnd();
        Assert.Equal(problem, game.Main.readfirst.Text);
        Assert.True(game.Main.rulesUnreachable.Visible);
    }

    [GeneratedRegex(@"maker: The maker's page is http://127\.0\.0\.1:\d+/requests; sign in with the password \S+ \(shown only this once\)\.")]
    private static partial Regex ShownPassword();
}
