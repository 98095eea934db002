namespace Quorvex.Maker.Storage;

/// <summary>A forwarding mail still in the outbox: how often it was tried and why the last try failed.</summary>
public sealed record WaitingMail(long RequestId, int Attempts, string LastError);
