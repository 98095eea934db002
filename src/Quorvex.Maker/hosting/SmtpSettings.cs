namespace Quorvex.Maker.Hosting;

/// <summary>Where withdrawal requests are forwarded by e-mail; forwarding is off while <see cref="Host"/> is empty.</summary>
public sealed record SmtpSettings
{
    public string Host { get; init; } = "";

    public int Port { get; init; } = 587;

    public SmtpSecurity Security { get; init; } = SmtpSecurity.Auto;

    public string User { get; init; } = "";

    public string Password { get; init; } = "";

    public string From { get; init; } = "";

    public string To { get; init; } = "";

    /// <summary>Seconds between tries of a mail the server did not take.</summary>
    public double RetrySeconds { get; init; } = 60;

    public bool Enabled => Host.Length > 0;
}
