/*
 * Show and every refused post end in List, which reads the accounts and the flag afresh and puts
 * the reason above them; a successful post redirects to the list instead. None of the handlers
 * asks whether the caller is an owner: AccountGate does that by path before they run. What is set
 * here takes hold there too, as the gate reads the account on each request and sends those with a
 * pending duty to their own page.
 */
using Quorvex.Maker.Account;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>The owners' page: every account, adding one (who sets their own password at their first sign-in), removing one, and requiring a second factor of all.</summary>
public static class AccountsPage
{
    /// <summary>
    /// AccountGate keeps this path and all below it for owners, so a new owners' route must start
    /// with it. The gate compares whole segments, so "/accounts" does not count as part of
    /// "/account" and gets none of that page's exemptions.
    /// </summary>
    public const string Path = "/accounts";

    public static void Map(RouteGroupBuilder pages)
    {
        pages.MapGet(Path, Show);
        pages.MapPost(Path + "/add", Add);
        pages.MapPost(Path + "/remove", Remove);
        pages.MapPost(Path + "/require", Require);
    }

    private static async Task<IResult> Show(HttpContext context, MakerStore store) => await List(context, store, null, StatusCodes.Status200OK);

    /// <summary>
    /// A null refusal draws the plain list; otherwise the status should match the reason given.
    /// </summary>
    private static async Task<IResult> List(HttpContext context, MakerStore store, string? refusal, int status)
    {
        // Used to mark the caller's own row "(you)" in place of a Remove button; Remove refuses
        // that name as well.
        var me = AccountGate.Account(context);
        var accounts = await store.Accounts(context.RequestAborted);
        var required = await store.GetFlag(MakerStore.RequireSecondFactor, context.RequestAborted) == "true";
        var notice = refusal is null ? Html.Empty : Html.Of($"""<p class="message" id="refusal">{refusal}</p>""");
        var rows = Html.Join(accounts.Select(a => Html.Of($"""
            <tr id="account-{a.Name}"><td data-label="Name">{a.Name}</td><td data-label="Role">{(a.Owner ? "owner" : "maker")}</td>
            <td data-label="Second factor">{(a.SecondFactor ? "on" : "off")}</td>
            <td>{(a.Name == me.Name ? Html.Of($"(you)") : Html.Of($"""
                <form method="post" action="{Path}/remove" class="inline">{Page.Token(context)}<input type="hidden" name="name" value="{a.Name}">
                <button type="submit">Remove {a.Name}</button></form>
                """))}</td></tr>
            """)));
        // The button under the last heading sends the state wanted, not a toggle: while the flag
        // is on its value is "false". Two owners who press it on equally old pages thus ask for
        // the same thing and do not undo each other.
        return Page.Show("Accounts", Html.Of($"""
            {notice}
            <table id="accounts"><thead><tr><th>Name</th><th>Role</th><th>Second factor</th><th></th></tr></thead><tbody>{rows}</tbody></table>
            <h2>Add an account</h2>
            <form method="post" action="{Path}/add">{Page.Token(context)}
            <p><label>Name <input type="text" name="name" maxlength="{AccountNames.MaxLength}" required></label></p>
            <p><label>First password (at least {MakerAccount.MinPasswordLength} characters; they choose their own at their first sign-in)
            <input type="password" name="password" autocomplete="new-password" required></label></p>
            <p><label><input type="checkbox" name="owner" value="true"> Owner (adds and removes accounts)</label></p>
            <p><button type="submit">Add account</button></p></form>
            <h2>Second factor for everyone</h2>
            <form method="post" action="{Path}/require">{Page.Token(context)}
            <p id="required">{(required ? "Required: an account without one turns it on before anything else." : "Not required.")}</p>
            <p><button type="submit" name="required" value="{(required ? "false" : "true")}">{(required ? "Stop requiring it" : "Require it of every account")}</button></p></form>
            """), true, context, status);
    }

    private static async Task<IResult> Add(HttpContext context, MakerStore store)
    {
        var form = context.Request.Form;
        // Normalised before it is checked and stored, and Remove does the same, so both look for a
        // name in the same form.
        var name = AccountNames.Normalise(form["name"]);
        var password = form["password"].ToString();
        if (!AccountNames.Valid(name))
        {
            return await List(context, store, $"A name is 1 to {AccountNames.MaxLength} lower-case letters, digits and . _ - @.", StatusCodes.Status400BadRequest);
        }
        // Checked here because the store is handed only the hash, from which the length can no
        // longer be told.
        if (MakerAccount.TooShort(password))
        {
            return await List(context, store, $"The first password must be at least {MakerAccount.MinPasswordLength} characters long.", StatusCodes.Status400BadRequest);
        }
        // False means the name is taken, hence the 409. An unticked checkbox is not posted at all,
        // which makes the account a maker. With mustChange set, AccountGate holds the new account
        // to its own page until it has chosen a password.
        if (!await store.AddAccount(name, MakerAccount.Hash(password), form["owner"] == "true", mustChange: true, Actor.Of(context), context.RequestAborted))
        {
            return await List(context, store, $"There is an account named {name} already.", StatusCodes.Status409Conflict);
        }
        return Results.Redirect(Path);
    }

    private static async Task<IResult> Remove(HttpContext context, MakerStore store)
    {
        var name = AccountNames.Normalise(context.Request.Form["name"]);
        // The caller's own name is refused before the store is asked. A false from the store
        // covers the other cases, so one message names them all.
        if (name == AccountGate.Account(context).Name || !await store.RemoveAccount(name, Actor.Of(context), context.RequestAborted))
        {
            return await List(context, store, $"{name} is not removed: an owner cannot remove their own account or the last owner's, nor one that does not exist.", StatusCodes.Status400BadRequest);
        }
        return Results.Redirect(Path);
    }

    private static async Task<IResult> Require(HttpContext context, MakerStore store)
    {
        // Anything but "true", a missing field included, counts as not required.
        var required = context.Request.Form["required"] == "true";
        // Written as the exact text "true" or "false", because the flag's readers compare it with
        // "true".
        await store.SetFlag(MakerStore.RequireSecondFactor, required ? "true" : "false", Actor.Of(context),
            required ? "second factor required of every account" : "second factor no longer required", context.RequestAborted);
        // An owner who has just required a second factor without having one does not get back to
        // the list: AccountGate sends them on to their own page to turn it on.
        return Results.Redirect(Path);
    }
}
