using System.Text.Json;

namespace Quorvex.Hosting;

/// <summary>
/// The appsettings.json that build/publish puts beside the game in every archive: the server addresses the maker
/// gave, checked by the same rules the game applies at start, so an archive never carries one the game would refuse.
/// </summary>
public static class ArchiveSettings
{
    /// <summary>The switches build/publish passes on, with the settings they become.</summary>
    public static readonly IReadOnlyList<(string Switch, string Key)> Addresses =
    [
        ("--maker-server", nameof(GameSettings.MakerServer)),
        ("--price-service", nameof(GameSettings.PriceService)),
        ("--mail-relay", nameof(GameSettings.MailRelay)),
    ];

    /// <summary>
    /// The file's text for <paramref name="args"/> ("--maker-server URL" and optionally the other two); with
    /// <paramref name="placeholder"/> the maker's server is the placeholder, for archives only for trying out.
    /// </summary>
    /// <exception cref="SettingsException">An address is missing or one the game would refuse.</exception>
    public static string Json(string[] args, bool placeholder = false)
    {
        var given = Given(args);
        if (given.ContainsKey("--maker-server") == placeholder)
        {
            throw new SettingsException(placeholder
                ? "--placeholder is for archives only for trying out; it cannot stand with --maker-server."
                : "The archives need the maker's server: give --maker-server https://... (or --placeholder for archives only for trying out).");
        }
        if (placeholder)
        {
            args = [.. args, "--maker-server", GameSettings.DefaultMakerServer.AbsoluteUri];
        }
        // Read alone: no appsettings.json and no environment, only the words given.
        var empty = Directory.CreateTempSubdirectory("quorvex-settings-");
        GameSettings settings;
        try
        {
            settings = GameSettings.Load(args, empty.FullName, new Dictionary<string, string?>());
        }
        finally
        {
            empty.Delete();
        }
        var values = new Dictionary<string, Uri> { [nameof(GameSettings.MakerServer)] = settings.MakerServer };
        if (given.ContainsKey("--price-service"))
        {
            values[nameof(GameSettings.PriceService)] = settings.PriceService;
        }
        if (given.ContainsKey("--mail-relay"))
        {
            values[nameof(GameSettings.MailRelay)] = settings.MailRelay;
        }
        return JsonSerializer.Serialize(values.ToDictionary(v => v.Key, v => v.Value.AbsoluteUri), ArchiveSettingsJson.Default.DictionaryStringString) + "\n";
    }

    private static Dictionary<string, string> Given(string[] args)
    {
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            if (!Addresses.Any(a => a.Switch == args[i]) || i + 1 >= args.Length)
            {
                throw new SettingsException($"Expected {string.Join(", ", Addresses.Select(a => a.Switch + " URL"))}; got \"{args[i]}\".");
            }
            given[args[i]] = args[++i];
        }
        return given;
    }
}
