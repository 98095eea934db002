using System.Runtime.InteropServices;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// A test that opens a real window. Where no X display can be had it is skipped with the one line that says what
/// to install; with <see cref="RequireVariable"/> set to 1 (as CI sets it) it is never skipped, so a missing
/// display fails it instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string RequireVariable = "QUORVEX_REQUIRE_WINDOW";
    public const string Packages = "xvfb xauth libgl1 libgl1-mesa-dri xdotool x11-utils x11-apps x11-xserver-utils";

    public WindowFactAttribute()
    {
        if (!Required && Missing() is { } missing)
        {
            Skip = SkipReason(missing);
        }
    }

    public static string SkipReason(string missing) => $"No window can be opened here ({missing}); install: apt-get install {Packages}";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>What this machine lacks for the window tests, or null when it has it all.</summary>
    public static string? Missing()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OnPath("Xvfb"))
        {
            return "no DISPLAY and no Xvfb";
        }
        if (!OnPath("xdotool"))
        {
            return "no xdotool";
        }
        if (!OnPath("xprop"))
        {
            return "no xprop";
        }
        if (!OnPath("xwd"))
        {
            return "no xwd";
        }
        if (!OnPath("xrdb"))
        {
            return "no xrdb";
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            return "no libGL";
        }
        NativeLibrary.Free(gl);
        return null;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}
