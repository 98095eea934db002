/*
 * Shows the sign-in form, checks what it posts and issues or clears the authentication cookie.
 * SignIn asks the throttle first, then the account, and tells the throttle how it went. Success
 * and failure are both written to the audit trail, but an attempt turned away by the throttle is
 * not. Show and the refusals draw the same page through Form.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Quorvex.Maker.Account;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Limits;

namespace Quorvex.Maker.Web;

/// <summary>Sign-in (name, password and, where the account has one, its second factor's code) and sign-out, open to anyone (their group checks the forms with <see cref="FormGuard"/>); failed sign-ins back off per client address (<see cref="SignInThrottle"/>).</summary>
public static class SignInPages
{
    /// <summary>
    /// Serves as the route, the form's action and the place sign-out leads to, so the three stay in
    /// step.
    /// </summary>
    public const string Path = "/signin";

    public static void Map(RouteGroupBuilder open)
    {
        open.MapGet(Path, Show);
        // The rate limit sits on the post alone; opening the form does not use it up.
        open.MapPost(Path, SignIn).RequireRateLimiting(RateLimits.SignIns);
        // The cast picks the overload that binds services and runs the returned IResult.
        open.MapPost("/signout", (Delegate)SignOut);
    }

    private static async Task<IResult> Show(HttpContext context, MakerAccount account)
    {
        if (context.User.Identity?.IsAuthenticated == true)
        {
            return Results.Redirect("/requests");
        }
        return await Form(context, account, null, StatusCodes.Status200OK);
    }

    private static async Task<IResult> Form(HttpContext context, MakerAccount account, string? refusal, int status)
    {
        var notice = refusal is null ? Html.Empty : Html.Of($"""<p class="message" id="refusal">{refusal}</p>""");
        // Asked on each drawing, so the hint shows beside a refusal too for as long as no password
        // is set.
        var unset = await account.IsSet(context.RequestAborted)
            ? Html.Empty
            : Html.Of($"""<p class="message">No maker password is set yet. Start the server once with <code>--password</code> to set it.</p>""");
        return Page.Show("Sign in", Html.Of($"""
            {unset}{notice}
            <form method="post" action="{Path}">{Page.Token(context)}
            <p><label>Name <input type="text" name="name" autocomplete="username" maxlength="{AccountNames.MaxLength}" placeholder="{MakerAccount.MakerName}"></label></p>
            <p><label>Password <input type="password" name="password" autocomplete="current-password" autofocus required></label></p>
            <p><label>Code <input type="text" name="code" autocomplete="one-time-code" maxlength="16" placeholder="if your account has a second factor"></label></p>
            <p><button type="submit">Sign in</button></p></form>
            """), false, context, status);
    }

    private static async Task<IResult> SignIn(HttpContext context, MakerAccount account, SignInThrottle throttle, MakerStore store)
    {
        var address = context.Connection.RemoteIpAddress;
        // Comes before the password check, so a guess sent during the wait is not tried at all.
        if (throttle.Waiting(address) is { } wait)
        {
            // Rounded up, so 4.2 seconds become 5 and a client that obeys does not return too
            // early.
            var seconds = (int)Math.Ceiling(wait.TotalSeconds);
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return await Form(context, account, $"Too many wrong sign-ins from your address; try again in {seconds} seconds.", StatusCodes.Status429TooManyRequests);
        }
        var form = context.Request.Form;
        // A blank name is the first account's, as the one account was before there were names.
        var name = AccountNames.Normalise(form["name"]) is { Length: > 0 } typed ? typed : MakerAccount.MakerName;
        var password = form["password"].ToString();
        var actor = Actor.Of(context, name);
        // The tests run left to right: an invalid name or an empty password never reaches the
        // account. All failures share one branch, so the answer does not tell which part was
        // wrong.
        if (!AccountNames.Valid(name) || password.Length == 0
            || await account.SignIn(name, password, form["code"].ToString(), actor, context.RequestAborted) is not { } signedIn)
        {
            throttle.Failed(address);
            // A name that is not valid is recorded as an empty account, which keeps arbitrary
            // typed text out of that field.
            await store.Record(actor with { Account = AccountNames.Valid(name) ? name : "" }, AuditActions.FailedSignIn, "wrong name, password or code", cancel: context.RequestAborted);
            return await Form(context, account, "Wrong name, password or code.", StatusCodes.Status401Unauthorized);
        }
        throttle.Succeeded(address);
        // The name comes from the account found. Naming the scheme is what makes IsAuthenticated
        // true; an identity without one counts as anonymous.
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, signedIn.Name)], CookieAuthenticationDefaults.AuthenticationScheme);
        await context.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, new ClaimsPrincipal(identity));
        await store.Record(actor, AuditActions.SignIn, signedIn.SecondFactor ? "signed in with a second factor" : "signed in", cancel: context.RequestAborted);
        // An account that must change something goes to its own page before the inbox.
        return Results.Redirect(signedIn.MustChange ? AccountPages.Path : "/requests");
    }

    private static async Task<IResult> SignOut(HttpContext context, MakerStore store)
    {
        // Posting this while signed out writes no audit line, yet still clears the cookie and
        // leads to the form.
        if (context.User.Identity?.IsAuthenticated == true)
        {
            await store.Record(Actor.Of(context), AuditActions.SignOut, "signed out", cancel: context.RequestAborted);
        }
        await context.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
        return Results.Redirect(Path);
    }
}
