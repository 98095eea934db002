using System.Text.RegularExpressions;
using Microsoft.Playwright;

namespace Quorvex.Maker.Tests.Support;

/// <summary>
/// The system's Chromium driven by Playwright: QUORVEX_CHROMIUM, or "chromium" on PATH. Nothing is downloaded;
/// Playwright passes --no-sandbox itself when it runs as root.
/// </summary>
public sealed class Browser : IAsyncLifetime
{
    private IPlaywright? playwright;

    public IBrowser Chromium { get; private set; } = null!;

    public static string ScreenshotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    public async Task InitializeAsync()
    {
        // Where no Chromium is installed the tests are skipped (BrowserFact), so there is nothing to start.
        if (ExecutablePath() is not { } path)
        {
            return;
        }
        playwright = await Playwright.CreateAsync();
        Chromium = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = path,
            Headless = true,
        });
    }

    public async Task DisposeAsync()
    {
        if (Chromium is not null)
        {
            await Chromium.CloseAsync();
        }
        playwright?.Dispose();
    }

    /// <summary>QUORVEX_CHROMIUM, or the first "chromium" on PATH; null when there is none.</summary>
    /// <summary>
    /// Waits until <paramref name="page"/> shows <paramref name="url"/>. The browser's driver polls the address itself;
    /// WaitForURLAsync instead compares the address, then listens for the next navigation, and loses one that lands
    /// in between, after which it waits out its whole timeout. The address is compared whole, not as a glob pattern
    /// (a query's characters would be read as wildcards). The timeout here only bounds a failure.
    /// </summary>
    public static Task Arrived(IPage page, string url) =>
        Assertions.Expect(page).ToHaveURLAsync(new Regex("^" + Regex.Escape(url) + "$"), new() { Timeout = 60_000 });

    public static string? ExecutablePath()
    {
        if (Environment.GetEnvironmentVariable("QUORVEX_CHROMIUM") is { Length: > 0 } set)
        {
            return set;
        }
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "chromium");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
