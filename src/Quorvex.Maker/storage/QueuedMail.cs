namespace Quorvex.Maker.Storage;

/// <summary>A forwarding mail waiting in the outbox, with the request it tells of.</summary>
public sealed record QueuedMail(long Id, int Attempts, WithdrawalRequest Request);
