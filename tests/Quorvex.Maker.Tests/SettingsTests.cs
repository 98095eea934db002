/*
 * Checks how MakerSettings.From turns configuration into settings: the defaults, the refusals and
 * the command-line switches. Each test builds its own configuration, from memory through Config or
 * from arguments, so environment variables and settings files play no part.
 */
using Microsoft.Extensions.Configuration;
using Quorvex.Maker.Hosting;

namespace Quorvex.Maker.Tests;

/// <summary>Reading the server's settings: defaults, and a refusal that names the setting for each bad value.</summary>
public sealed class SettingsTests
{
    [Fact]
    public void With_nothing_set_the_server_listens_on_loopback_5080_with_sqlite_and_no_forwarding()
    {
        var settings = MakerSettings.From(Config());
        Assert.Equal("127.0.0.1:5080", $"{settings.Address}:{settings.Port}");
        Assert.Equal("", settings.Postgres);
        Assert.False(settings.Smtp.Enabled);
        // Only the folder's last part is compared, because what stands before it depends on the
        // machine.
        Assert.EndsWith("quorvex-maker", settings.DataDir, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row sets one key, so the message must come from that value or from what it requires:
    /// Smtp:Host alone fails because a sender and a recipient are then needed.
    /// </summary>
    [Theory]
    [InlineData("Port", "80000", "Port must be a whole number from 0 to 65535")]
    [InlineData("Port", "http", "Port must be a whole number")]
    [InlineData("Address", "localhost:5080", "Address must be an IP address")]
    [InlineData("ResetPassword", "two words", "ResetPassword must be true, false or an account name")]
    [InlineData("Smtp:Security", "Tls13", "Smtp:Security must be Auto, None, StartTls or SslOnConnect")]
    [InlineData("Smtp:Host", "mail.example", "needs both Smtp:From and Smtp:To")]
    public void A_bad_value_is_refused_naming_its_setting(string key, string value, string message)
    {
        var e = Assert.Throws<MakerSettingsException>(() => MakerSettings.From(Config((key, value))));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sender_that_is_not_an_address_is_refused()
    {
        // Host and recipient are valid here, so the refusal can only be about the sender's form,
        // not about a missing setting.
        var e = Assert.Throws<MakerSettingsException>(() =>
            MakerSettings.From(Config(("Smtp:Host", "mail.example"), ("Smtp:From", "not an address <"), ("Smtp:To", "maker@example.com"))));
        Assert.Contains("Smtp:From must be an e-mail address", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_switches_set_their_settings()
    {
        // The switch table maps names such as "--data-dir" to setting keys; without it the values
        // would land under keys that From does not read.
        var config = new ConfigurationBuilder()
            .AddCommandLine(["--port", "6000", "--data-dir", "/srv/maker", "--postgres", "Host=db", "--reset-password", "true"], MakerSettings.Switches.ToDictionary())
            .Build();
        var settings = MakerSettings.From(config);
        // "true" names the first account, "maker".
        Assert.Equal((6000, "/srv/maker", "Host=db", "maker"), (settings.Port, settings.DataDir, settings.Postgres, settings.ResetPassword));
    }

    /// <summary>
    /// Called with no pairs it gives an empty configuration, which is how the defaults are tested.
    /// </summary>
    private static IConfiguration Config(params (string Key, string Value)[] values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => KeyValuePair.Create(v.Key, (string?)v.Value))).Build();
}
