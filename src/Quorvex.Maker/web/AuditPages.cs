/*
 * Show turns the query into filters, reads one page of entries and hands them to Table, which is
 * public so that other pages can draw entries the same way. Paging goes by entry id and not by
 * page number, so entries recorded meanwhile do not shift the older pages.
 */
using System.Globalization;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>The audit trail, newest first, filtered by account and by request; a request's own page shows its part of it.</summary>
public static class AuditPages
{
    public const string Path = "/audit";

    public static void Map(RouteGroupBuilder pages) => pages.MapGet(Path, Show);

    /// <summary>
    /// The numbers are taken as strings, so a mistyped one is ignored instead of failing the
    /// request when it is bound.
    /// </summary>
    private static async Task<IResult> Show(HttpContext context, MakerStore store, string? account, string? request, string? before)
    {
        // Only plain digits pass: "12" filters by request 12, while "-12", " 12" and "abc" give
        // null, which means no filter.
        var requestId = long.TryParse(request, NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : (long?)null;
        var beforeId = long.TryParse(before, NumberStyles.None, CultureInfo.InvariantCulture, out var b) ? b : (long?)null;
        account = string.IsNullOrWhiteSpace(account) ? null : account.Trim();
        var entries = await store.AuditTrail(account, requestId, beforeId, context.RequestAborted);
        // A full page may have more behind it, a shorter one is the end. The last entry is the
        // oldest shown, so its id is where the next page starts.
        var older = entries.Count == MakerStore.AuditPageSize
            ? Html.Of($"""<p class="pager"><a id="older" href="{Url(account, requestId, entries[^1].Id)}">Older</a></p>""")
            : Html.Empty;
        var cleared = account is null && requestId is null ? Html.Empty : Html.Of($""" <a href="{Path}">Show all</a>""");
        // The form sends no "before", so a new filter starts again at the newest entry.
        return Page.Show("Audit trail", Html.Of($"""
            <form method="get" action="{Path}" class="search">
            <label>Account <input type="text" name="account" value="{account}" maxlength="256"></label>
            <label>Request # <input type="text" name="request" value="{requestId}" inputmode="numeric" maxlength="19"></label>
            <button type="submit">Filter</button>{cleared}
            </form>
            {Table(entries, "audit")}
            {older}
            """), true, context);
    }

    /// <summary>Entries as a table, newest first; <paramref name="id"/> names the table for the page it stands on.</summary>
    public static Html Table(IReadOnlyList<AuditEntry> entries, string id)
    {
        // The id goes on this paragraph too, so it is on the page with or without entries.
        if (entries.Count == 0)
        {
            return Html.Of($"""<p class="empty" id="{id}">Nothing recorded yet.</p>""");
        }
        return Html.Of($"""
            <table id="{id}"><thead><tr><th>When</th><th>Account</th><th>From</th><th>Action</th><th>Request</th><th>Change</th></tr></thead>
            <tbody>{Html.Join(entries.Select(e => Html.Of($"""
                <tr><td data-label="When" class="nowrap">{RequestPages.When(e.At)}</td><td data-label="Account">{e.Account}</td>
                <td data-label="From">{e.Address}</td><td data-label="Action">{e.Action}</td>
                <td data-label="Request">{(e.RequestId is { } r ? Html.Of($"""<a href="/requests/{r}">#{r}</a>""") : Html.Empty)}</td>
                <td data-label="Change" class="wrap">{e.Change}</td></tr>
                """)))}</tbody></table>
            """);
    }

    /// <summary>
    /// Carries the filters along, or the older page would show entries of other accounts and
    /// requests. Account "a@b", request 7 and entry 120 give
    /// "/audit?account=a%40b&amp;request=7&amp;before=120".
    /// </summary>
    private static string Url(string? account, long? request, long before)
    {
        var query = new List<string>();
        if (account is not null)
        {
            // Escaped because the account is free text from the query, and an "&" in it would
            // otherwise start a new parameter.
            query.Add("account=" + Uri.EscapeDataString(account));
        }
        if (request is not null)
        {
            query.Add("request=" + request.Value.ToString(CultureInfo.InvariantCulture));
        }
        query.Add("before=" + before.ToString(CultureInfo.InvariantCulture));
        return Path + "?" + string.Join('&', query);
    }
}
