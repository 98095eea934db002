namespace Quorvex.Maker.Audit;

/// <summary>Who made a change and from where: a signed-in account and its client address, or the server's own start.</summary>
public sealed record Actor(string Account, string Address)
{
    /// <summary>A change made from the command line as the server started (a password reset).</summary>
    public static Actor CommandLine(string account) => new(account, "command line");

    public static Actor Of(HttpContext context, string? account = null) =>
        new(account ?? context.User.Identity?.Name ?? "", context.Connection.RemoteIpAddress?.ToString() ?? "");
}
