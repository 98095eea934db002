using System.Reflection;
using System.Text;
using Quorvex.Hosting;

namespace Quorvex.Desktop.Platform;

/// <summary>The game's name and version, and the answers to --version and --help, given before any window opens.</summary>
internal static class AppInfo
{
    public const string Title = "Quorvex";

    /// <summary>What --help prints: every option of <see cref="GameSwitches.All"/>, a line each, then the environment variable of each setting.</summary>
    public static string HelpText { get; } = BuildHelp();

    /// <summary>The release number and, when built from a git checkout, the short commit: "0.1.0 (6ca02f3)".</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>Prints the version or the help and says so when asked for either, so the caller exits before opening anything.</summary>
    public static bool Answer(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Any(GameSwitches.Help.Matches))
        {
            output.WriteLine(HelpText.TrimEnd());
            return true;
        }
        if (args.Any(GameSwitches.Version.Matches))
        {
            output.WriteLine($"{Title} {Version}");
            return true;
        }
        return false;
    }

    private static string BuildHelp()
    {
        var help = new StringBuilder();
        help.Append("""
            Usage: quorvex [options]

            Quorvex, an idle-mining game in a window of its own.

            Options:

            """);
        foreach (var option in GameSwitches.All)
        {
            help.Append("  ").Append(option.Usage.PadRight(UsageColumn)).Append(option.Help).Append('\n');
        }
        help.Append("""

            The settings below can also be set in the environment, or in an appsettings.json beside the executable under
            the name after QUORVEX_ ({ "DataDir": "..." }); the command line wins over the environment, which wins over
            the file:


            """);
        foreach (var option in GameSwitches.Settings)
        {
            help.Append("  ").Append(option.Name.PadRight(UsageColumn)).Append(option.EnvironmentName).Append('\n');
        }
        help.Append("""

            The other options are read from the command line only.
            """);
        return help.ToString();
    }

    /// <summary>How wide the help's column of switches is, so every line of help starts under the one above.</summary>
    private const int UsageColumn = 23;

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
