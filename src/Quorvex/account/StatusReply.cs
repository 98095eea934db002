using Quorvex.Contract;

namespace app;

/// <summary>
/// What one question about a request's state came back with: the maker's answer, a 404 (not known there, or not yet),
/// a request to wait (429 and its Retry-After), or nothing usable (no connection, another status, an answer off the contract).
/// </summary>
internal sealed record StatusReply(WithdrawalStatusAnswer? Answer, bool NotFound, TimeSpan? Wait, string Error)
{
    public static StatusReply Known(WithdrawalStatusAnswer answer) => new(answer, false, null, "");

    public static StatusReply Unknown() => new(null, true, null, "");

    public static StatusReply Later(TimeSpan wait) => new(null, false, wait, "");

    public static StatusReply Failed(string error) => new(null, false, null, error);
}
