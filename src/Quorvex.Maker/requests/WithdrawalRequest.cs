using Quorvex.Contract;
namespace Quorvex.Maker.Requests;

/// <summary>A stored withdrawal request as the page shows it; times are UTC.</summary>
public sealed record WithdrawalRequest(
    long Id,
    MailFormValues Form,
    DateTimeOffset ReceivedAt,
    RequestState State,
    string Note,
    DateTimeOffset? SettledAt,
    DateTimeOffset? MailedAt);
