using Quorvex.Hosting;

namespace Quorvex.Tests.Remote;

/// <summary>The appsettings.json build/publish writes into every archive, read back by the game's own settings loader.</summary>
public sealed class ArchiveSettingsTests
{
    [Theory]
    [InlineData(new[] { "--maker-server", "https://games.example.com" }, false, "https://games.example.com/", "https://api.coingecko.com/", "https://games.example.com/")]
    [InlineData(new[] { "--maker-server", "http://127.0.0.1:5080", "--mail-relay", "https://relay.example.org/in" }, false, "http://127.0.0.1:5080/", "https://api.coingecko.com/", "https://relay.example.org/in")]
    [InlineData(new[] { "--price-service", "https://prices.example" }, true, "https://velmora.example/", "https://prices.example/", "https://velmora.example/")]
    public void An_archive_fetches_from_the_addresses_it_was_built_with_and_no_other_setting(string[] args, bool placeholder, string maker, string prices, string relay)
    {
        using var archive = new TempFolder();
        File.WriteAllText(archive.File("appsettings.json"), ArchiveSettings.Json(args, placeholder));

        // Started from the unpacked folder with nothing on the command line or in the environment.
        var settings = GameSettings.Load([], archive.Path, new Dictionary<string, string?>());

        Assert.Equal((maker, prices, relay), (settings.MakerServer.AbsoluteUri, settings.PriceService.AbsoluteUri, settings.MailRelay.AbsoluteUri));
    }

    [Theory]
    [InlineData(new string[0], false, "give --maker-server https://")]
    [InlineData(new[] { "--maker-server", "https://games.example.com" }, true, "--placeholder is for archives only for trying out")]
    [InlineData(new[] { "--maker-server", "http://games.example.com" }, false, "MakerServer (--maker-server) must be an https:// address")]
    [InlineData(new[] { "--maker-server", "https://games.example.com", "--mail-relay", "http://10.0.0.2" }, false, "MailRelay (--mail-relay) must be an https:// address")]
    [InlineData(new[] { "--maker-server", "https://games.example.com", "--data-dir", "/tmp" }, false, "Expected --maker-server URL")]
    public void A_missing_or_refused_address_stops_the_publish_naming_it(string[] args, bool placeholder, string message)
    {
        var e = Assert.Throws<SettingsException>(() => ArchiveSettings.Json(args, placeholder));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
