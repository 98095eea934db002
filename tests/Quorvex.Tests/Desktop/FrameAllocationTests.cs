using Quorvex.Desktop.Render;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Desktop;

/// <summary>A steady frame allocates nothing: the loop, the game's step, the scene's layout with the real fonts' metrics and its revision.</summary>
public sealed class FrameAllocationTests
{
    /// <param name="paged">The window's own fonts, read a page at a time without atlases; otherwise the font files read whole.</param>
    /// <param name="rulesRead">Whether the rules are accepted (an empty board) or their box is up.</param>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SteadyFramesOnAStillScreenAllocateNothing(bool paged, bool rulesRead)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("IsRules", rulesRead ? 1 : 0);
        using var fonts = new FontSet(SceneFonts.Folder, drawing: false);
        var game = new SceneDriver(prefs, metrics: paged ? fonts : SceneFonts.Real()).Answered().Frames(60);

        Assert.Equal(0, SteadyAllocation.Fewest(() => game.Frames(300)));
    }
}
