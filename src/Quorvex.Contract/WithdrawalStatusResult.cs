namespace Quorvex.Contract;

/// <summary>A status answer the game takes, or the plain reason it does not.</summary>
public sealed record WithdrawalStatusResult(WithdrawalStatusAnswer? Answer, string? Reason)
{
    public static WithdrawalStatusResult Known(WithdrawalStatusAnswer answer) => new(answer, null);

    public static WithdrawalStatusResult Refused(string reason) => new(null, reason);
}
