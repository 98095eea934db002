namespace Quorvex.Contract;

/// <summary>A request's state as the maker's server tells it: one of the three state names, the maker's note, and when it was settled (UTC).</summary>
public sealed record WithdrawalStatusAnswer(string TransactionNumber, string State, string Note, DateTimeOffset? Settled);
