using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quorvex.Maker.Hosting;

/// <summary>
/// The server's command line, read strictly: --help and --version answer before anything is opened, and an option
/// the server does not know, or one without its value, stops it with a message naming the option.
/// </summary>
public static class CommandLine
{
    public const string HelpText = """
        Usage: Quorvex.Maker [options]

        The maker's server of Quorvex: the game's texts and withdrawal posts, and the maker's signed-in pages.

        Options:
          --address IP             address to listen on (127.0.0.1; 0.0.0.0 for every interface)
          --port N                 port to listen on (5080; 0 picks a free one)
          --urls URLS              where to listen, ASP.NET Core's way (http://0.0.0.0:8080;https://0.0.0.0:8443)
          --data-dir DIR           folder of the SQLite database (~/.local/share/quorvex-maker)
          --postgres CONNECTION    keep everything in this PostgreSQL database instead
          --password PASSWORD      the maker's password (at least 12 characters), taken at first start
          --reset-password NAME    give account NAME (true: maker) the --password, its second factor off, its sessions ended
          --backup FILE            write a consistent copy of the SQLite database to FILE and exit
          --generate-password true with no password stored or given, make one and print it once
          --stop-with-input true   stop when standard input ends
          --Launch TAG             a tag of letters, digits and '-' sent back in the health answer's Quorvex-Maker header
          --Name value             any other setting by its name: --AllowedHosts, --KnownProxies,
                                   --SignInAttemptsPerMinute, --Limits:PostsPerMinute, --PostgresPoolSize,
                                   --DailyBackups, --Metrics, --Smtp:Host, --Kestrel:...,
                                   --Logging:...
          --version                print the version and exit
          --help, -h               print this help and exit

        Each setting can also be set as QUORVEX_MAKER_<Name> in the environment (a colon written __) or in an
        appsettings.json in the folder the server starts in; the command line wins over the environment, which wins
        over the file.
        """;

    /// <summary>Settings of the server's own and the framework's that a --Name option may set, with the sections' own keys.</summary>
    private static readonly Dictionary<string, string[]?> Settings = new(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(MakerSettings.Smtp)] = Keys<SmtpSettings>(),
        [nameof(MakerSettings.Limits)] = Keys<LimitSettings>(),
        [nameof(MakerSettings.KnownProxies)] = null,
        [nameof(MakerSettings.AllowedHosts)] = null,
        // A starter's tag, sent back on the health answer so the starter knows its own server.
        [Quorvex.Contract.MakerHealth.LaunchSetting] = null,
        // The framework's: where to listen, the log's levels, and the host's own.
        ["Urls"] = null,
        ["Kestrel"] = null,
        ["Logging"] = null,
        ["Environment"] = null,
        ["ContentRoot"] = null,
    };

    /// <summary>The release number and, when built from a git checkout, the short commit: "0.1.0 (6ca02f3)".</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>Prints the help or the version when the command line asks for either, and says so, so the caller ends before opening anything.</summary>
    public static bool Answer(IReadOnlyList<string> args, TextWriter output)
    {
        foreach (var arg in args)
        {
            if (arg is "--help" or "-h")
            {
                output.WriteLine(HelpText.TrimEnd());
                return true;
            }
            if (arg == "--version")
            {
                output.WriteLine($"Quorvex.Maker {Version}");
                return true;
            }
        }
        return false;
    }

    /// <exception cref="MakerSettingsException">An option the server does not know, or one without its value.</exception>
    public static void Check(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h" or "--version")
            {
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new MakerSettingsException($"Unexpected argument \"{arg}\": options start with -- (see --help).");
            }
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? arg : arg[..equals];
            if (!Known(name[2..]))
            {
                throw new MakerSettingsException($"Unknown option {name} (see --help).");
            }
            if (equals < 0 && (i + 1 == args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                throw new MakerSettingsException($"The option {name} needs a value (see --help).");
            }
            if (equals < 0)
            {
                i++;
            }
        }
    }

    private static bool Known(string name)
    {
        if (MakerSettings.Switches.ContainsKey("--" + name))
        {
            return true;
        }
        var parts = name.Split(':');
        if (typeof(MakerSettings).GetProperty(parts[0], BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase) is { CanWrite: true } property
            && !Settings.ContainsKey(property.Name))
        {
            return parts.Length == 1;
        }
        if (!Settings.TryGetValue(parts[0], out var keys))
        {
            return false;
        }
        // A section of the server's own names its keys; the framework's sections and the lists take any below them.
        return keys is null || (parts.Length == 2 && keys.Contains(parts[1], StringComparer.OrdinalIgnoreCase));
    }

    private static string[] Keys<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] T>() =>
        [.. typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).Select(p => p.Name)];

    private static string ReadVersion()
    {
        var text = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return text;
        }
        var commit = text[(plus + 1)..];
        return $"{text[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
