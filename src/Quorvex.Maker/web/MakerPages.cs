namespace Quorvex.Maker.Web;

/// <summary>Maps the maker's pages: the sign-in forms open to anyone, and every other page on one signed-in group.</summary>
public static class MakerPages
{
    /// <summary>
    /// Both groups carry <see cref="FormGuard"/>, so every form posted to them is read strictly and needs its
    /// anti-forgery token; the signed-in group also needs the maker's session.
    /// </summary>
    public static IEndpointRouteBuilder MapMakerPages(this IEndpointRouteBuilder app)
    {
        app.MapGet(Page.StylesPath, () => Results.Text(Styles.Css, "text/css; charset=utf-8"));
        SignInPages.Map(app.MapGroup("").AllowAnonymous().AddEndpointFilter<FormGuard>());
        var pages = app.MapGroup("").RequireAuthorization().AddEndpointFilter<FormGuard>().AddEndpointFilter<AccountGate>();
        RequestPages.Map(pages);
        TextPages.Map(pages);
        AuditPages.Map(pages);
        AccountPages.Map(pages);
        AccountsPage.Map(pages);
        return app;
    }
}
