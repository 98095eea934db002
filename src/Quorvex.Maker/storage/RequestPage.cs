namespace Quorvex.Maker.Storage;

/// <summary>One page of the request list, newest first, and how many requests match in all.</summary>
public sealed record RequestPage(IReadOnlyList<WithdrawalRequest> Requests, int Page, int PageSize, long Total)
{
    public int Pages => PagesFor(Total, PageSize);

    /// <summary>How many pages <paramref name="total"/> requests fill; one even when there are none.</summary>
    public static int PagesFor(long total, int pageSize) => (int)Math.Max(1, (total + pageSize - 1) / pageSize);
}
