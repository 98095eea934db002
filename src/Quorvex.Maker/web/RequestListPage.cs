/*
 * Draws the inbox list and handles the bulk form on it. Show, Select and Settle each turn the
 * request's q, state and page into a RequestListView, and the list itself is drawn by Render. The
 * bulk form carries that view in hidden fields, so a post comes back to the same part of the list.
 * A successful Settle does not draw: it redirects to the list with its counts in the address, and
 * Show has Done turn those into a message.
 */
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
    /// <summary>
    /// Days of history asked of the store's Summarise; the days it returns are what DayChart draws.
    /// </summary>
    public const int ChartDays = 30;

    /// <summary>
    /// A null state means no filter. Its link is still written as state=all, because an address
    /// without a state opens on the new requests.
    /// </summary>
    private static readonly (string Label, RequestState? State)[] Filters =
        [("All", null), ("New", RequestState.New), ("Paid", RequestState.Paid), ("Rejected", RequestState.Rejected)];

    /// <summary>
    /// Headings in the order Rows writes its cells. The checkbox column is extra, so the table is
    /// Columns.Length + 1 = 8 wide; a new column needs a heading here and a cell there.
    /// </summary>
    private static readonly string[] Columns = ["#", "Received (UTC)", "TXID", "Amount", "E-mail", "Wallet", "State"];

    /// <summary>
    /// The string parameters are bound from the query by name, so they must match the names that
    /// Url, the forms and Settle's redirect write.
    /// </summary>
    public static Task<IResult> Show(HttpContext context, MakerStore store, string? q, string? state, string? page, string? settled, string? to, string? kept) =>
        Render(context, store, RequestListView.Read(q, state, page), new ListForm(false, "", Done(settled, to, kept)));

    /// <summary>
    /// "Select all on this page" and "Select none" post the bulk form here, so the list comes back with every box ticked
    /// (or none) and the note as it was typed; the pages run no script that could tick them in place.
    /// </summary>
    public static async Task<IResult> Select(HttpContext context, MakerStore store)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        // These come from the bulk form's hidden fields; a field left out reads as null, which
        // gives no search or the first page.
        var view = RequestListView.Read(form["q"], form["state"], form["page"]);
        // Nothing is saved here. A value of select other than "all" draws the boxes unticked.
        return await Render(context, store, view, new ListForm(form["select"] == "all", Note(form), Html.Empty));
    }

    /// <summary>Marks the checked requests paid or rejected with the one note, then shows the same part of the list again.</summary>
    public static async Task<IResult> Settle(HttpContext context, MakerStore store)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        var view = RequestListView.Read(form["q"], form["state"], form["page"]);
        var note = Note(form);
        var ids = new List<long>();
        foreach (var text in form["id"])
        {
            // NumberStyles.None takes digits alone, so "-5" or " 7" fails. One bad value refuses
            // the whole post before the store is touched.
            if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                return Page.Message("Not saved", "A selected request is not a request number.", true, context, StatusCodes.Status400BadRequest, view.Url());
            }
            ids.Add(id);
        }
        // Browsers send no id field for unticked boxes, so an empty selection arrives as an empty
        // list.
        if (ids.Count == 0)
        {
            // Back to the same list, the note kept, so nothing typed is lost.
            return await Render(context, store, view, new ListForm(false, note, Refusal("Select at least one request first.")), StatusCodes.Status400BadRequest);
        }
        // The pattern lets through a state that parses and is not New, and names it "to" for the
        // code below. The note is measured after its line endings became single characters.
        if (RequestStates.Parse(form["to"]) is not ({ } to and not RequestState.New) || note.Length > RequestPages.MaxNoteLength)
        {
            return Page.Message("Not saved", $"Choose paid or rejected, with a note of at most {RequestPages.MaxNoteLength} characters.", true, context,
                StatusCodes.Status400BadRequest, view.Url());
        }
        // A repeated id must not count as a request left alone. With 4, 4 and 7 posted and both
        // settled, 2 - 2 = 0 are kept; counting the raw list would give 1.
        var unique = ids.Distinct().ToList();
        var settled = await store.SettleMany(unique, to, note, context.RequestAborted, Actor.Of(context));
        var done = new List<(string, string)> { ("settled", settled.ToString(CultureInfo.InvariantCulture)), ("to", to.Stored()) };
        // The store may settle fewer than asked, and the difference is reported. Five distinct ids
        // with three settled give settled=3 and kept=2.
        if (unique.Count > settled)
        {
            done.Add(("kept", (unique.Count - settled).ToString(CultureInfo.InvariantCulture)));
        }
        // Redirecting makes the browser fetch the list with a GET, so a reload does not post the
        // form again.
        return Results.Redirect(view.Url([.. done]));
    }

    /// <summary>The line after a settle, one or many; the values come back in the address and are shown only when they read as counts and a state.</summary>
    public static Html Done(string? settled, string? to, string? kept = null)
    {
        // With no settled value, as on a plain visit, the parse fails and no line is shown. Signs
        // and spaces fail too.
        if (!int.TryParse(settled, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || RequestStates.Parse(to) is not { } state)
        {
            return Html.Empty;
        }
        // A missing or unreadable kept leaves n at 0 and adds nothing. With kept=1 the text says
        // "1 request left as it was", with kept=2 "2 requests left as they were".
        var left = int.TryParse(kept, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? $" {Count(n)} left as {(n == 1 ? "it was" : "they were")}: the game had been told {(n == 1 ? "it was" : "they were")} paid, or rejected with the amount back to the player."
            : "";
        return Html.Of($"""<p class="message" id="done" role="status">Marked {Count(count)} {state.Stored()}.{left}</p>""");
    }

    /// <summary>What the bulk form shows besides the rows: every box ticked or none, the note typed so far, and a line above the list.</summary>
    private sealed record ListForm(bool CheckAll, string Note, Html Message);

    /// <summary>
    /// Draws the list for all three handlers; they differ in the ListForm and the status they pass.
    /// </summary>
    private static async Task<IResult> Render(HttpContext context, MakerStore store, RequestListView asked, ListForm shown, int status = StatusCodes.Status200OK)
    {
        var list = await store.ListRequests(asked.State, asked.Search, asked.Page, RequestPages.PageSize, context.RequestAborted);
        // The summary is asked for without the search or state, so its figures do not follow the
        // filters.
        var summary = await store.Summarise(ChartDays, context.RequestAborted);
        // The store may answer with another page than the one asked for. If page 9 is asked and
        // the last is 3, the links and the hidden page field have to start from 3.
        var view = asked with { Page = list.Page };
        // The search form sends q alone, so a new search drops the state filter and Read looks
        // through every state. Filter links go back to page 1, as a page number means little in
        // another result. The bulk form has two targets: the select button overrides the action
        // with formaction, while the paid and rejected buttons post to settle. A browser sends the
        // name and value of the pressed button only, so select and to do not arrive together.
        return Page.Show("Withdrawal requests", Html.Of($"""
            {Summary(summary)}
            {shown.Message}
            <form method="get" action="/requests" class="search" role="search">
            <input type="search" name="q" value="{view.Search}" maxlength="{RequestSearch.MaxLength}" placeholder="TXID, e-mail, wallet or sender" aria-label="Search requests">
            <button type="submit">Search</button>
            {(view.Search is null ? Html.Empty : Html.Of($"""<a href="{(view with { Search = null, Page = 1 }).Url()}">Clear search</a>"""))}
            </form>
            <p class="filters">{Html.Join(Filters.Select(f => Html.Of($"""<a href="{(view with { State = f.State, Page = 1 }).Url()}" class="{(f.State == view.State ? "current" : "")}">{f.Label}</a>""")))}</p>
            {(view.Search is null ? Html.Empty : Html.Of($"""<p id="found">{Count(list.Total)} found for “{view.Search}”{(list.Total > 0 ? ", an exact TXID first" : "")}.</p>"""))}
            <form method="post" action="/requests/settle" id="bulk">{Page.Token(context)}
            {Hidden("q", view.Search)}{Hidden("state", view.StateValue)}{Hidden("page", view.Page > 1 ? view.Page.ToString(CultureInfo.InvariantCulture) : null)}
            <p class="select">{(shown.CheckAll
                ? Html.Of($"""<button type="submit" formaction="/requests/select" name="select" value="none" class="link">Select none</button>""")
                : Html.Of($"""<button type="submit" formaction="/requests/select" name="select" value="all" class="link">Select all on this page</button>"""))}</p>
            <fieldset class="bulk"><legend>Settle the selected requests</legend>
            <label>One note for all of them (the players can read it)<br><textarea name="note" class="note" maxlength="{RequestPages.MaxNoteLength}">{shown.Note}</textarea></label>
            <p><button type="submit" name="to" value="paid">Mark selected paid</button>
            <button type="submit" name="to" value="rejected">Mark selected rejected</button></p>
            <p class="hint" id="reject-hint">{RequestPages.RejectHint}</p>
            </fieldset>
            <table id="requests"><thead><tr><th><span class="hidden">Select</span></th>{Html.Join(Columns.Select(c => Html.Of($"<th>{c}</th>")))}</tr></thead>
            <tbody>{Rows(list, shown.CheckAll)}</tbody></table>
            </form>
            {Pager(view, list)}
            """), true, context, status);
    }

    /// <summary>
    /// Browsers post line breaks as two characters. Turning them into "\n" makes "a\r\nb" count as
    /// 3, in step with the textarea's maxlength. A missing note becomes an empty string.
    /// </summary>
    private static string Note(IFormCollection form) => form["note"].ToString().ReplaceLineEndings("\n");

    private static Html Refusal(string text) => Html.Of($"""<p class="message" id="refusal" role="alert">{text}</p>""");

    private static Html Summary(InboxSummary summary)
    {
        // The overall total is put in front in the same shape as the per-state ones, so one
        // template draws them all. The label also ends the element's id, as in total-all.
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

    private static Html Rows(RequestPage list, bool checkAll)
    {
        if (list.Requests.Count == 0)
        {
            return Html.Of($"""<tr><td colspan="{Columns.Length + 1}" class="empty">No requests here yet.</td></tr>""");
        }
        // The leading space separates the attribute from the quoted one before it in the input
        // tag.
        var check = checkAll ? Html.Of($" checked") : Html.Empty;
        // The checkbox value is the id that Settle parses. The data-label texts are written by
        // hand, apart from Columns.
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
        // Keeps the search and state and changes the page alone; the leading space sets
        // neighbouring links apart.
        Html To(int page, string label) => Html.Of($""" <a href="{(view with { Page = page }).Url()}">{label}</a>""");
        // Page 1 holds the newest requests. On page 2 of 5 the links lead to 1, 1, 3 and 5; on a
        // single page there are none. The export form leaves out the state when the list shows
        // all, which Export takes as no filter.
        return Html.Of($"""
            <p class="pager"><span id="position">Page {list.Page} of {list.Pages} · {Count(list.Total)}</span>
            {(list.Page > 1 ? Html.Join([To(1, "Newest"), To(list.Page - 1, "Newer")]) : Html.Empty)}
            {(list.Page < list.Pages ? Html.Join([To(list.Page + 1, "Older"), To(list.Pages, "Oldest")]) : Html.Empty)}</p>
            <form method="get" action="/requests.csv" class="export">{Hidden("q", view.Search)}{Hidden("state", view.State?.Stored())}
            <label>From <input type="date" name="from"></label> <label>to <input type="date" name="to"></label>
            <button type="submit">Export CSV</button> <span class="hint">these requests{(view.Search is null && view.State is null ? "" : ", as filtered")}, all days unless given (UTC)</span></form>
            """);
    }

    /// <summary>
    /// Null leaves the field out altogether, so the receiver sees a missing value and not an empty
    /// one.
    /// </summary>
    private static Html Hidden(string name, string? value) =>
        value is null ? Html.Empty : Html.Of($"""<input type="hidden" name="{name}" value="{value}">""");

    /// <summary>
    /// Seconds are cut off, not rounded: 10:59:59 shows as 10:59.
    /// </summary>
    private static string Minute(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives "0 requests", "1 request" and "1,234 requests", whatever the server's culture.
    /// </summary>
    private static string Count(long n) => n == 1 ? "1 request" : n.ToString("N0", CultureInfo.InvariantCulture) + " requests";

    private static string Trx(long amount) => amount.ToString("N0", CultureInfo.InvariantCulture) + " TRX";
}
