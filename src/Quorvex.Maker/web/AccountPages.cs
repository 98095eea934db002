/*
 * Every handler here works on the account that AccountGate put in the request's items, and reads
 * the form that FormGuard has already checked. A refused post draws the page again through Own or
 * EnrolPage with a 400 and a reason, while a successful one redirects, except in Confirm. Turning
 * the second factor on takes two posts: Enrol makes a secret and sends it out in the page, and
 * Confirm gets it back in a hidden field with the first code. Nothing is stored between the two,
 * so an enrolment left halfway changes nothing.
 */
using Quorvex.Maker.Account;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>
/// A signed-in account's own page: its password, and its second factor (a code from an authenticator app), turned on
/// by scanning a QR code and typing the first code, which also shows ten one-time recovery codes.
/// </summary>
public static class AccountPages
{
    /// <summary>
    /// AccountGate lets this path and the segments below it through for an account it holds back. A
    /// form such an account needs must therefore stay under it, or the gate redirects its post
    /// here.
    /// </summary>
    public const string Path = "/account";

    /// <summary>
    /// The group must carry AccountGate, since the handlers cast the item it leaves without
    /// checking for null.
    /// </summary>
    public static void Map(RouteGroupBuilder pages)
    {
        pages.MapGet(Path, Show);
        pages.MapPost(Path + "/password", ChangePassword);
        pages.MapPost(Path + "/second-factor", Enrol);
        pages.MapPost(Path + "/second-factor/confirm", Confirm);
        pages.MapPost(Path + "/second-factor/off", TurnOff);
    }

    /// <summary>
    /// ChangePassword's redirect sets the changed query value; without it the page shows no notice.
    /// </summary>
    private static async Task<IResult> Show(HttpContext context, MakerStore store, bool? changed) =>
        await Own(context, store, changed == true ? "Your password is changed." : null, StatusCodes.Status200OK);

    /// <summary>
    /// Draws the page for a plain visit and for a refused post alike; the caller picks the notice
    /// and the status.
    /// </summary>
    private static async Task<IResult> Own(HttpContext context, MakerStore store, string? notice, int status)
    {
        // Reads the account afresh, and falls back on the gate's copy if it was removed since the
        // gate ran, so the page can still be drawn.
        var account = await store.GetAccount(AccountGate.Account(context).Name, context.RequestAborted) ?? AccountGate.Account(context);
        var required = await store.GetFlag(MakerStore.RequireSecondFactor, context.RequestAborted) == "true";
        // The password comes first: an account with both duties sees only that message, and the
        // second-factor one once MustChange is cleared.
        var why = (account.MustChange, required && !account.SecondFactor) switch
        {
            (true, _) => Html.Of($"""<p class="message" id="must-change">Your password is shorter than {MakerAccount.MinPasswordLength} characters or was set by an owner: choose a new one before anything else.</p>"""),
            (_, true) => Html.Of($"""<p class="message" id="must-enrol">The owners require a second factor: turn it on before anything else.</p>"""),
            _ => Html.Empty,
        };
        var shown = notice is null ? Html.Empty : Html.Of($"""<p class="message" id="notice" role="status">{notice}</p>""");
        // The form for turning the factor off is left out while the owners require it; TurnOff
        // checks the flag again, because a post can arrive from a page drawn before the flag was
        // set.
        var factor = account.SecondFactor
            ? Html.Of($"""
                <p id="second-factor">On: signing in needs a code from your authenticator app, or one of your {account.RecoveryCodes.Count} unused recovery codes.</p>
                {(required ? Html.Of($"<p>The owners require it, so it stays on.</p>") : Html.Of($"""
                    <form method="post" action="{Path}/second-factor/off">{Page.Token(context)}
                    <p><label>Password <input type="password" name="password" autocomplete="current-password" required></label>
                    <button type="submit">Turn the second factor off</button></p></form>
                    """))}
                """)
            : Html.Of($"""
                <p id="second-factor">Off: your password alone signs you in.</p>
                <form method="post" action="{Path}/second-factor">{Page.Token(context)}<p><button type="submit">Turn the second factor on</button></p></form>
                """);
        return Page.Show($"Account {account.Name}", Html.Of($"""
            {why}{shown}
            <h2>Password</h2>
            <form method="post" action="{Path}/password">{Page.Token(context)}
            <p><label>Current password <input type="password" name="current" autocomplete="current-password" required></label></p>
            <p><label>New password (at least {MakerAccount.MinPasswordLength} characters) <input type="password" name="next" autocomplete="new-password" required></label></p>
            <p><label>New password again <input type="password" name="repeated" autocomplete="new-password" required></label></p>
            <p><button type="submit">Change password</button></p></form>
            <h2>Second factor</h2>
            {factor}
            """), true, context, status);
    }

    private static async Task<IResult> ChangePassword(HttpContext context, MakerAccount accounts, MakerStore store)
    {
        var form = context.Request.Form;
        var account = AccountGate.Account(context);
        // A null result means the password was changed; anything else is the reason, shown to the
        // user as it stands.
        if (await accounts.ChangePassword(account.Name, form["current"].ToString(), form["next"].ToString(), form["repeated"].ToString(), Actor.Of(context), context.RequestAborted) is { } refused)
        {
            return await Own(context, store, refused, StatusCodes.Status400BadRequest);
        }
        // Redirecting means that reloading the page does not post the passwords again.
        return Results.Redirect(Path + "?changed=true");
    }

    /// <summary>
    /// Each call makes a new secret, so starting again makes the code from an earlier page useless
    /// for the new one.
    /// </summary>
    private static IResult Enrol(HttpContext context, SecondFactor factor) =>
        EnrolPage(context, factor, SecondFactor.NewSecret(), null, StatusCodes.Status200OK);

    /// <summary>
    /// Takes the secret as a parameter so that a retry after a wrong code shows the same one, and
    /// the entry already scanned into the app still matches.
    /// </summary>
    private static IResult EnrolPage(HttpContext context, SecondFactor factor, string secret, string? refusal, int status)
    {
        var account = AccountGate.Account(context);
        var notice = refusal is null ? Html.Empty : Html.Of($"""<p class="message" id="refusal">{refusal}</p>""");
        // The QR code is wrapped in Html because it is markup; as a plain string it would be
        // encoded and show as text. The hidden field carries the secret in protected form, for
        // Confirm to open.
        return Page.Show("Turn on the second factor", Html.Of($"""
            {notice}
            <p>Scan this code with an authenticator app, or type the key into it, then type the six digits it shows.</p>
            <div class="qr" id="qr">{new Html(SecondFactor.QrCode(SecondFactor.Address(account.Name, secret)))}</div>
            <p>Key: <code id="secret">{secret}</code></p>
            <form method="post" action="{Path}/second-factor/confirm">{Page.Token(context)}
            <input type="hidden" name="pending" value="{factor.ProtectPending(secret)}">
            <p><label>Code <input type="text" name="code" inputmode="numeric" autocomplete="one-time-code" maxlength="7" required autofocus></label>
            <button type="submit">Turn on</button></p></form>
            """), true, context, status);
    }

    private static async Task<IResult> Confirm(HttpContext context, SecondFactor factor, MakerStore store)
    {
        var form = context.Request.Form;
        // With no secret to be had from the field there is nothing to check a code against, so the
        // user is sent back to start over.
        if (factor.UnprotectPending(form["pending"].ToString()) is not { } secret)
        {
            return Page.Message("Not turned on", "This page waited too long; start again.", true, context, StatusCodes.Status400BadRequest, Path);
        }
        // Check gives null for a code that does not match the secret. Nothing has been stored at
        // this point, so the user may simply try again.
        if (factor.Check(secret, form["code"].ToString()) is null)
        {
            return EnrolPage(context, factor, secret, "That code is not the one the app shows now; try the next one.", StatusCodes.Status400BadRequest);
        }
        var account = AccountGate.Account(context);
        // The codes go to the page and the hashes to the store, which is why the codes cannot be
        // shown a second time.
        var (codes, hashes) = SecondFactor.NewRecoveryCodes();
        // Stored before the page is built: if this call fails, the user is not shown recovery
        // codes that do not work.
        await store.SetSecondFactor(account.Name, factor.Protect(secret), hashes, Actor.Of(context), $"{account.Name} turned the second factor on", context.RequestAborted);
        // Answers with a page and not a redirect, since the plain codes exist only during this
        // request.
        return Page.Show("Second factor on", Html.Of($"""
            <p class="message" id="notice">The second factor is on. Keep these ten recovery codes somewhere safe: each signs you in once
            in place of a code, if you lose your phone. They are shown only now.</p>
            <ul id="recovery-codes">{Html.Join(codes.Select(c => Html.Of($"<li><code>{c}</code></li>")))}</ul>
            <p><a href="/requests">Go on</a></p>
            """), true, context);
    }

    private static async Task<IResult> TurnOff(HttpContext context, MakerAccount accounts, MakerStore store)
    {
        var account = AccountGate.Account(context);
        // Tested before the password, so while the factor is required the answer is the same
        // whether the password is right or wrong.
        if (await store.GetFlag(MakerStore.RequireSecondFactor, context.RequestAborted) == "true")
        {
            return await Own(context, store, "The owners require a second factor; it stays on.", StatusCodes.Status400BadRequest);
        }
        // Asks for the password again, so an open session alone is not enough to drop the factor.
        if (!await accounts.PasswordHolds(account.Name, context.Request.Form["password"].ToString(), context.RequestAborted))
        {
            return await Own(context, store, "The password is wrong; the second factor stays on.", StatusCodes.Status400BadRequest);
        }
        // The same store call as in Confirm, here with an empty list of recovery hashes; the
        // sentence passed along tells the two apart.
        await store.SetSecondFactor(account.Name, "", [], Actor.Of(context), $"{account.Name} turned the second factor off", context.RequestAborted);
        return Results.Redirect(Path);
    }
}
