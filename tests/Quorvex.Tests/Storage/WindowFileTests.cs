/*
 * Checks how a window's placement is saved, read back and fitted to screens, using real files in a
 * temporary folder for each test. Some tests call WindowFile directly, where a null result means
 * there is no usable placement. Others go through WindowFileWriter, which takes background writes
 * from WriteSoon and a finished write from WriteNow; their results are read back through
 * WindowFile.Read. Fitting is pure arithmetic on WindowPlacement.FitOn and touches no file.
 * Several tests end by listing the folder, so a stray temporary or set-aside file fails them too.
 */
using Quorvex.Storage;

namespace Quorvex.Tests.Storage;

/// <summary>window.json: what it keeps reads back, a file the game cannot read is kept aside, and a saved window is fitted to the monitors there are now.</summary>
public sealed class WindowFileTests
{
    private static readonly ScreenArea Laptop = new(0, 0, 1366, 768);
    /// <summary>
    /// Starts at x 1366, exactly where Laptop ends, so the two share an edge with no gap or
    /// overlap.
    /// </summary>
    private static readonly ScreenArea RightOfIt = new(1366, 0, 1920, 1080);

    [Fact]
    public void What_is_written_reads_back_and_a_missing_file_is_none()
    {
        using var folder = new TempFolder();
        var path = folder.File("window.json");
        Assert.Null(WindowFile.Read(path, null));
        // The negative x must survive the round trip. Both flags are set here and only one in the
        // second write, so a reader that swapped them would pass the first comparison and fail the
        // second.
        var placement = new WindowPlacement(-40, 25, 1600, 900, Maximised: true, FullScreen: true);
        WindowFile.Write(path, placement);
        Assert.Equal(placement, WindowFile.Read(path, null));
        // Replaced, not appended to, and with no temporary file left beside it.
        WindowFile.Write(path, placement with { FullScreen = false });
        Assert.Equal(placement with { FullScreen = false }, WindowFile.Read(path, null));
        Assert.Equal(["window.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Only the first case is malformed JSON. The rest parse, so Read has to check shape, type and
    /// range itself. The fault text serves only to name the case when an assertion fails.
    /// </summary>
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
        // Only the prefix is compared, because the name goes on after it with a part the test does
        // not fix.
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

    /// <summary>
    /// Each row gives a reason, the saved placement, the monitors and the expected result. Pulled
    /// in: 1366 - 800 = 566. Centred: (1366 - 800) / 2 = 283 and (768 - 450) / 2 = 159. In the
    /// two-monitor row the window spans x 1300 to 2900, with 66 pixels on Laptop and 1534 on
    /// RightOfIt, so it moves only to 1366.
    /// </summary>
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

    [Fact]
    public async Task A_burst_of_changes_written_in_the_background_ends_with_the_newest_on_disk()
    {
        using var folder = new TempFolder();
        var path = folder.File("window.json");
        var writer = new WindowFileWriter(path, new StringWriter());
        // Every step gives a different placement, so a match with step 199, which is (199, 99,
        // 999, 450), can only be the newest.
        WindowPlacement Dragged(int step) => new(step, step / 2, 800 + step, 450, false, false);
        for (var step = 0; step < 200; step++)
        {
            writer.WriteSoon(Dragged(step));
        }
        // Reads here race with the background writes. A half-written file would be moved aside by
        // Read, and the folder listing at the end would show it.
        await Poll.Until(() => Task.FromResult(WindowFile.Read(path, null) == Dragged(199)), TimeSpan.FromSeconds(20), "The newest placement never reached the file.");
        // Nothing older lands after it, and no temporary file is left beside it.
        writer.WriteNow(Dragged(199));
        Assert.Equal(Dragged(199), WindowFile.Read(path, null));
        Assert.Equal(["window.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void The_write_at_exit_is_on_disk_when_it_returns_even_behind_background_writes()
    {
        using var folder = new TempFolder();
        var path = folder.File("window.json");
        var writer = new WindowFileWriter(path, new StringWriter());
        for (var step = 0; step < 50; step++)
        {
            writer.WriteSoon(new WindowPlacement(step, 0, 800, 450, false, false));
        }
        var last = new WindowPlacement(10, 20, 1200, 675, Maximised: true, FullScreen: false);
        writer.WriteNow(last);
        Assert.Equal(last, WindowFile.Read(path, null));
        Assert.Equal(["window.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_said_once_and_never_thrown()
    {
        using var folder = new TempFolder();
        // The folder "gone" is never created, so every write to this path fails.
        var path = Path.Combine(folder.Path, "gone", "window.json");
        var errors = new StringWriter();
        var writer = new WindowFileWriter(path, errors);
        writer.WriteSoon(new WindowPlacement(0, 0, 800, 450, false, false));
        writer.WriteNow(new WindowPlacement(5, 5, 800, 450, false, false));
        writer.WriteSoon(new WindowPlacement(9, 9, 800, 450, false, false));
        writer.WriteNow(new WindowPlacement(7, 7, 800, 450, false, false));
        Assert.True(writer.Broken);
        // Four failed writes, both background and immediate, must leave a single line between
        // them; dropping empty entries discards the piece after the final newline.
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"could not be saved in {path}", errors.ToString(), StringComparison.Ordinal);
        // The writer must not create the missing folder to make its write succeed.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
    }
}
