namespace Quorvex.Maker.Storage;

/// <summary>One page of the request list, newest first, and how many requests match in all.</summary>
public sealed record RequestPage(IReadOnlyList<WithdrawalRequest> Requests, int Page, int PageSize, long Total)
{
    public int Pages => Math.Max(1, (int)((Total + PageSize - 1) / PageSize));
}
