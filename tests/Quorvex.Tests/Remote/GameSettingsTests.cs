using Quorvex.Hosting;

namespace Quorvex.Tests.Remote;

public sealed class GameSettingsTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoEnvironment = [];

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(false, false, false, "https://velmora.example/")]
    [InlineData(true, false, false, "https://json.example/")]
    [InlineData(false, true, false, "https://env.example/")]
    [InlineData(true, true, false, "https://env.example/")]
    [InlineData(true, false, true, "https://cli.example/")]
    [InlineData(true, true, true, "https://cli.example/")]
    public void Command_line_beats_environment_beats_appsettings_beats_default(bool json, bool env, bool cli, string expected)
    {
        if (json)
        {
            File.WriteAllText(folder.File("appsettings.json"), """{ "MakerServer": "https://json.example" }""");
        }
        var environment = env ? new Dictionary<string, string?> { ["QUORVEX_MakerServer"] = "https://env.example" } : NoEnvironment;
        string[] args = cli ? ["--maker-server", "https://cli.example"] : [];

        var settings = GameSettings.Load(args, folder.Path, environment);

        Assert.Equal(expected, settings.MakerServer.AbsoluteUri);
    }

    [Theory]
    [InlineData(null, "https://velmora.example/", false)]
    [InlineData("Production", "https://velmora.example/", false)]
    [InlineData("Development", "http://127.0.0.1:5080/", true)]
    public void Run_from_the_source_tree_the_makers_server_is_the_local_one(string? environmentName, string expected, bool development)
    {
        var settings = GameSettings.Load([], folder.Path, new Dictionary<string, string?> { ["DOTNET_ENVIRONMENT"] = environmentName });

        Assert.Equal((expected, expected, development), (settings.MakerServer.AbsoluteUri, settings.MailRelay.AbsoluteUri, settings.Development));
    }

    [Fact]
    public void Each_option_reaches_its_setting_and_the_mail_relay_follows_the_makers_server_unless_set()
    {
        var settings = GameSettings.Load(
            ["--data-dir", folder.Path, "--price-service", "https://prices.example/v", "--maker-server", "https://maker.example", "--frames", "30"],
            folder.Path,
            NoEnvironment);

        Assert.Equal(folder.Path, settings.DataDir);
        Assert.Equal("https://prices.example/v", settings.PriceService.AbsoluteUri);
        Assert.Equal("https://maker.example/", settings.MakerServer.AbsoluteUri);
        Assert.Equal("https://maker.example/", settings.MailRelay.AbsoluteUri);
        Assert.Equal(30, settings.Frames);
        Assert.Equal("https://relay.example/",
            GameSettings.Load(["--mail-relay", "https://relay.example"], folder.Path, NoEnvironment).MailRelay.AbsoluteUri);
        Assert.Equal(new GameSettings().PriceService, GameSettings.Load([], folder.Path, NoEnvironment).PriceService);
        // None given: the data folder works out its default when it opens, so a home it cannot use is never touched here.
        Assert.Null(GameSettings.Load([], folder.Path, NoEnvironment).DataDir);
    }

    [Theory]
    [InlineData("--maker-server", "MakerServer", "http://velmora.example")]
    [InlineData("--maker-server", "MakerServer", "http://10.0.0.1:8080")]
    [InlineData("--maker-server", "MakerServer", "http://127.0.0.1.velmora.example")]
    [InlineData("--price-service", "PriceService", "ftp://api.coingecko.com")]
    [InlineData("--price-service", "PriceService", "api.coingecko.com")]
    [InlineData("--mail-relay", "MailRelay", "https://user:secret@velmora.example")]
    [InlineData("--maker-server", "MakerServer", "https://velmora.example:0")]
    [InlineData("--maker-server", "MakerServer", "http://127.0.0.1:0/")]
    [InlineData("--price-service", "PriceService", "https://api.coingecko.com/?ids=tron")]
    [InlineData("--mail-relay", "MailRelay", "https://velmora.example/site#top")]
    [InlineData("--mail-relay", "MailRelay", "https://velmora.example/?")]
    public void Anything_but_https_or_http_to_loopback_is_refused_naming_the_setting(string option, string setting, string value)
    {
        var e = Assert.Throws<SettingsException>(() => GameSettings.Load([option, value], folder.Path, NoEnvironment));

        Assert.Contains($"setting {setting} ({option})", e.Message, StringComparison.Ordinal);
        Assert.Contains(value, e.Message, StringComparison.Ordinal);
        Assert.Contains("https://", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("http://localhost:5080/site")]
    [InlineData("http://[::1]:5080")]
    [InlineData("https://velmora.example:8443/site")]
    public void Https_anywhere_and_http_to_loopback_are_accepted(string value)
    {
        var settings = GameSettings.Load([], folder.Path, new Dictionary<string, string?> { ["QUORVEX_PriceService"] = value });

        Assert.Equal(new Uri(value), settings.PriceService);
    }

    [Fact]
    public void An_unreadable_appsettings_file_is_a_settings_error()
    {
        File.WriteAllText(folder.File("appsettings.json"), "{ \"MakerServer\": ");

        var e = Assert.Throws<SettingsException>(() => GameSettings.Load([], folder.Path, NoEnvironment));

        Assert.Contains("appsettings.json", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "MailRelay": { "a": 1 } }""", "setting MailRelay (appsettings.json)")]
    [InlineData("""{ "Frames": [1, 2] }""", "setting Frames (appsettings.json)")]
    [InlineData("""{ "PriceService": {} }""", "setting PriceService (appsettings.json)")]
    [InlineData("""{ "DataDir": { "path": "/tmp" } }""", "setting DataDir (appsettings.json)")]
    public void A_setting_of_the_wrong_shape_is_refused_by_name(string json, string named)
    {
        File.WriteAllText(folder.File("appsettings.json"), json);

        var e = Assert.Throws<SettingsException>(() => GameSettings.Load([], folder.Path, NoEnvironment));

        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_appsettings_folder_is_refused_by_name()
    {
        Directory.CreateDirectory(folder.File("appsettings.json"));

        var e = Assert.Throws<SettingsException>(() => GameSettings.Load([], folder.Path, NoEnvironment));

        Assert.Contains(folder.File("appsettings.json"), e.Message, StringComparison.Ordinal);
        Assert.Contains("is a folder", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("cli", "(--data-dir)")]
    [InlineData("env", "(QUORVEX_DataDir)")]
    [InlineData("json", "(appsettings.json)")]
    public void An_empty_data_folder_is_refused_by_name(string source, string named)
    {
        File.WriteAllText(folder.File("appsettings.json"), source == "json" ? """{ "DataDir": " " }""" : "{}");
        var environment = source == "env" ? new Dictionary<string, string?> { ["QUORVEX_DataDir"] = "" } : NoEnvironment;
        string[] args = source == "cli" ? ["--data-dir", ""] : [];

        var e = Assert.Throws<SettingsException>(() => GameSettings.Load(args, folder.Path, environment));

        Assert.Contains($"setting DataDir {named}", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--colour red", "Unknown option --colour; quorvex --help lists every option.")]
    [InlineData("--data-dir /tmp/x --DataDir /tmp/y", "Unknown option --DataDir")]
    [InlineData("/frames 3", "\"/frames\"")]
    [InlineData("play", "Unexpected word \"play\"")]
    [InlineData("--frames=3 extra", "Unexpected word \"extra\"")]
    [InlineData("--frames", "--frames needs a value")]
    public void Unknown_options_and_stray_words_are_refused_by_name(string line, string message)
    {
        var e = Assert.Throws<SettingsException>(() => GameSettings.Load(line.Split(' '), folder.Path, NoEnvironment));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("cli", "(--frames)")]
    [InlineData("env", "(QUORVEX_Frames)")]
    [InlineData("json", "(appsettings.json)")]
    public void A_bad_value_names_the_place_it_came_from(string source, string named)
    {
        File.WriteAllText(folder.File("appsettings.json"), source == "json" ? """{ "Frames": "many" }""" : "{}");
        var environment = source == "env" ? new Dictionary<string, string?> { ["QUORVEX_Frames"] = "many" } : NoEnvironment;
        string[] args = source == "cli" ? ["--frames", "many"] : [];

        var e = Assert.Throws<SettingsException>(() => GameSettings.Load(args, folder.Path, environment));

        Assert.Contains($"setting Frames {named}", e.Message, StringComparison.Ordinal);
    }
}
