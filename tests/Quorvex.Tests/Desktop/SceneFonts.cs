using Quorvex.Desktop.Render;
using Quorvex.Desktop.Text;

namespace Quorvex.Tests.Desktop;

/// <summary>The game's real font files, read once for every headless test that lays text out like the window.</summary>
public static class SceneFonts
{
    private static readonly Lazy<byte[]> RegularFile = new(() => File.ReadAllBytes(Path.Combine(Folder, "NotoSans-Regular.ttf")));

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static byte[] Regular => RegularFile.Value;

    /// <summary>Fresh metrics of the real fonts, for a loop of its own.</summary>
    public static ITextMetrics Real() => new FontFileMetrics(Folder);
}
