using System.Diagnostics;
using System.Reflection;
using System.Net.Sockets;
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

    private DevMakerServer(Process process, Uri address, TextWriter console)
    {
        this.process = process;
        this.console = console;
        Address = address;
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
    /// otherwise, or when it did not come up.
    /// </summary>
    public static DevMakerServer? StartIfNothingAnswers(GameSettings settings, string dataDir, TextWriter console)
    {
        var address = settings.MakerServer;
        if (!Allowed || !settings.Development || address.Scheme != Uri.UriSchemeHttp || !address.IsLoopback || address.AbsolutePath != "/" || Answers(address))
        {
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
        var server = new DevMakerServer(process, address, shared);
        if (!server.WaitUntilHealthy(wait))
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

    private bool WaitUntilHealthy(TimeSpan wait)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var health = new Uri(Address, "/healthz");
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < wait && !process.HasExited)
        {
            try
            {
                using var answer = http.GetAsync(health).GetAwaiter().GetResult();
                if (answer.IsSuccessStatusCode)
                {
                    return true;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet (or still building).
            }
            // Production start-up, not a test: the server gives no other sign that it is ready.
            process.WaitForExit(TimeSpan.FromMilliseconds(200));
        }
        return false;
    }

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
