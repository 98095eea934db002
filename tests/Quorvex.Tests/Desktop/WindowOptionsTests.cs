/*
 * Checks two text parsers that help decide the window's size: WindowOptions.TakeSize, which takes
 * a size out of the command line, and X11Display.ScaleOf, which turns X resource text into a
 * drawing scale. Neither test opens a window, so they run as plain facts and theories.
 */
using Quorvex.Desktop.Platform;
using Quorvex.Hosting;

namespace Quorvex.Tests.Desktop;

public sealed class WindowOptionsTests
{
    [Fact]
    public void The_window_size_is_taken_off_the_arguments_and_the_rest_kept()
    {
        // The pair stands mid-list, to show that flag and value both go and the others keep their
        // order.
        string[] args = ["--data-dir", "/tmp/x", "--window-size", "540x960", "--frames", "3"];
        Assert.Equal(((int?)540, (int?)960), WindowOptions.TakeSize(ref args));
        Assert.Equal(["--data-dir", "/tmp/x", "--frames", "3"], args);

        string[] none = ["--frames", "3"];
        // Without it the window fits the screen.
        Assert.Equal(((int?)null, (int?)null), WindowOptions.TakeSize(ref none));
        Assert.Equal(["--frames", "3"], none);
    }

    [Theory]
    [InlineData("540")]
    [InlineData("0x960")]
    [InlineData("-540x960")]
    [InlineData("540x960x2")]
    [InlineData("540 x 960")]
    [InlineData(null)]
    public void A_size_that_is_not_two_whole_numbers_is_refused(string? size)
    {
        // A null size means the flag comes last with no value after it.
        var args = size is null ? new[] { "--window-size" } : ["--window-size", size];
        Assert.Throws<SettingsException>(() => WindowOptions.TakeSize(ref args));
    }

    [Theory]
    [InlineData("Xft.dpi:\t192\n", 2f)]
    [InlineData("Xcursor.size:\t24\nXft.dpi: 144\nXft.antialias:\t1\n", 1.5f)]
    [InlineData("Xft.dpi:\t96", 1f)]
    [InlineData("Xft.dpi: 120.5", 120.5f / 96)]
    [InlineData("Xft.dpiX: 192", 1f)]
    [InlineData("Xft.dpi: lots", 1f)]
    [InlineData("Xft.dpi: 0", 1f)]
    [InlineData("", 1f)]
    [InlineData(null, 1f)]
    public void The_desktop_scale_is_read_from_Xft_dpi_in_the_resource_database(string? resources, float scale)
    {
        // The scale is dpi / 96, so 144 gives 1.5.
        Assert.Equal(scale, X11Display.ScaleOf(resources), 4);
    }
}
