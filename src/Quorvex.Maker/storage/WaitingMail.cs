namespace Quorvex.Maker.Storage;

/// <summary>
/// A forwarding mail still in the outbox: how often it was tried, why the last try failed, when it is tried next,
/// and when the mail server refused it for good (then it is not tried again).
/// </summary>
public sealed record WaitingMail(long RequestId, int Attempts, string LastError, DateTimeOffset DueAt, DateTimeOffset? RefusedAt);
