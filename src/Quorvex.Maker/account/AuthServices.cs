using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.Extensions.Options;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Web;

namespace Quorvex.Maker.Account;

/// <summary>
/// Registers the maker's sign-in: the account, a cookie whose session lives in the database, the anti-forgery
/// tokens, the sign-in back-off, and the keys that sign both cookies, kept in the database so every instance on it
/// reads the others' cookies.
/// </summary>
public static class AuthServices
{
    public const string ApplicationName = "quorvex-maker";

    public static IServiceCollection AddMakerAuth(this IServiceCollection services)
    {
        services.AddSingleton<MakerAccount>();
        services.AddSingleton<SecondFactor>();
        services.AddDataProtection().SetApplicationName(ApplicationName);
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(s =>
            new ConfigureOptions<KeyManagementOptions>(o => o.XmlRepository = new StoredKeys(s.GetRequiredService<MakerStore>())));
        services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(o =>
        {
            o.Cookie.Name = "quorvex_maker";
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.LoginPath = SignInPages.Path;
            o.ExpireTimeSpan = ServerSessions.Length;
            o.SlidingExpiration = true;
            // Redirects stay on this site's own paths, whatever Host header a request came with.
            o.Events.OnRedirectToLogin = context => Relative(context);
            o.Events.OnRedirectToAccessDenied = context => Relative(context);
            o.Events.OnRedirectToReturnUrl = context => Relative(context);
            o.Events.OnRedirectToLogout = context => Relative(context);
        });
        services.AddServerSessions();
        services.AddAuthorization();
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "quorvex_maker_form";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        services.AddSingleton<SignInThrottle>();
        return services;
    }

    private static Task Relative(RedirectContext<CookieAuthenticationOptions> context)
    {
        var target = Uri.TryCreate(context.RedirectUri, UriKind.Absolute, out var absolute) ? absolute.PathAndQuery : context.RedirectUri;
        context.Response.Redirect(target);
        return Task.CompletedTask;
    }
}
