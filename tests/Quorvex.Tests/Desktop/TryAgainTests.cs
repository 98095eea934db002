/*
 * Drives the scene against a local server whose two text routes fail until a flag is switched, and
 * follows the error state from the first failed fetch through a press of Try again to its end.
 * Answered has to run before the texts are checked, since it lets the pending requests finish. The
 * server's list of requested targets shows how many fetches each press caused.
 */
using Quorvex.Desktop.View;
using Microsoft.AspNetCore.Http;
using Quorvex.Desktop.Scene;
using Quorvex.Storage;
using Quorvex.Tests.Remote;

namespace Quorvex.Tests.Desktop;

/// <summary>A text that could not be had: its box keeps the error under a line saying so, and Try again fetches both texts.</summary>
public sealed class TryAgainTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Try_again_under_either_text_fetches_both_and_the_line_and_control_go_once_they_came(int which)
    {
        var up = false;
        // The handler reads the flag on each request, not when the server starts, so setting it
        // later changes the next answers.
        RequestDelegate text(string body) => context => up ? RemoteServer.Text(body)(context) : RemoteServer.Status(StatusCodes.Status503ServiceUnavailable)(context);
        await using var maker = await RemoteServer.Start(new Dictionary<string, RequestDelegate>
        {
            [RemoteServer.Rules] = text("The rules."),
            [RemoteServer.WdInfo] = text("The information."),
        });
        var prefs = PreferenceStore.InMemory();
        var game = new SceneDriver(prefs, TestGame.Unreachable with { MakerServer = maker.BaseAddress }).Answered();
        var scene = game.Scene;
        var main = scene.Main;

        // Open the withdrawal area under the rules box for the second case: the rules box covers it until accepted.
        if (which == 1)
        {
            game.Click(scene.AcceptRules).Click(scene.Nav[(int)Area.Withdraw]);
        }
        var tryAgain = which == 0 ? scene.RulesTryAgain : scene.InfoTryAgain;
        // Both texts failed, whichever control this case presses.
        Assert.Equal("HTTP/1.1 503 Service Unavailable", main.readfirst.Text);
        Assert.Equal("HTTP/1.1 503 Service Unavailable", main.WDinfo.Text);
        Assert.True(tryAgain.Shown);
        Assert.Equal("The maker's server could not be reached.", app.Scripting.ServerUnreachable);
        // While the error line and control are shown, the text scrolls in a different rectangle;
        // the checks at the end expect the usual one back.
        Assert.Equal(Arrangement.Portrait.RulesErrorBounds, scene.RulesScroll.Bounds);
        Assert.Equal(Arrangement.Portrait.InfoErrorBounds, scene.InfoScroll.Bounds);

        up = true;
        game.Click(tryAgain);
        // The control goes at the press itself, before any answer is in.
        Assert.False(tryAgain.Shown);
        game.Answered();

        Assert.Equal("The rules.", main.readfirst.Text);
        Assert.Equal("The information.", main.WDinfo.Text);
        Assert.False(main.rulesUnreachable.Visible);
        Assert.False(main.wdInfoUnreachable.Visible);
        Assert.Equal(Arrangement.Portrait.RulesTextBounds, scene.RulesScroll.Bounds);
        Assert.Equal(Arrangement.Portrait.InfoTextBounds, scene.InfoScroll.Bounds);
        // Two requests at the start and two for the single press; fetching just the text under the
        // pressed control would make three.
        Assert.Equal(4, maker.Targets.Count);
    }

    [Fact]
    public async Task A_press_while_the_texts_are_on_their_way_asks_for_nothing_more()
    {
        // With no routes given, the texts cannot be had, so the control is on screen from the
        // first answers on.
        await using var maker = await RemoteServer.Start(new Dictionary<string, RequestDelegate>());
        var game = new SceneDriver(PreferenceStore.InMemory(), TestGame.Unreachable with { MakerServer = maker.BaseAddress }).Answered();
        Assert.True(game.Scene.RulesTryAgain.Shown);

        // The handler is called directly because the first press hides the control. No Answered
        // runs in between, so the second call meets requests still pending and must add none: 2 +
        // 2 targets, not 6.
        game.Scene.Main.ServerTexts_TryAgain();
        game.Scene.Main.ServerTexts_TryAgain();
        game.Answered();

        Assert.Equal(4, maker.Targets.Count);
        // The retry failed too, so the control has to come back.
        Assert.True(game.Scene.RulesTryAgain.Shown);
    }
}
