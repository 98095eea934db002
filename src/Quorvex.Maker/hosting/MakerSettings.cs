using System.Globalization;
using System.Net;

namespace Quorvex.Maker.Hosting;

/// <summary>
/// The maker's server settings. Read, in rising priority, from appsettings.json, QUORVEX_MAKER_* environment
/// variables (a colon in a key is written "__") and the command line.
/// </summary>
public sealed record MakerSettings
{
    public const int DefaultPort = 5080;

    /// <summary>The command-line switches and the settings they set.</summary>
    public static readonly IReadOnlyDictionary<string, string> Switches = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["--address"] = nameof(Address),
        ["--port"] = nameof(Port),
        ["--data-dir"] = nameof(DataDir),
        ["--postgres"] = nameof(Postgres),
        ["--password"] = nameof(Password),
        ["--reset-password"] = nameof(ResetPassword),
        ["--generate-password"] = nameof(GeneratePassword),
        ["--stop-with-input"] = nameof(StopWithInput),
        ["--backup"] = nameof(Backup),
    };

    /// <summary>The address Kestrel listens on; loopback unless the maker opens it up.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port Kestrel listens on; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    private readonly string? dataDir;

    /// <summary>The folder for the SQLite database when no PostgreSQL connection string is set; the default is worked out only when read.</summary>
    public string DataDir
    {
        get => dataDir ?? DefaultDataDir;
        init => dataDir = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>A PostgreSQL connection string; empty keeps the data in SQLite under <see cref="DataDir"/>.</summary>
    public string Postgres { get; init; } = "";

    /// <summary>The maker's password, taken at first start (or with <see cref="ResetPassword"/>) and kept only as a hash.</summary>
    public string Password { get; init; } = "";

    /// <summary>The account whose stored password <see cref="Password"/> replaces (turning its second factor off); empty for none.</summary>
    public string ResetPassword { get; init; } = "";

    /// <summary>Connections to PostgreSQL this instance keeps at most; checked at start against what the server gives ordinary users.</summary>
    public int PostgresPoolSize { get; init; } = Storage.PostgresDatabase.DefaultPoolSize;

    /// <summary>A file to write a consistent copy of the SQLite database to, while a server may run on it; the program then ends.</summary>
    public string Backup { get; init; } = "";

    /// <summary>How many daily copies of the SQLite database to keep in the data folder's backups/; 0 makes none.</summary>
    public int DailyBackups { get; init; }

    /// <summary>Serves the server's metrics for Prometheus at /metrics.</summary>
    public bool Metrics { get; init; }

    /// <summary>Sign-in attempts allowed per minute from one address.</summary>
    public int SignInAttemptsPerMinute { get; init; } = 5;

    /// <summary>The host names (and addresses) a request may be sent to; "*" takes any, as when none are named.</summary>
    public IReadOnlyList<string> AllowedHosts { get; init; } = ["*"];

    /// <summary>Reverse proxies whose X-Forwarded-For and X-Forwarded-Proto headers are believed; none by default.</summary>
    public IReadOnlyList<IPAddress> KnownProxies { get; init; } = [];

    /// <summary>When no password is stored or given, makes one, keeps its hash and prints it once on the console.</summary>
    public bool GeneratePassword { get; init; }

    /// <summary>Stops the server when its standard input ends: the program that started it holds the other end.</summary>
    public bool StopWithInput { get; init; }

    public SmtpSettings Smtp { get; init; } = new();

    public LimitSettings Limits { get; init; } = new();

    /// <summary>"quorvex-maker" under the user's local application data.</summary>
    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "quorvex-maker");

    /// <exception cref="MakerSettingsException">A setting holds a value the server refuses.</exception>
    public static MakerSettings From(IConfiguration config)
    {
        var smtp = config.GetSection(nameof(Smtp));
        var limits = config.GetSection(nameof(Limits));
        var defaults = new LimitSettings();
        return new MakerSettings
        {
            Address = Parse(config, nameof(Address), IPAddress.Loopback, text => (IPAddress.TryParse(text, out var ip), ip!), "an IP address such as 127.0.0.1 or 0.0.0.0"),
            Port = Number(config, nameof(Port), DefaultPort, 0, 65535),
            DataDir = config[nameof(DataDir)] ?? "",
            Postgres = config[nameof(Postgres)] ?? "",
            Password = config[nameof(Password)] ?? "",
            ResetPassword = Parse(config, nameof(ResetPassword), "", ResetTarget, "true, false or an account name"),
            SignInAttemptsPerMinute = Number(config, nameof(SignInAttemptsPerMinute), 5, 1, 10000),
            PostgresPoolSize = Number(config, nameof(PostgresPoolSize), Storage.PostgresDatabase.DefaultPoolSize, 1, 10000),
            Backup = config[nameof(Backup)] ?? "",
            DailyBackups = Number(config, nameof(DailyBackups), 0, 0, 3650),
            Metrics = Parse(config, nameof(Metrics), false, text => (bool.TryParse(text, out var b), b), "true or false"),
            KnownProxies = Proxies(config),
            AllowedHosts = Hosts(config),
            GeneratePassword = Parse(config, nameof(GeneratePassword), false, text => (bool.TryParse(text, out var b), b), "true or false"),
            StopWithInput = Parse(config, nameof(StopWithInput), false, text => (bool.TryParse(text, out var b), b), "true or false"),
            Smtp = new SmtpSettings
            {
                Host = smtp[nameof(SmtpSettings.Host)] ?? "",
                Port = Number(smtp, nameof(SmtpSettings.Port), 587, 1, 65535, "Smtp:"),
                Security = Parse(smtp, nameof(SmtpSettings.Security), SmtpSecurity.Auto, text => (Enum.TryParse<SmtpSecurity>(text, true, out var s) && Enum.IsDefined(s), s), "Auto, None, StartTls or SslOnConnect", "Smtp:"),
                User = smtp[nameof(SmtpSettings.User)] ?? "",
                Password = smtp[nameof(SmtpSettings.Password)] ?? "",
                From = smtp[nameof(SmtpSettings.From)] ?? "",
                To = smtp[nameof(SmtpSettings.To)] ?? "",
                RetrySeconds = Number(smtp, nameof(SmtpSettings.RetrySeconds), 60, 1, 86400, "Smtp:"),
            },
            Limits = new LimitSettings
            {
                PostsPerMinute = Number(limits, nameof(LimitSettings.PostsPerMinute), defaults.PostsPerMinute, 1, 60_000, "Limits:"),
                PostBurst = Number(limits, nameof(LimitSettings.PostBurst), defaults.PostBurst, 1, 1_000_000, "Limits:"),
                TextReadsPerMinute = Number(limits, nameof(LimitSettings.TextReadsPerMinute), defaults.TextReadsPerMinute, 1, 60_000, "Limits:"),
                TextReadBurst = Number(limits, nameof(LimitSettings.TextReadBurst), defaults.TextReadBurst, 1, 1_000_000, "Limits:"),
                RequestsPerDay = Number(limits, nameof(LimitSettings.RequestsPerDay), defaults.RequestsPerDay, 1, 1_000_000, "Limits:"),
                SignInsPerMinute = Number(limits, nameof(LimitSettings.SignInsPerMinute), defaults.SignInsPerMinute, 1, 60_000, "Limits:"),
            },
        }.Checked();
    }

    private MakerSettings Checked()
    {
        if (Smtp.Enabled && (Smtp.From.Length == 0 || Smtp.To.Length == 0))
        {
            throw new MakerSettingsException("Forwarding by e-mail needs both Smtp:From and Smtp:To when Smtp:Host is set.");
        }
        foreach (var (key, address) in new[] { ("Smtp:From", Smtp.From), ("Smtp:To", Smtp.To) })
        {
            if (address.Length > 0 && !MimeKit.MailboxAddress.TryParse(address, out _))
            {
                throw new MakerSettingsException($"The setting {key} must be an e-mail address; it is \"{address}\".");
            }
        }
        return this;
    }

    /// <summary>A list (KnownProxies:0, KnownProxies:1, ...) or one value with the addresses apart by commas.</summary>
    private static IReadOnlyList<IPAddress> Proxies(IConfiguration config)
    {
        var section = config.GetSection(nameof(KnownProxies));
        var texts = section.GetChildren().Select(c => c.Value ?? "")
            .Concat((section.Value ?? "").Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries))
            .Select(t => t.Trim())
            .Where(t => t.Length > 0);
        return [.. texts.Select(text => IPAddress.TryParse(text, out var ip)
            ? ip
            : throw new MakerSettingsException($"The setting {nameof(KnownProxies)} must list IP addresses such as 10.0.0.2; it holds \"{text}\"."))];
    }

    /// <summary>"true" names the first account, "false" none, anything else the account of that name.</summary>
    private static (bool, string) ResetTarget(string text)
    {
        if (bool.TryParse(text, out var reset))
        {
            return (true, reset ? Account.MakerAccount.MakerName : "");
        }
        var name = Account.AccountNames.Normalise(text);
        return (Account.AccountNames.Valid(name), name);
    }

    /// <summary>Host names apart by semicolons, as ASP.NET Core's host filtering reads them, or a list; "*" when none.</summary>
    private static IReadOnlyList<string> Hosts(IConfiguration config)
    {
        var section = config.GetSection(nameof(AllowedHosts));
        var hosts = section.GetChildren().Select(c => c.Value ?? "")
            .Concat((section.Value ?? "").Split([';', ','], StringSplitOptions.RemoveEmptyEntries))
            .Select(h => h.Trim())
            .Where(h => h.Length > 0)
            .ToList();
        return hosts.Count == 0 ? ["*"] : hosts;
    }

    private static T Parse<T>(IConfiguration config, string key, T fallback, Func<string, (bool Ok, T Value)> parse, string wanted, string prefix = "")
    {
        var text = config[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        var (ok, value) = parse(text.Trim());
        return ok ? value : throw new MakerSettingsException($"The setting {prefix}{key} must be {wanted}; it is \"{text}\".");
    }

    private static int Number(IConfiguration config, string key, int fallback, int min, int max, string prefix = "")
    {
        var text = config[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        return int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new MakerSettingsException($"The setting {prefix}{key} must be a whole number from {min} to {max}; it is \"{text}\".");
    }
}
