namespace Quorvex.Contract;

/// <summary>
/// The maker's server's health answer, and the header that tells it from anything else answering at its address: a
/// starter that finds a server there without this header knows it is not a maker's server.
/// </summary>
public static class MakerHealth
{
    public const string Path = "/healthz";

    /// <summary>Sent with every answer at <see cref="Path"/>, healthy or not.</summary>
    public const string Header = "Quorvex-Maker";

    /// <summary>The server's setting (<c>--Launch</c>) a starter gives it, sent back as the header's value, so the starter can tell its own server from one already answering.</summary>
    public const string LaunchSetting = "Launch";

    /// <summary>The header's value when no launch was given, or one that is not a plain token.</summary>
    public const string DefaultValue = "maker";

    /// <summary>The header's value for a launch setting: the setting when it is a plain token of letters, digits and '-', else <see cref="DefaultValue"/>.</summary>
    public static string HeaderValue(string? launch) =>
        launch is { Length: > 0 and <= 64 } && launch.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') ? launch : DefaultValue;
}
