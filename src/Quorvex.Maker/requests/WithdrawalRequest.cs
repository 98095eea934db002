namespace Quorvex.Maker.Requests;

/// <summary>A stored withdrawal request as the page shows it; times are UTC.</summary>
public sealed record WithdrawalRequest(
    long Id,
    WithdrawalForm Form,
    DateTimeOffset ReceivedAt,
    RequestState State,
    string Note,
    DateTimeOffset? SettledAt,
    DateTimeOffset? MailedAt);
