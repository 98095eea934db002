using System.Diagnostics;

namespace Quorvex.Tests.Support;

/// <summary>The game's executable run as a player starts it, for what it does before any window opens.</summary>
public static class GameProcess
{
    /// <summary>Runs the game with <paramref name="args"/> and no display; returns its exit code and what it wrote to stderr.</summary>
    public static async Task<(int Code, string Errors)> Run(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Build());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Without a display a window could not open: a run that reaches one fails instead of showing it.
        start.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await output;
        return (process.ExitCode, await errors);
    }

    /// <summary>The game as built in its own output folder, beside the tests' configuration and framework.</summary>
    private static string Build()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = output;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Quorvex.slnx")))
        {
            root = root.Parent;
        }
        var path = Path.Combine(root?.FullName ?? throw new InvalidOperationException("The repository root was not found."),
            "src", "Quorvex.Desktop", "bin", output.Parent!.Name, output.Name, "Quorvex.Desktop.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("The game's build was not found.", path);
    }
}
