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
        playwright = await Playwright.CreateAsync();
        Chromium = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ExecutablePath(),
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

    private static string ExecutablePath()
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
        throw new InvalidOperationException("Chromium is not installed: apt-get install chromium, or set QUORVEX_CHROMIUM to its path.");
    }
}
