using Quorvex.Storage;

namespace Quorvex.Tests.Storage;

/// <summary>window.json: what it keeps reads back, a file the game cannot read is kept aside, and a saved window is fitted to the monitors there are now.</summary>
public sealed class WindowFileTests
{
    private static readonly ScreenArea Laptop = new(0, 0, 1366, 768);
    private static readonly ScreenArea RightOfIt = new(1366, 0, 1920, 1080);

    [Fact]
    public void What_is_written_reads_back_and_a_missing_file_is_none()
    {
        using var folder = new TempFolder();
        var path = folder.File("window.json");
        Assert.Null(WindowFile.Read(path, null));
        var placement = new WindowPlacement(-40, 25, 1600, 900, Maximised: true, FullScreen: true);
        WindowFile.Write(path, placement);
        Assert.Equal(placement, WindowFile.Read(path, null));
        // Replaced, not appended to, and with no temporary file left beside it.
        WindowFile.Write(path, placement with { FullScreen = false });
        Assert.Equal(placement with { FullScreen = false }, WindowFile.Read(path, null));
        Assert.Equal(["window.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("not JSON", "{\"x\": 1,")]
    [InlineData("a list", "[1, 2]")]
    [InlineData("a size missing", "{\"x\": 0, \"y\": 0, \"width\": 800}")]
    [InlineData("a size of text", "{\"x\": 0, \"y\": 0, \"width\": \"800\", \"height\": 450}")]
    [InlineData("a size of 0", "{\"x\": 0, \"y\": 0, \"width\": 0, \"height\": 450}")]
    [InlineData("a fraction", "{\"x\": 0.5, \"y\": 0, \"width\": 800, \"height\": 450}")]
    [InlineData("beyond any screen", "{\"x\": 0, \"y\": 0, \"width\": 99999999, \"height\": 450}")]
    [InlineData("a flag of text", "{\"x\": 0, \"y\": 0, \"width\": 800, \"height\": 450, \"maximised\": \"yes\"}")]
    public void A_file_that_cannot_be_read_is_kept_aside_and_told(string fault, string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("window.json");
        File.WriteAllText(path, content);
        var errors = new StringWriter();
        Assert.Null(WindowFile.Read(path, errors));
        Assert.False(File.Exists(path), fault);
        var aside = Assert.Single(Directory.GetFiles(folder.Path));
        Assert.StartsWith(path + ".broken-", aside, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("window file", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Flags_left_out_read_as_false()
    {
        using var folder = new TempFolder();
        var path = folder.File("window.json");
        File.WriteAllText(path, "\uFEFF{\"x\": 10, \"y\": 20, \"width\": 800, \"height\": 450}");
        Assert.Equal(new WindowPlacement(10, 20, 800, 450, false, false), WindowFile.Read(path, null));
    }

    public static TheoryData<string, WindowPlacement, ScreenArea[], WindowPlacement> Fits() => new()
    {
        { "on the screen: unchanged", new(100, 60, 800, 450, false, false), [Laptop], new(100, 60, 800, 450, false, false) },
        { "half off the right edge: pulled in", new(1000, 60, 800, 450, true, false), [Laptop], new(566, 60, 800, 450, true, false) },
        { "above the top: pulled down", new(100, -200, 800, 450, false, true), [Laptop], new(100, 0, 800, 450, false, true) },
        { "larger than a smaller screen: shrunk to it", new(0, 0, 2400, 1350, false, false), [Laptop], new(0, 0, 1366, 768, false, false) },
        { "on a monitor unplugged since: centred on the first", new(3400, 200, 1600, 900, false, false), [Laptop], new(0, 0, 1366, 768, false, false) },
        { "gone, and small: centred on the first", new(5000, 3000, 800, 450, false, false), [Laptop], new(283, 159, 800, 450, false, false) },
        { "mostly on the second monitor: stays there", new(1300, 100, 1600, 900, false, false), [Laptop, RightOfIt], new(1366, 100, 1600, 900, false, false) },
        { "no monitors known: unchanged", new(5000, 3000, 800, 450, false, false), [], new(5000, 3000, 800, 450, false, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_saved_window_is_fitted_to_the_monitors_there_are_now(string why, WindowPlacement saved, ScreenArea[] monitors, WindowPlacement fitted)
    {
        Assert.True(fitted == saved.FitOn(monitors), $"{why}: {saved.FitOn(monitors)}");
    }
}
