namespace Quorvex.Maker.Hosting;

/// <summary>
/// How much one client address may ask of the game's endpoints, and how many new requests one wallet or one e-mail
/// may file a day. The defaults are far above what a player does; a flood meets them at once.
/// </summary>
public sealed record LimitSettings
{
    /// <summary>Withdrawal posts per minute from one address, sustained.</summary>
    public int PostsPerMinute { get; init; } = 10;

    /// <summary>Withdrawal posts one address may send at once before the sustained rate holds it.</summary>
    public int PostBurst { get; init; } = 20;

    /// <summary>Reads of the two texts per minute from one address, sustained.</summary>
    public int TextReadsPerMinute { get; init; } = 60;

    public int TextReadBurst { get; init; } = 120;

    /// <summary>New withdrawal requests per UTC day for one wallet, and again for one e-mail address.</summary>
    public int RequestsPerDay { get; init; } = 10;

    /// <summary>Sign-in attempts per minute from every address that has not signed in before, together.</summary>
    public int SignInsPerMinute { get; init; } = 30;
}
