using System.Reflection;

namespace Quorvex.Desktop.Platform;

/// <summary>The game's name and version, and the answers to --version and --help, given before any window opens.</summary>
internal static class AppInfo
{
    public const string Title = "Quorvex";

    public const string HelpText = """
        Usage: quorvex [options]

        Quorvex, an idle-mining game in a window of its own.

        Options:
          --data-dir DIR         keep the save file and the outbox in DIR
          --maker-server URL     base address of the server with the rules and withdrawal information
          --price-service URL    base address of the price service
          --mail-relay URL       base address of the relay that receives withdrawal requests
          --frames N             quit after N drawn frames (for measuring start-up)
          --never-idle           hold 60 frames a second even when idle
          --measure-alloc        draw frames back to back and print the bytes the frame loop allocated
          --count-frames         print how many frames were drawn when the game ends
          --window-size WxH      open the window at W x H desktop units instead of fitting the screen
          --version              print the version and exit
          --help, -h             print this help and exit

        Each option can also be set as QUORVEX_<Name> in the environment (QUORVEX_DataDir, QUORVEX_MakerServer, ...)
        or in an appsettings.json beside the executable; the command line wins over the environment, which wins
        over the file.
        """;

    /// <summary>The release number and, when built from a git checkout, the short commit: "0.1.0 (6ca02f3)".</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>Prints the version or the help and says so when asked for either, so the caller exits before opening anything.</summary>
    public static bool Answer(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            output.WriteLine(HelpText.TrimEnd());
            return true;
        }
        if (args.Contains("--version"))
        {
            output.WriteLine($"{Title} {Version}");
            return true;
        }
        return false;
    }

    private static string ReadVersion()
    {
        var text = typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return text;
        }
        var commit = text[(plus + 1)..];
        return $"{text[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
