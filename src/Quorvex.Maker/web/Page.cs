/*
 * Wraps a page's title and body in the shared HTML frame and returns it as a result with the given
 * status. Message builds a short body with a back link and hands it to Show. Token makes the
 * hidden anti-forgery field; Show puts one in the sign-out form, and pages with forms of their own
 * call it too.
 */
using Microsoft.AspNetCore.Antiforgery;

namespace Quorvex.Maker.Web;

/// <summary>The frame every maker page shares, and the hidden field that carries a form's anti-forgery token.</summary>
public static class Page
{
    public const string StylesPath = "/maker.css";

    public static IResult Show(string title, Html body, bool signedIn, HttpContext context, int status = StatusCodes.Status200OK)
    {
        // The navigation holds the sign-out form, so a token is fetched here just for signed-in
        // pages.
        var nav = signedIn
            ? Html.Of($"""
                <nav><a href="/requests">Requests</a> <a href="/texts">Texts</a> <a href="/audit">Audit</a> <a href="/account">Account</a> <a href="/accounts">Accounts</a>
                <form method="post" action="/signout" class="inline">{Token(context)}<button type="submit">Sign out</button></form></nav>
                """)
            : Html.Empty;
        var page = Html.Of($"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{title} · Quorvex maker</title><link rel="stylesheet" href="{StylesPath}"></head>
            <body><header><strong>Quorvex maker</strong>{nav}</header><main><h1>{title}</h1>
            {body}
            </main></body></html>
            """);
        return Results.Content(page.Value, "text/html; charset=utf-8", statusCode: status);
    }

    /// <summary>A plain message page, for refusals and errors.</summary>
    public static IResult Message(string title, string message, bool signedIn, HttpContext context, int status, string back = "/") =>
        Show(title, Html.Of($"""<p class="message">{message}</p><p><a href="{back}">Back</a></p>"""), signedIn, context, status);

    public static Html Token(HttpContext context)
    {
        // GetAndStoreTokens may set the anti-forgery cookie, so this has to run before the
        // response starts.
        var tokens = context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context);
        return Html.Of($"""<input type="hidden" name="{tokens.FormFieldName}" value="{tokens.RequestToken}">""");
    }
}
