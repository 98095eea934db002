namespace Quorvex.Maker.Storage;

/// <summary>What the game has heard of a request: when it last asked, and when it was first told "rejected" (its amount then went back); UTC.</summary>
public sealed record GameContact(DateTimeOffset? AskedAt, DateTimeOffset? ReturnedAt);
