namespace Quorvex.Maker.Audit;

/// <summary>One line of the audit trail: when, which account, from which address, what was done to what, and how it changed.</summary>
public sealed record AuditEntry(long Id, DateTimeOffset At, string Account, string Address, string Action, long? RequestId, string Change);
