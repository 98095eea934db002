/*
 * Registers a deferred options step for the default cookie scheme: its session store is built from
 * the container's MakerStore and TimeProvider when the options are created, not during
 * registration.
 */
using Microsoft.AspNetCore.Authentication.Cookies;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Account;

/// <summary>Points the sign-in cookie at <see cref="ServerSessions"/>.</summary>
public static class SessionSetup
{
    public static IServiceCollection AddServerSessions(this IServiceCollection services)
    {
        services.AddOptions<CookieAuthenticationOptions>(CookieAuthenticationDefaults.AuthenticationScheme)
            .Configure<MakerStore, TimeProvider>((options, store, time) => options.SessionStore = new ServerSessions(store, time));
        return services;
    }
}
