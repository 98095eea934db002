namespace app;

/// <summary>
/// What the profile and the notices say of one withdrawal: when it was made (null for a request an older game kept),
/// its amount and number, where it stands, the maker's note or the relay's reason, when it was settled, since when the
/// maker's server has answered 404 for it, and whether its amount went back.
/// </summary>
public sealed record WithdrawalView(
    DateTimeOffset? Made,
    long Amount,
    string TransactionNumber,
    WithdrawalStage Stage,
    string Note,
    DateTimeOffset? Settled,
    DateTimeOffset? MissingSince,
    bool Returned);
