using System.Globalization;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>
/// The inbox list: a summary, a search box, the state filters, and the requests of one page in one form that marks
/// the selected ones paid or rejected with one note. Each row is a table row on a wide screen and a card on a phone.
/// </summary>
public static class RequestListPage
{
    public const int ChartDays = 30;

    private static readonly (string Label, RequestState? State)[] Filters =
        [("All", null), ("New", RequestState.New), ("Paid", RequestState.Paid), ("Rejected", RequestState.Rejected)];

    private static readonly string[] Columns = ["#", "Received (UTC)", "TXID", "Amount", "E-mail", "Wallet", "State"];

    public static async Task<IResult> Show(HttpContext context, MakerStore store, string? q, string? state, string? page, string? all, string? settled, string? to)
    {
        var asked = RequestListView.Read(q, state, page);
        var list = await store.ListRequests(asked.State, asked.Search, asked.Page, RequestPages.PageSize, context.RequestAborted);
        var summary = await store.Summarise(ChartDays, context.RequestAborted);
        var view = asked with { Page = list.Page };
        var checkAll = all == "1";
        return Page.Show("Withdrawal requests", Html.Of($"""
            {Summary(summary)}
            {Done(settled, to)}
            <form method="get" action="/requests" class="search" role="search">
            <input type="search" name="q" value="{view.Search}" maxlength="{RequestSearch.MaxLength}" placeholder="TXID, e-mail, wallet or sender" aria-label="Search requests">
            {(view.State is { } s ? Html.Of($"""<input type="hidden" name="state" value="{s.Stored()}">""") : Html.Empty)}
            <button type="submit">Search</button>
            {(view.Search is null ? Html.Empty : Html.Of($"""<a href="{(view with { Search = null, Page = 1 }).Url()}">Clear search</a>"""))}
            </form>
            <p class="filters">{Html.Join(Filters.Select(f => Html.Of($"""<a href="{(view with { State = f.State, Page = 1 }).Url()}" class="{(f.State == view.State ? "current" : "")}">{f.Label}</a>""")))}</p>
            {(view.Search is null ? Html.Empty : Html.Of($"""<p id="found">{Count(list.Total)} found for “{view.Search}”{(list.Total > 0 ? ", an exact TXID first" : "")}.</p>"""))}
            <form method="post" action="/requests/settle" id="bulk">{Page.Token(context)}
            {Hidden("q", view.Search)}{Hidden("state", view.State?.Stored())}{Hidden("page", view.Page > 1 ? view.Page.ToString(CultureInfo.InvariantCulture) : null)}
            <p class="select">{(checkAll
                ? Html.Of($"""<a href="{view.Url()}">Select none</a>""")
                : Html.Of($"""<a href="{view.Url(("all", "1"))}">Select all on this page</a>"""))}</p>
            <fieldset class="bulk"><legend>Settle the selected requests</legend>
            <label>One note for all of them<br><textarea name="note" class="note" maxlength="{RequestPages.MaxNoteLength}"></textarea></label>
            <p><button type="submit" name="to" value="paid">Mark selected paid</button>
            <button type="submit" name="to" value="rejected">Mark selected rejected</button></p>
            </fieldset>
            <table id="requests"><thead><tr><th><span class="hidden">Select</span></th>{Html.Join(Columns.Select(c => Html.Of($"<th>{c}</th>")))}</tr></thead>
            <tbody>{Rows(list, checkAll)}</tbody></table>
            </form>
            {Pager(view, list)}
            """), true, context);
    }

    /// <summary>Marks the checked requests paid or rejected with the one note, then shows the same part of the list again.</summary>
    public static async Task<IResult> Settle(HttpContext context, MakerStore store)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        var view = RequestListView.Read(form["q"], form["state"], form["page"]);
        var note = form["note"].ToString().ReplaceLineEndings("\n");
        var ids = new List<long>();
        foreach (var text in form["id"])
        {
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                return Page.Message("Not saved", "A selected request is not a request number.", true, context, StatusCodes.Status400BadRequest, view.Url());
            }
            ids.Add(id);
        }
        if (ids.Count == 0)
        {
            return Page.Message("Not saved", "Select at least one request first.", true, context, StatusCodes.Status400BadRequest, view.Url());
        }
        if (RequestStates.Parse(form["to"]) is not ({ } to and not RequestState.New) || note.Length > RequestPages.MaxNoteLength)
        {
            return Page.Message("Not saved", $"Choose paid or rejected, with a note of at most {RequestPages.MaxNoteLength} characters.", true, context,
                StatusCodes.Status400BadRequest, view.Url());
        }
        var settled = await store.SettleMany(ids, to, note, context.RequestAborted, Actor.Of(context));
        return Results.Redirect(view.Url(("settled", settled.ToString(CultureInfo.InvariantCulture)), ("to", to.Stored())));
    }

    private static Html Summary(InboxSummary summary)
    {
        var totals = summary.States.Select(s => (Label: s.State.Stored(), Class: "state-" + s.State.Stored(), s.Count, s.Amount))
            .Prepend((Label: "all", Class: "", summary.Count, summary.Amount));
        return Html.Of($"""
            <section class="summary" aria-label="Summary">
            <ul id="totals">{Html.Join(totals.Select(t => Html.Of($"""
                <li id="total-{t.Label}"><span class="count {t.Class}">{t.Count}</span> {t.Label}<br><span class="trx">{Trx(t.Amount)}</span></li>
                """)))}</ul>
            {DayChart.Draw(summary.Days)}
            </section>
            """);
    }

    /// <summary>The line after a bulk settle; both values come back in the address and are shown only when they read as a count and a state.</summary>
    private static Html Done(string? settled, string? to) =>
        int.TryParse(settled, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && RequestStates.Parse(to) is { } state
            ? Html.Of($"""<p class="message" id="done" role="status">Marked {Count(count)} {state.Stored()}.</p>""")
            : Html.Empty;

    private static Html Rows(RequestPage list, bool checkAll)
    {
        if (list.Requests.Count == 0)
        {
            return Html.Of($"""<tr><td colspan="{Columns.Length + 1}" class="empty">No requests here yet.</td></tr>""");
        }
        var check = checkAll ? Html.Of($" checked") : Html.Empty;
        return Html.Join(list.Requests.Select(r => Html.Of($"""
            <tr id="request-{r.Id}"><td data-label="Select"><input type="checkbox" name="id" value="{r.Id}" aria-label="Select request #{r.Id}"{check}></td>
            <td data-label="#"><a href="/requests/{r.Id}">#{r.Id}</a></td><td data-label="Received" class="nowrap">{Minute(r.ReceivedAt)}</td>
            <td data-label="TXID" class="nowrap">{r.Form.TransactionNumber}</td><td data-label="Amount" class="nowrap">{r.Form.Amount} TRX</td>
            <td data-label="E-mail" class="wrap">{r.Form.Email}</td><td data-label="Wallet" class="wrap">{r.Form.Wallet}</td>
            <td data-label="State" class="state-{r.State.Stored()}">{r.State.Stored()}</td></tr>
            """)));
    }

    private static Html Pager(RequestListView view, RequestPage list)
    {
        Html To(int page, string label) => Html.Of($""" <a href="{(view with { Page = page }).Url()}">{label}</a>""");
        return Html.Of($"""
            <p class="pager"><span id="position">Page {list.Page} of {list.Pages} · {Count(list.Total)}</span>
            {(list.Page > 1 ? Html.Join([To(1, "Newest"), To(list.Page - 1, "Newer")]) : Html.Empty)}
            {(list.Page < list.Pages ? Html.Join([To(list.Page + 1, "Older"), To(list.Pages, "Oldest")]) : Html.Empty)}</p>
            <form method="get" action="/requests.csv" class="export">{Hidden("q", view.Search)}{Hidden("state", view.State?.Stored())}
            <label>From <input type="date" name="from"></label> <label>to <input type="date" name="to"></label>
            <button type="submit">Export CSV</button> <span class="hint">these requests{(view.Search is null && view.State is null ? "" : ", as filtered")}, all days unless given (UTC)</span></form>
            """);
    }

    private static Html Hidden(string name, string? value) =>
        value is null ? Html.Empty : Html.Of($"""<input type="hidden" name="{name}" value="{value}">""");

    private static string Minute(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private static string Count(long n) => n == 1 ? "1 request" : n.ToString("N0", CultureInfo.InvariantCulture) + " requests";

    private static string Trx(long amount) => amount.ToString("N0", CultureInfo.InvariantCulture) + " TRX";
}
