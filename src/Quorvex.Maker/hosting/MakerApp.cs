using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http.Features;
using Quorvex.Maker.Account;
using Quorvex.Maker.Forwarding;
using Quorvex.Maker.Limits;
using Quorvex.Maker.Storage;
using Quorvex.Maker.Web;

namespace Quorvex.Maker.Hosting;

/// <summary>
/// The maker's server: the two texts and the mail post for the game, which sends no credentials, and the
/// signed-in pages for the maker. <see cref="Build"/> sets it up; <see cref="PrepareAsync"/> readies storage before it listens.
/// </summary>
public static class MakerApp
{
    /// <summary>Builds the server from the command line, QUORVEX_MAKER_* variables and appsettings.json; <paramref name="overrides"/> (for tests) win over all three.</summary>
    /// <remarks>Await <see cref="PrepareAsync"/> on the result before starting it.</remarks>
    /// <exception cref="MakerSettingsException">A setting holds a value the server refuses.</exception>
    public static WebApplication Build(string[] args, IDictionary<string, string?>? overrides = null, TimeProvider? time = null)
    {
        CommandLine.Check(args);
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
        // A junk or stale form cookie is a stranger's doing, not the server's: the refusal log counts them instead of a stack trace each.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Antiforgery", LogLevel.None);
        // The slim builder leaves out https endpoints from settings; a maker serving over https names them under Kestrel:Endpoints.
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        Listening.Configure(builder, config, settings, args);
        var services = builder.Services;
        // First of the hosted services, so nothing starts on storage that was not prepared.
        services.AddSingleton<Preparation>();
        services.AddHostedService(s => s.GetRequiredService<Preparation>());
        services.AddMakerStorage(settings, time);
        services.AddMakerAuth();
        services.AddMakerRateLimits(settings.Limits);
        services.AddSingleton<RefusalLog>();
        services.AddSingleton<MailForwarder>();
        services.AddHostedService(s => s.GetRequiredService<MailForwarder>());
        services.AddSingleton<Inbox.ReceivedCount>();
        services.AddHostedService(s => s.GetRequiredService<Inbox.ReceivedCount>());
        services.AddMakerMetrics(settings);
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

        // A Host header the maker did not name is refused before anything reads it.
        services.AddHostFiltering(o =>
        {
            o.AllowedHosts = settings.AllowedHosts.ToList();
        });
        services.AddHsts(o => o.MaxAge = TimeSpan.FromDays(180));

        var app = builder.Build();
        if (settings.KnownProxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }
        app.UseHostFiltering();
        // Only on https (as a named proxy may say it was); never for localhost and loopback addresses.
        app.UseHsts();
        app.Use(SecurityHeaders);
        app.UseRateLimiter();
        app.Use(DatabaseOutage.Answer);
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapGameEndpoints();
        app.MapMakerPages();
        app.MapMakerMetrics(settings);
        return app;
    }

    /// <summary>
    /// Migrates, puts in the default texts, makes the first cookie key and takes the password; awaited before the
    /// server starts, so the schema is there before the first request can arrive.
    /// </summary>
    /// <param name="console">Where a generated password is shown (the process's standard output unless a test gives another).</param>
    public static async Task PrepareAsync(this WebApplication app, TextWriter? console = null, CancellationToken cancel = default)
    {
        var settings = app.Services.GetRequiredService<MakerSettings>();
        var store = app.Services.GetRequiredService<MakerStore>();
        await store.Prepare(cancel);
        await FirstProtectionKey.Ensure(store, cancel);
        var maker = app.Services.GetRequiredService<MakerAccount>();
        if (settings.GeneratePassword && settings.Password.Length == 0 && !await maker.IsSet(cancel))
        {
            var password = GeneratedPassword.Make();
            settings = settings with { Password = password };
            var shown = console ?? Console.Out;
            // Written once to the console, never to the log; the database keeps only its hash.
            app.Lifetime.ApplicationStarted.Register(() =>
                shown.WriteLine($"The maker's page is {PageAddress(app)}; sign in with the password {password} (shown only this once)."));
        }
        var account = await maker.Setup(settings, cancel);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(MakerApp));
        log.LogInformation("Storage: {Engine}{Where}", store.Database.Name, store.Database is SqliteDatabase sqlite ? $" at {sqlite.FilePath}" : "");
        log.LogInformation("{Account}", account);
        log.LogInformation("Forwarding by e-mail: {Forwarding}", settings.Smtp.Enabled ? $"to {settings.Smtp.To} via {settings.Smtp.Host}:{settings.Smtp.Port}" : "off");
        app.Services.GetRequiredService<Preparation>().Done = true;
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
