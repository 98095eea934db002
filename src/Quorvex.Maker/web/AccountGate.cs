using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>
/// Before any signed-in page: the session's account must still exist (a removed account's cookie stops at once), an
/// account whose password must be changed, or that lacks the second factor the owners require, sees only its own
/// account page until it has done so, and the owners' pages are for owners only. The account is left in the request's items.
/// </summary>
public sealed class AccountGate : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var store = context.RequestServices.GetRequiredService<MakerStore>();
        if (context.User.Identity?.Name is not { } name || await store.GetAccount(name, context.RequestAborted) is not { } account)
        {
            await context.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);
            return Results.Redirect(SignInPages.Path);
        }
        context.Items[typeof(StoredAccount)] = account;
        var path = context.Request.Path;
        var ownPage = path.StartsWithSegments(AccountPages.Path) || path.StartsWithSegments("/signout");
        if (!ownPage && account.MustChange)
        {
            return Results.Redirect(AccountPages.Path);
        }
        if (!ownPage && !account.SecondFactor && await store.GetFlag(MakerStore.RequireSecondFactor, context.RequestAborted) == "true")
        {
            return Results.Redirect(AccountPages.Path);
        }
        if (path.StartsWithSegments(AccountsPage.Path) && !account.Owner)
        {
            return Page.Message("Owners only", "Only an owner adds and removes accounts.", true, context, StatusCodes.Status403Forbidden, "/requests");
        }
        return await next(invocation);
    }

    /// <summary>The signed-in account this request's gate let through.</summary>
    public static StoredAccount Account(HttpContext context) => (StoredAccount)context.Items[typeof(StoredAccount)]!;
}
