using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quorvex.Maker.Tests.Support;

/// <summary>The maker server as its own process (the build next to the tests), so a test can kill it as a crash would.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> output = [];

    private ServerProcess(string workingDirectory, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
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
        // Only the test's settings: none of the machine's QUORVEX_MAKER_* variables.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("QUORVEX_MAKER_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }
        process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, line) => Read(line.Data);
        process.ErrorDataReceived += (_, line) => Read(line.Data);
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException($"The server exited before it listened:\n{Output}"));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Everything the server wrote so far, for a failure message.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return string.Join('\n', output);
            }
        }
    }

    /// <summary>Starts the server on a free port; returns once it listens, with the address it says it listens on.</summary>
    public static Task<(ServerProcess Server, Uri Address)> Start(string dataDir, params string[] settings) => Start(dataDir, null, settings);

    /// <summary>As <see cref="Start(string, string[])"/>, with these variables set (null removes one) in the server's environment.</summary>
    public static async Task<(ServerProcess Server, Uri Address)> Start(string dataDir, IReadOnlyDictionary<string, string?>? environment, params string[] settings)
    {
        var server = new ServerProcess(dataDir, [
            "--port", "0", "--data-dir", dataDir, "--password", MakerServer.Password,
            "--Logging:LogLevel:Default", "Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime", "Information", .. settings], environment);
        var address = await server.listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return (server, address);
    }

    /// <summary>Runs the server program with <paramref name="args"/> (and none of the machine's settings) until it ends, for a command such as --backup.</summary>
    public static async Task<(int Code, string Output)> RunToEnd(string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorvex.Maker.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("QUORVEX_MAKER_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        return (process.ExitCode, await output + await error);
    }

    /// <summary>Ends the process at once with SIGKILL, as a crash or a power cut would, and waits until it is gone.</summary>
    public async Task KillHard()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    /// <summary>Sends SIGTERM, as systemd or a container runtime stops a service, and returns the exit code once the process is gone.</summary>
    public async Task<int> Terminate()
    {
        if (Kill(process.Id, SigTerm) != 0)
        {
            throw new InvalidOperationException($"SIGTERM could not be sent to {process.Id}.");
        }
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        return process.ExitCode;
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private void Read(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.Add(line);
        }
        if (ListeningLine().Match(line) is { Success: true } match)
        {
            listening.TrySetResult(new Uri(match.Groups[1].Value));
        }
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            await KillHard();
        }
        process.Dispose();
    }
}
