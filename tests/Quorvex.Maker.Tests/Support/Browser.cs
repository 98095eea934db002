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
