namespace Quorvex.Maker.Hosting;

/// <summary>
/// Where the server listens. Three ways can say it, each naming every address: the Address/Port shorthands, urls
/// (--urls, ASPNETCORE_URLS) and Kestrel:Endpoints (which can carry an https certificate). Two ways that name
/// different addresses stop the server before it listens; with none, it listens on Address:Port's defaults.
/// </summary>
internal static class Listening
{
    public static void Configure(WebApplicationBuilder builder, IConfiguration layers, MakerSettings settings, IReadOnlyList<string> args)
    {
        var ways = new List<(string Name, string[] Addresses)>();
        var shorthand = new[] { nameof(MakerSettings.Address), nameof(MakerSettings.Port) }.Any(k => !string.IsNullOrWhiteSpace(layers[k]));
        if (shorthand)
        {
            var host = settings.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{settings.Address}]" : settings.Address.ToString();
            ways.Add(("--address/--port", [$"http://{host}:{settings.Port}"]));
        }
        var urls = builder.Configuration[WebHostDefaults.ServerUrlsKey];
        if (!string.IsNullOrWhiteSpace(urls))
        {
            ways.Add((UrlsSource(args), urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        }
        var endpoints = builder.Configuration.GetSection("Kestrel:Endpoints").GetChildren().Select(e => e["Url"] ?? "").ToArray();
        if (endpoints.Length > 0)
        {
            ways.Add(("Kestrel:Endpoints", endpoints));
        }

        for (var i = 1; i < ways.Count; i++)
        {
            var (first, second) = (ways[0], ways[i]);
            if (!Normal(first.Addresses).SetEquals(Normal(second.Addresses)))
            {
                throw new MakerSettingsException(
                    $"The server's address is given twice and the two disagree: {first.Name} says {string.Join(";", first.Addresses)}, " +
                    $"{second.Name} says {string.Join(";", second.Addresses)}. Give one of them, or the same addresses in both.");
            }
        }

        if (endpoints.Length > 0)
        {
            // Kestrel binds its endpoints itself; agreeing urls are dropped so it does not warn that it overrides them.
            builder.WebHost.UseSetting(WebHostDefaults.ServerUrlsKey, "");
        }
        else if (string.IsNullOrWhiteSpace(urls))
        {
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(settings.Address, settings.Port));
        }
    }

    /// <summary>The name the maker gave urls by: the switch or the variable, else the setting itself.</summary>
    private static string UrlsSource(IReadOnlyList<string> args)
    {
        if (args.Any(a => a == "--urls" || a.StartsWith("--urls=", StringComparison.Ordinal)))
        {
            return "--urls";
        }
        foreach (var variable in new[] { "ASPNETCORE_URLS", "DOTNET_URLS" })
        {
            if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(variable)))
            {
                return variable;
            }
        }
        return "urls";
    }

    private static HashSet<string> Normal(IEnumerable<string> addresses) =>
        [.. addresses.Select(a =>
        {
            try
            {
                var parsed = BindingAddress.Parse(a);
                return $"{parsed.Scheme.ToLowerInvariant()}://{parsed.Host.ToLowerInvariant()}:{parsed.Port}{parsed.PathBase}";
            }
            catch (FormatException)
            {
                throw new MakerSettingsException($"The server's address \"{a}\" is not an address such as http://127.0.0.1:5080.");
            }
        })];
}
