/*
 * Checks how TakeSize takes the window size and its flag out of an argument array passed by
 * reference, leaving the other arguments in order, and which sizes it refuses with a
 * SettingsException.
 */
using Quorvex.Desktop.Platform;
using Quorvex.Hosting;

namespace Quorvex.Tests.Desktop;

public sealed class WindowOptionsTests
{
    [Fact]
    public void The_window_size_is_taken_off_the_arguments_and_the_rest_kept()
    {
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
        // A null size makes the flag the last argument with nothing after it, which must be
        // refused like a malformed value.
        var args = size is null ? new[] { "--window-size" } : ["--window-size", size];
        Assert.Throws<SettingsException>(() => WindowOptions.TakeSize(ref args));
    }
}
