using System.Diagnostics;
using System.Reflection;
using System.Net.Sockets;
using Quorvex.Contract;
using Quorvex.Hosting;

namespace Quorvex.Desktop.Platform;

/// <summary>
/// The maker's server for a game run from the source tree, started the way ASP.NET Core's SPA proxy starts a front
/// end's development server: only when nothing answers at the game's local maker address. Its data sit under the
/// game's data folder. It ends with the game: disposing closes its standard input, which it watches, and a game
/// that is killed closes that pipe too, so the server is never left behind.
/// </summary>
internal sealed class DevMakerServer : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(10);

    private readonly Process process;
    private readonly TextWriter console;
    private readonly string launch;

    private DevMakerServer(Process process, Uri address, TextWriter console, string launch)
    {
        this.process = process;
        this.console = console;
        this.launch = launch;
        Address = address;
    }

    /// <summary>What answered at the address's /healthz: nothing, a maker's server (with its launch), or something else.</summary>
    private enum Answer
    {
        Nothing,
        OurMaker,
        OtherMaker,
        NotAMaker,
    }

    public Uri Address { get; }

    /// <summary>The server's process id, for a test to watch it end.</summary>
    public int ProcessId => process.Id;

    /// <summary>Whether this build may start the server: any build but a published one.</summary>
    public static bool Allowed { get; } = typeof(DevMakerServer).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Any(a => a.Key == "StartsMakerServer" && a.Value == "true");

    /// <summary>
    /// Starts the server when this is not a published build, the game runs in Development, its maker's server is a
    /// plain loopback address with no path, nothing answers there and the game sits in a source tree; null
    /// otherwise, or when it did not come up. What answers there and is not a maker's server is said on the console
    /// and in <paramref name="problem"/>, for the screen.
    /// </summary>
    public static DevMakerServer? StartIfNothingAnswers(GameSettings settings, string dataDir, TextWriter console, out string? problem)
    {
        problem = null;
        var address = settings.MakerServer;
        if (!Allowed || !settings.Development || address.Scheme != Uri.UriSchemeHttp || !address.IsLoopback || address.AbsolutePath != "/")
        {
            return null;
        }
        if (Answers(address))
        {
            if (Ask(address, "") == Answer.NotAMaker)
            {
                problem = NotAMakerText(address);
                console.WriteLine($"quorvex: {problem}");
            }
            else
            {
                console.WriteLine($"quorvex: using the maker's server already answering at {address}.");
            }
            return null;
        }
        if (MakerLaunch.FromSourceTree(AppContext.BaseDirectory) is not { } launch)
        {
            return null;
        }
        console.WriteLine($"quorvex: nothing answers at {address}; starting the maker's server from {launch.WorkingDirectory}");
        return Start(launch, address, Path.Combine(dataDir, "maker"), console, TimeSpan.FromMinutes(2));
    }

    /// <summary>Starts the server at <paramref name="address"/> and waits until it answers /healthz; null if it ends or does not answer in time.</summary>
    public static DevMakerServer? Start(MakerLaunch launch, Uri address, string dataDir, TextWriter console, TimeSpan wait)
    {
        // Sent back in the health answer's header, so a server started by another game at the same moment is not taken for this one.
        var launchId = Guid.NewGuid().ToString("N");
        var start = new ProcessStartInfo(launch.FileName)
        {
            WorkingDirectory = launch.WorkingDirectory,
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var word in launch.Arguments)
        {
            start.ArgumentList.Add(word);
        }
        foreach (var word in new[]
        {
            "--urls", $"{address.Scheme}://{address.Authority}",
            "--data-dir", dataDir,
            "--generate-password", "true",
            "--stop-with-input", "true",
            "--" + MakerHealth.LaunchSetting, launchId,
            "--Logging:LogLevel:Default", "Warning",
        })
        {
            start.ArgumentList.Add(word);
        }
        // The address is the game's alone; one from the environment would only disagree with it.
        start.Environment.Remove("ASPNETCORE_URLS");
        start.Environment.Remove("DOTNET_URLS");
        start.Environment["DOTNET_ENVIRONMENT"] = "Development";

        var shared = TextWriter.Synchronized(console);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            shared.WriteLine($"quorvex: the maker's server could not be started ({launch.FileName}: {e.Message}); the game goes on without it.");
            return null;
        }
        process.OutputDataReceived += (_, e) => Forward(shared, e.Data);
        process.ErrorDataReceived += (_, e) => Forward(shared, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new DevMakerServer(process, address, shared, launchId);
        var answer = server.WaitUntilHealthy(wait);
        if (answer == Answer.OtherMaker)
        {
            server.Dispose();
            shared.WriteLine($"quorvex: using the maker's server already answering at {address}; the one this game started could not listen there.");
            return null;
        }
        if (answer != Answer.OurMaker)
        {
            var why = process.HasExited ? $"it ended with exit code {process.ExitCode}" : $"it did not answer within {wait.TotalSeconds:0} s";
            server.Dispose();
            shared.WriteLine($"quorvex: the maker's server did not start ({why}); the game goes on without it.");
            return null;
        }
        shared.WriteLine($"quorvex: the maker's server answers at {address} (data in {dataDir}); it stops when the game ends.");
        return server;
    }

    /// <summary>Closes the server's input, so it stops by itself; one that does not within 10 s is killed.</summary>
    public void Dispose()
    {
        if (!process.HasExited)
        {
            try
            {
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // It is ending already.
            }
            if (!process.WaitForExit(StopWait))
            {
                console.WriteLine("quorvex: the maker's server did not stop; it is ended.");
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
        process.WaitForExit();
        process.Dispose();
    }

    /// <summary>
    /// Waits until this game's own server answers healthy; a maker's server of another launch answering meanwhile is
    /// waited out until this one ends (it cannot listen where that one does) or answers itself.
    /// </summary>
    private Answer WaitUntilHealthy(TimeSpan wait)
    {
        var deadline = Stopwatch.StartNew();
        var seen = Answer.Nothing;
        while (deadline.Elapsed < wait && !process.HasExited)
        {
            var answer = Ask(Address, launch);
            if (answer == Answer.OurMaker)
            {
                return answer;
            }
            if (answer == Answer.OtherMaker)
            {
                seen = answer;
            }
            // Production start-up, not a test: the server gives no other sign that it is ready.
            process.WaitForExit(TimeSpan.FromMilliseconds(200));
        }
        return seen == Answer.OtherMaker && Ask(Address, launch) == Answer.OtherMaker ? seen : Answer.Nothing;
    }

    /// <summary>What answers healthy at the address's /healthz, told apart by the header a maker's server sends.</summary>
    private static Answer Ask(Uri address, string ours)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            using var answer = http.GetAsync(new Uri(address, MakerHealth.Path)).GetAwaiter().GetResult();
            if (!answer.Headers.TryGetValues(MakerHealth.Header, out var values))
            {
                return Answer.NotAMaker;
            }
            if (!answer.IsSuccessStatusCode)
            {
                return Answer.Nothing;
            }
            return values.FirstOrDefault() == ours ? Answer.OurMaker : Answer.OtherMaker;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Not listening yet (or still building).
            return Answer.Nothing;
        }
    }

    /// <summary>What the rules box and the console say when something other than a maker's server answers at the address.</summary>
    private static string NotAMakerText(Uri address) =>
        $"What answers at {address} is not a maker's server (its {MakerHealth.Path} does not say so); stop it and start the game again, or give --maker-server the maker's server's address.";

    /// <summary>Whether anything takes a connection at the address (a server the maker started by hand, say).</summary>
    private static bool Answers(Uri address)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(address.DnsSafeHost, address.Port).Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException e) when (e.InnerException is SocketException)
        {
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static void Forward(TextWriter console, string? line)
    {
        if (line is not null)
        {
            console.WriteLine($"maker: {line}");
        }
    }
}
