using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.CommandLine;
using Microsoft.Extensions.Configuration.Json;

namespace Quorvex.Hosting;

/// <summary>
/// Where the game keeps its files and which hosts it talks to. Read, in rising priority, from the defaults,
/// an appsettings.json beside the executable, QUORVEX_* environment variables and the command line.
/// </summary>
public sealed record GameSettings
{
    /// <summary>What the environment variables that set a setting start with: QUORVEX_DataDir sets DataDir.</summary>
    public const string EnvironmentPrefix = "QUORVEX_";

    public static readonly Uri DefaultPriceService = new("https://api.coingecko.com");
    public static readonly Uri DefaultMakerServer = new("https://velmora.example");

    /// <summary>The maker's server run from the source tree (src/Quorvex.Maker's own default address), the default in Development.</summary>
    public static readonly Uri LocalMakerServer = new("http://127.0.0.1:5080");

    /// <summary>Each settings switch and the key it sets, from the table of the game's options.</summary>
    private static readonly Dictionary<string, string> Switches = GameSwitches.Settings.ToDictionary(s => s.Name, s => s.Setting!, StringComparer.Ordinal);

    private readonly Uri? mailRelay;

    /// <summary>The data folder as given, or null for the default one, which <see cref="Storage.DataFolder.Open"/> works out.</summary>
    public string? DataDir { get; init; }

    /// <summary>Base address of the price service; the path and query are the game's own.</summary>
    public Uri PriceService { get; init; } = DefaultPriceService;

    /// <summary>Base address of the maker's web server, which serves the rules and the withdrawal information.</summary>
    public Uri MakerServer { get; init; } = DefaultMakerServer;

    /// <summary>Base address of the mail relay that receives withdrawal requests; the maker's server unless set.</summary>
    public Uri MailRelay
    {
        get => mailRelay ?? MakerServer;
        init => mailRelay = value;
    }

    /// <summary>Run from the source tree: DOTNET_ENVIRONMENT is Development, as launchSettings.json sets it for dotnet run.</summary>
    public bool Development { get; init; }

    /// <summary>Why what answers at the maker's server's address cannot serve the game (it is no maker's server); the text boxes show it instead of an error.</summary>
    public string? MakerServerProblem { get; init; }

    /// <summary>Ends the game after this many drawn frames (for measuring start-up), or runs until quit.</summary>
    public int? Frames { get; init; }

    /// <exception cref="SettingsException">A setting holds a value the game refuses.</exception>
    public static GameSettings Load(string[] args, string? baseDirectory = null, IDictionary<string, string?>? environment = null)
    {
        var file = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, "appsettings.json");
        if (Directory.Exists(file))
        {
            // The file provider would take a folder for a missing file and go on without the player's settings.
            throw new SettingsException($"The settings file {file} is a folder; remove it, or put the settings in a file of that name.");
        }
        var builder = new ConfigurationBuilder().AddJsonFile(file, optional: true, reloadOnChange: false);
        if (environment is null)
        {
            builder.AddEnvironmentVariables(EnvironmentPrefix);
        }
        else
        {
            builder.AddInMemoryCollection(environment
                .Where(e => e.Key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                .Select(e => KeyValuePair.Create(e.Key[EnvironmentPrefix.Length..], e.Value)));
        }
        RefuseUnknown(args);
        IConfigurationRoot config;
        try
        {
            config = builder.AddCommandLine(args, Switches).Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            // The file provider's own message only names the file; the reason is one level down.
            var reason = e.InnerException is { } inner ? $" {inner.Message}" : "";
            throw new SettingsException($"The settings could not be read: {e.Message}{reason}", e);
        }

        RefuseWrongShape(config);
        var development = string.Equals(
            environment is null ? Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT") : environment.TryGetValue("DOTNET_ENVIRONMENT", out var name) ? name : null,
            "Development",
            StringComparison.OrdinalIgnoreCase);
        var maker = Host(config, nameof(MakerServer), development ? LocalMakerServer : DefaultMakerServer);
        return new GameSettings
        {
            Development = development,
            DataDir = Folder(config, nameof(DataDir)),
            PriceService = Host(config, nameof(PriceService), DefaultPriceService),
            MakerServer = maker,
            MailRelay = Host(config, nameof(MailRelay), maker),
            Frames = Count(config, nameof(Frames)),
        };
    }

    /// <summary>Every word must be a known switch followed by its value, or a known switch with "=value".</summary>
    private static void RefuseUnknown(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var name = arg.Split('=', 2)[0];
            if (!Switches.ContainsKey(name))
            {
                throw new SettingsException(arg.StartsWith('-')
                    ? $"Unknown option {name}; quorvex --help lists every option."
                    : $"Unexpected word \"{arg}\" on the command line; every option is written --name value.");
            }
            if (!arg.Contains('=', StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length)
                {
                    throw new SettingsException($"The option {name} needs a value after it.");
                }
                i++;
            }
        }
    }

    /// <summary>Every setting is one text or number; an object, a list or a null in its place would read as unset.</summary>
    private static void RefuseWrongShape(IConfigurationRoot config)
    {
        foreach (var key in Switches.Values)
        {
            // The command line takes no nested names or nulls, so the file or the environment holds it.
            if (config.Providers.Reverse().FirstOrDefault(p => p.GetChildKeys([], key).Any() || (p.TryGet(key, out var v) && v is null)) is { } provider)
            {
                var source = provider is JsonConfigurationProvider ? "appsettings.json" : "QUORVEX_" + key;
                throw new SettingsException($"The setting {key} ({source}) must be a single text or number, not an object, a list or null.");
            }
        }
    }

    /// <summary>Accepts https anywhere and plain http only to a loopback address.</summary>
    public static bool IsAllowedHost(Uri uri) =>
        uri.IsAbsoluteUri
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)))
        && string.IsNullOrEmpty(uri.UserInfo);

    /// <summary>A base the fixed paths go after: a port that can be reached, and nothing after the path that a path would lose.</summary>
    private static bool IsBaseAddress(Uri uri) => uri.Port != 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0;

    /// <summary>A loopback name or address: plain http is allowed only there.</summary>
    internal static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.IdnHost, out var ip) && IPAddress.IsLoopback(ip));

    private static Uri Host(IConfigurationRoot config, string key, Uri fallback)
    {
        var text = config[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || !IsAllowedHost(uri) || !IsBaseAddress(uri))
        {
            throw new SettingsException($"The setting {key} ({Source(config, key)}) must be an https:// address, or http:// to a loopback address such as 127.0.0.1, with no port 0, query or fragment; it is \"{text}\".");
        }
        return uri;
    }

    private static string? Folder(IConfigurationRoot config, string key) =>
        config[key] switch
        {
            null => null,
            var text when string.IsNullOrWhiteSpace(text) => throw new SettingsException($"The setting {key} ({Source(config, key)}) must name a folder; it is empty."),
            var text => text,
        };

    private static int? Count(IConfigurationRoot config, string key)
    {
        var text = config[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new SettingsException($"The setting {key} ({Source(config, key)}) must be a whole number above 0; it is \"{text}\".");
    }

    /// <summary>Where the value that won came from, named as the player wrote it: the switch, the variable or the file.</summary>
    private static string Source(IConfigurationRoot config, string key)
    {
        var provider = config.Providers.Reverse().First(p => p.TryGet(key, out _));
        return provider switch
        {
            CommandLineConfigurationProvider => Switches.First(s => s.Value == key).Key,
            JsonConfigurationProvider => "appsettings.json",
            _ => EnvironmentPrefix + key,
        };
    }
}
