namespace Quorvex.Maker.Tests.Support;

/// <summary>
/// A test in the system's Chromium: skipped with the package to install where none is found, except under CI
/// (CI=true or QUORVEX_REQUIRE_BROWSER=1), where it runs and fails instead, so CI never skips it.
/// </summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        var required = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            || Environment.GetEnvironmentVariable("QUORVEX_REQUIRE_BROWSER") == "1";
        if (!required && Browser.ExecutablePath() is null)
        {
            Skip = "No Chromium here; install: apt-get install chromium (or set QUORVEX_CHROMIUM to its path)";
        }
    }
}
