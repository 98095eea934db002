using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Quorvex.Maker.Account;
using Quorvex.Maker.Forwarding;
using Quorvex.Maker.Inbox;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Texts;
using Quorvex.Maker.Web;

namespace Quorvex.Maker.Hosting;

/// <summary>
/// The maker's server: the two texts and the mail post for the game, which sends no credentials, and the
/// signed-in pages for the maker. Storage is prepared (migrated, default texts, password) before Kestrel listens.
/// </summary>
public static class MakerApp
{
    /// <summary>Builds the server from the command line, QUORVEX_MAKER_* variables and appsettings.json; <paramref name="overrides"/> (for tests) win over all three.</summary>
    /// <param name="console">Where a generated password is shown (the process's standard output unless a test gives another).</param>
    /// <exception cref="MakerSettingsException">A setting holds a value the server refuses.</exception>
    public static WebApplication Build(string[] args, IDictionary<string, string?>? overrides = null, TimeProvider? time = null, TextWriter? console = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args });
        // The server's settings come from these layers only, not from every variable in the environment.
        var layers = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(builder.Environment.ContentRootPath, "appsettings.json"), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables("QUORVEX_MAKER_")
            .AddCommandLine(args, MakerSettings.Switches.ToDictionary())
            .AddInMemoryCollection(overrides ?? new Dictionary<string, string?>());
        IConfigurationRoot config;
        try
        {
            config = layers.Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            var reason = e.InnerException is { } inner ? $" {inner.Message}" : "";
            throw new MakerSettingsException($"The settings could not be read: {e.Message}{reason}");
        }
        var settings = MakerSettings.From(config);
        builder.Configuration.AddConfiguration(config);

        // The server's own lines and warnings; the framework's per-request lines only when a setting asks for them.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        // The slim builder leaves out https endpoints from settings; a maker serving over https names them under Kestrel:Endpoints.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        Listening.Configure(builder, config, settings, args);
        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(time ?? TimeProvider.System);
        services.AddSingleton(_ => Database.For(settings));
        services.AddSingleton<OutageLog>();
        services.AddSingleton(s => new MakerStore(s.GetRequiredService<Database>(), s.GetRequiredService<TimeProvider>(), s.GetRequiredService<OutageLog>()));
        services.AddSingleton<MakerAccount>();
        services.AddSingleton<MailForwarder>();
        services.AddHostedService(s => s.GetRequiredService<MailForwarder>());
        if (settings.StopWithInput)
        {
            services.AddHostedService<InputWatch>();
        }
        if (settings.KnownProxies.Count > 0)
        {
            // Only the named proxies are believed, so a client cannot pick its own address for the sign-in limit.
            services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                o.KnownProxies.Clear();
                o.KnownIPNetworks.Clear();
                foreach (var proxy in settings.KnownProxies)
                {
                    o.KnownProxies.Add(proxy);
                }
            });
        }

        services.AddDataProtection().SetApplicationName("quorvex-maker");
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

        var app = builder.Build();
        Prepare(app, settings, console ?? Console.Out);

        if (settings.KnownProxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }
        app.Use(SecurityHeaders);
        app.Use(DatabaseOutage.Answer);
        app.UseAuthentication();
        app.UseAuthorization();

        HealthEndpoint.Map(app);
        TextEndpoints.Map(app);
        MailPostEndpoint.Map(app);
        app.MapGet(Page.StylesPath, () => Results.Text(Styles.Css, "text/css; charset=utf-8"));
        SignInPages.Map(app);
        var pages = app.MapGroup("").RequireAuthorization();
        RequestPages.Map(pages);
        TextPages.Map(pages);
        return app;
    }

    /// <summary>Migrates, puts in the default texts and takes the password before the first request can arrive.</summary>
    private static void Prepare(WebApplication app, MakerSettings settings, TextWriter console)
    {
        var store = app.Services.GetRequiredService<MakerStore>();
        store.Prepare().GetAwaiter().GetResult();
        var maker = app.Services.GetRequiredService<MakerAccount>();
        if (settings.GeneratePassword && settings.Password.Length == 0 && !maker.IsSet().GetAwaiter().GetResult())
        {
            var password = GeneratedPassword.Make();
            settings = settings with { Password = password };
            // Written once to the console, never to the log; the database keeps only its hash.
            app.Lifetime.ApplicationStarted.Register(() =>
                console.WriteLine($"The maker's page is {PageAddress(app)}; sign in with the password {password} (shown only this once)."));
        }
        var account = maker.Setup(settings).GetAwaiter().GetResult();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(MakerApp));
        log.LogInformation("Storage: {Engine}{Where}", store.Database.Name, store.Database is SqliteDatabase sqlite ? $" at {sqlite.FilePath}" : "");
        log.LogInformation("{Account}", account);
        log.LogInformation("Forwarding by e-mail: {Forwarding}", settings.Smtp.Enabled ? $"to {settings.Smtp.To} via {settings.Smtp.Host}:{settings.Smtp.Port}" : "off");
    }

    private static string PageAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features
            .GetRequiredFeature<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>().Addresses;
        var first = addresses.OrderBy(a => a.StartsWith("https:", StringComparison.Ordinal) ? 0 : 1).FirstOrDefault() ?? "";
        return first.TrimEnd('/') + "/requests";
    }

    /// <summary>The pages run no script and load nothing from elsewhere; a browser is told so.</summary>
    private static Task SecurityHeaders(HttpContext context, Func<Task> next)
    {
        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers["Referrer-Policy"] = "same-origin";
        return next();
    }
}
