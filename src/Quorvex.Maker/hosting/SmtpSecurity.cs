namespace Quorvex.Maker.Hosting;

/// <summary>How the connection to the mail server is protected.</summary>
public enum SmtpSecurity
{
    /// <summary>TLS from the first byte on port 465, STARTTLS where the server offers it otherwise.</summary>
    Auto,
    None,
    StartTls,
    SslOnConnect,
}
