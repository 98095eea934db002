/*
 * Maps the inbox's addresses and handles a single request and the CSV export; the list and its
 * bulk form are left to RequestListPage. Details gathers a request, its mail, its contact with the
 * game and its history, and offers the settle form while the game has not been told an outcome.
 * That form posts to Settle, which redirects back to Details with the result in the address.
 * Export checks its days first and then streams rows straight into the response.
 */
using System.Globalization;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>The maker's inbox: the list (<see cref="RequestListPage"/>), one request's details, settling it, and the export.</summary>
public static class RequestPages
{
    /// <summary>
    /// Rows on one page of the list; Render passes it to the store, which works out the pages.
    /// </summary>
    public const int PageSize = 50;
    /// <summary>
    /// Taken from the contract, and used both as maxlength on the note fields and as the check in
    /// the two settle handlers.
    /// </summary>
    public const int MaxNoteLength = Quorvex.Contract.WithdrawalStatus.MaxNoteLength;

    /// <summary>Said beside every Reject, so the maker knows what a rejection does on the player's side.</summary>
    public const string RejectHint = "Rejecting returns the amount to the player's balance; the note is shown to the player.";

    /// <summary>
    /// The long constraint keeps words out of the id routes, so /requests/settle cannot be taken
    /// for a request, and an id that is not a number matches no route.
    /// </summary>
    public static void Map(RouteGroupBuilder pages)
    {
        pages.MapGet("/", () => Results.Redirect("/requests"));
        pages.MapGet("/requests", RequestListPage.Show);
        pages.MapPost("/requests/settle", RequestListPage.Settle);
        pages.MapPost("/requests/select", RequestListPage.Select);
        pages.MapGet("/requests.csv", Export);
        pages.MapGet("/requests/{id:long}", Details);
        pages.MapPost("/requests/{id:long}/settle", Settle);
    }

    /// <summary>
    /// Converts to UTC before formatting, so 14:00 at +02:00 reads 12:00:00 UTC.
    /// </summary>
    public static string When(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// The settled and to values come from Settle's redirect and are passed to
    /// RequestListPage.Done, which shows nothing without them.
    /// </summary>
    private static async Task<IResult> Details(HttpContext context, MakerStore store, long id, string? settled, string? to)
    {
        if (await store.GetRequest(id, context.RequestAborted) is not { } r)
        {
            return Page.Message("Not found", $"There is no request #{id}.", true, context, StatusCodes.Status404NotFound, "/requests");
        }
        // With no contact on record, an empty one stands in: the page then says "not yet" and
        // offers the settle form.
        var game = await store.GameContactFor(id, context.RequestAborted) ?? new GameContact(null, null, null);
        var summary = Html.Join(RequestSummary.Lines(r.Form.Summary).Select(line => Html.Of($"{line}<br>")));
        var settledRow = r.SettledAt is { } at ? Html.Of($"<dt>Settled</dt><dd>{When(at)}</dd>") : Html.Empty;
        var waiting = await store.WaitingMailFor(r.Id, context.RequestAborted);
        var history = await store.AuditTrail(requestId: r.Id, cancel: context.RequestAborted);
        // The order of the arms matters. A sent mail wins over anything waiting, and a refusal
        // comes before the counts of tries, since a refused mail has tries too. A mail with 0
        // tries has no error to show; one with 3 shows its next time and last error. With neither
        // a sent nor a waiting mail the row is left out.
        var mailed = (r.MailedAt, waiting) switch
        {
            ({ } sent, _) => Html.Of($"<dt>Forwarded by mail</dt><dd>{When(sent)}</dd>"),
            (null, { RefusedAt: { } refused } w) => Html.Of($"""<dt>Forwarded by mail</dt><dd id="mail" class="state-rejected">refused by the mail server after {w.Attempts} tries ({When(refused)}), not tried again: {w.LastError}</dd>"""),
            (null, { Attempts: 0 }) => Html.Of($"""<dt>Forwarded by mail</dt><dd id="mail">waiting</dd>"""),
            (null, { } w) => Html.Of($"""<dt>Forwarded by mail</dt><dd id="mail">waiting after {w.Attempts} tries, next at {When(w.DueAt)}: {w.LastError}</dd>"""),
            _ => Html.Empty,
        };
        var asked = game.AskedAt is { } last ? When(last) : "not yet";
        // One of three endings is shown: returned to the player, told paid, or the settle form.
        // ReturnedAt is looked at first, so it decides if both times are set.
        return Page.Show($"Request #{r.Id}", Html.Of($"""
            {RequestListPage.Done(settled, to)}
            <dl id="request">
            <dt>TXID</dt><dd>#{r.Form.TransactionNumber}</dd>
            <dt>Amount</dt><dd>{r.Form.AmountText}</dd>
            <dt>E-mail</dt><dd id="email">{r.Form.Email}</dd>
            <dt>Wallet</dt><dd id="wallet">{r.Form.Wallet}</dd>
            <dt>From</dt><dd>{r.Form.Sender}</dd>
            <dt>Summary</dt><dd id="summary">{summary}</dd>
            <dt>Received</dt><dd>{When(r.ReceivedAt)}</dd>
            <dt>State</dt><dd id="state" class="state-{r.State.Stored()}">{r.State.Stored()}</dd>
            {settledRow}{mailed}
            <dt>Game last asked</dt><dd id="asked">{asked}</dd>
            <dt>Note</dt><dd id="note">{r.Note}</dd>
            </dl>
            {(game.ReturnedAt is { } returned ? Returned(r, returned) : game.ToldPaidAt is { } paid ? ToldPaid(paid) : SettleForm(context, r))}
            <h2>History</h2>
            {AuditPages.Table(history, "history")}
            <p><a href="/requests">All requests</a> · <a href="/audit?request={r.Id}">This request in the audit trail</a></p>
            """), true, context);
    }

    /// <summary>Once the game has been told "rejected", the amount is back in the player's balance, so nothing more can be settled.</summary>
    private static Html Returned(WithdrawalRequest r, DateTimeOffset returned) => Html.Of($"""
        <p class="message" id="returned">The game was told at {When(returned)} that this request was rejected, and the {r.Form.Amount} TRX went back to the player's balance. It can no longer be marked paid or new again.</p>
        """);

    /// <summary>Once the game has been told "paid", it no longer asks after the request, so a later change would never reach the player.</summary>
    private static Html ToldPaid(DateTimeOffset paid) => Html.Of($"""
        <p class="message" id="told-paid">The game was told at {When(paid)} that this request was paid, and no longer asks after it. It can no longer be marked rejected or new again.</p>
        """);

    /// <summary>
    /// Details shows this while neither outcome has reached the game. That can change while the
    /// page is open, so Settle still has to handle a refusal from the store.
    /// </summary>
    private static Html SettleForm(HttpContext context, WithdrawalRequest r)
    {
        // Going back to new is offered just for a request that has left that state.
        var again = r.State == RequestState.New
            ? Html.Empty
            : Html.Of($"""<button type="submit" name="state" value="new">Mark new again</button>""");
        // The buttons share the name state, and the pressed one supplies its value. The saved note
        // is filled in and posted again with it, so clearing the box posts an empty note.
        return Html.Of($"""
            <form method="post" action="/requests/{r.Id}/settle">{Page.Token(context)}
            <p><label>Note (the player can read it)<br><textarea name="note" class="note" maxlength="{MaxNoteLength}">{r.Note}</textarea></label></p>
            <p><button type="submit" name="state" value="paid">Mark paid</button>
            <button type="submit" name="state" value="rejected">Mark rejected</button>
            {again}</p>
            <p class="hint" id="reject-hint">{RejectHint}</p>
            </form>
            """);
    }

    private static async Task<IResult> Settle(HttpContext context, MakerStore store, long id)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        var note = form["note"].ToString().ReplaceLineEndings("\n");
        // Unlike the bulk form, this one accepts New, which is how a settled request is reopened.
        // An unknown state or an overlong note stops here, before the store is called.
        if (RequestStates.Parse(form["state"].ToString()) is not { } state || note.Length > MaxNoteLength)
        {
            return Page.Message("Not saved", $"Choose paid, rejected or new, with a note of at most {MaxNoteLength} characters.", true, context, StatusCodes.Status400BadRequest, $"/requests/{id}");
        }
        // False covers a request that does not exist as well as one whose outcome is fixed, so the
        // contact is read next to tell them apart.
        if (!await store.Settle(id, state, note, context.RequestAborted, Actor.Of(context)))
        {
            // No contact answers 404. A contact that was told paid answers 409, and any other one
            // is explained as a rejection already told, also with 409.
            return await store.GameContactFor(id, context.RequestAborted) switch
            {
                null => Page.Message("Not found", $"There is no request #{id}.", true, context, StatusCodes.Status404NotFound, "/requests"),
                { ToldPaidAt: not null } => Page.Message("Not saved", "The game has been told this request was paid and no longer asks after it, so it stays paid.",
                    true, context, StatusCodes.Status409Conflict, $"/requests/{id}"),
                _ => Page.Message("Not saved", "The game has been told this request was rejected and has put the amount back in the player's balance, so it stays rejected.",
                    true, context, StatusCodes.Status409Conflict, $"/requests/{id}"),
            };
        }
        // The count is 1, as one request was settled; Done turns it into "Marked 1 request" on the
        // details page.
        return Results.Redirect($"/requests/{id}?settled=1&to={state.Stored()}");
    }

    /// <summary>The requests of a state, a search and a range of UTC days (all three optional), streamed from the database as CSV.</summary>
    private static async Task<IResult> Export(HttpContext context, MakerStore store, string? state, string? q, string? from, string? to)
    {
        // Checked before anything is written, because once rows are flowing the status can no
        // longer become 400.
        if (!Day(from, out var first) || !Day(to, out var last))
        {
            return Page.Message("Not exported", "Give the days to export from and to as YYYY-MM-DD.", true, context, StatusCodes.Status400BadRequest, "/requests");
        }
        var response = context.Response;
        response.Headers.ContentDisposition = "attachment; filename=\"withdrawal-requests.csv\"";
        // Players' addresses and wallets: no cache, shared or the browser's, keeps a copy.
        response.Headers.CacheControl = "no-store";
        response.ContentType = "text/csv; charset=utf-8";
        // The headers above must be set by now, as the first flush sends them. A missing state
        // means all states here, while the list takes it as new. The rows go out as they are read,
        // and a client that leaves cancels the work.
        await RequestCsv.Write(store, new RequestFilter(RequestStates.Parse(state), q, first, last), response.BodyWriter, context.RequestAborted);
        // The body is already written, so the result must add nothing to it.
        return Results.Empty;
    }

    /// <summary>An empty or missing day is no bound; anything else must be a plain ISO date.</summary>
    private static bool Day(string? text, out DateOnly? day)
    {
        // Null with a true result means no bound; null with false means the text was unreadable.
        day = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return true;
        }
        // The exact format refuses other orders and days that do not exist, such as 30 February.
        // Spaces around the text are trimmed first.
        if (DateOnly.TryParseExact(text.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
        {
            day = parsed;
            return true;
        }
        return false;
    }
}
