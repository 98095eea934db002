using Quorvex.Desktop;
using Quorvex.Tests.Support;
using Raylib_cs;

namespace Quorvex.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class WindowBehaviourTests
{
    [WindowFact]
    public async Task A_resized_window_keeps_the_screen_whole_and_goes_idle_until_the_next_input()
    {
        await using var server = await MakerServer.Start();
        using var data = new TempFolder();
        await using var window = await WindowHost.Open(data.Path, server.Settings, nameof(A_resized_window_keeps_the_screen_whole_and_goes_idle_until_the_next_input));

        await window.Step("wide-window", async () =>
        {
            await window.OnWindowThread(() =>
            {
                Raylib.SetWindowSize(900, 500);
                return 0;
            });
            await window.Until(_ => window.Viewport == Viewport.Fit(900, 500));
            Assert.Equal((500f / 960, 309f), (window.Viewport.Scale, window.Viewport.OffsetX));
        });

        await window.Step("clicks-land-through-the-bars", async () =>
        {
            await window.Click(s => s.AcceptRules);
            await window.Click(s => s.Nav[(int)Area.Withdraw]);
            await window.Click(s => s.AmountField.Bounds);
            await window.Type("12345");
            Assert.Equal((Area.Withdraw, "12345"), await window.Read(g => (g.Scene.Area, g.Main.amount.Text)));
        });

        await window.Step("caret-placed-by-click", async () =>
        {
            await window.Click(s => s.AmountField.Bounds, dx: GameScene.Margin - 10);
            Assert.Equal(0, await window.Read(g => g.Scene.AmountField.Editor.Caret));
        });

        // Three quiet seconds bring the idle rate; the first key ends it.
        await Task.Delay(TimeSpan.FromSeconds(3.6));
        Assert.True(window.Idle);
        await window.Key(UiKey.End);
        Assert.False(window.Idle);
        Assert.Equal(5, await window.Read(g => g.Scene.AmountField.Editor.Caret));
    }
}
