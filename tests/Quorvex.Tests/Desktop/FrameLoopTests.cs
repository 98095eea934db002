/*
 * Drives the frame loop on a manual clock, so that waiting moves the clock and takes no real time.
 * Most tests start from RulesAccepted, which leaves the loop just before a frame, then alternate
 * Frame and WaitForNextFrame through RunUntil or FrameTimes until the loop rests. They then
 * schedule input, a routine's wait or an answer at an exact clock time, and check when the next
 * frame began or how many pictures the renderer drew. Frame and wait must keep alternating: the
 * wait decides the time at which the next frame begins.
 */
using Microsoft.AspNetCore.Http;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Loop;
using Quorvex.Storage;
using Quorvex.Tests.Remote;

namespace Quorvex.Tests.Desktop;

/// <summary>The window's own loop, run headless on a manual clock: pacing, waking on input, quitting, the picture's revision.</summary>
public sealed class FrameLoopTests
{
    /// <summary>
    /// The preference is stored before the driver is built, so the scene starts with its rules
    /// accepted and no box over the controls.
    /// </summary>
    private static SceneDriver RulesAccepted()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("IsRules", 1);
        return Begun(new SceneDriver(prefs));
    }

    /// <summary>The first frame, which starts the texts' and the price's requests, and their answers landed.</summary>
    private static SceneDriver Begun(SceneDriver game)
    {
        // The order matters: the frame sends the requests, their answers must land before the
        // wait, and the wait leaves the clock at the next frame's start, so a caller goes on with
        // Frame.
        game.Loop.Frame();
        game.RequestsLanded();
        game.Loop.WaitForNextFrame();
        return game;
    }

    /// <summary>Runs frames with the loop's own waits in between until the clock reaches <paramref name="until"/>.</summary>
    private static void RunUntil(SceneDriver game, double until)
    {
        // The last wait may pass the limit, and the frame it leads to has not run: at rest, a
        // limit of 4 returns with the clock at 4.001 and that frame still to come.
        while (game.Clock.Now < until)
        {
            game.Loop.Frame();
            game.Loop.WaitForNextFrame();
        }
    }

    /// <summary>Runs frames as <see cref="RunUntil"/> does and gives the clock time at which each began.</summary>
    private static List<double> FrameTimes(SceneDriver game, double until)
    {
        var times = new List<double>();
        while (game.Clock.Now < until)
        {
            game.Loop.Frame();
            times.Add(game.Loop.LastFrameAt);
            game.Loop.WaitForNextFrame();
        }
        return times;
    }

    [Fact]
    public void At_rest_the_loop_sleeps_from_tick_to_tick_and_the_first_input_is_handled_in_the_very_next_frame()
    {
        var game = RulesAccepted();
        RunUntil(game, 4);
        Assert.True(game.Loop.Idle);
        // The 2-second tick is due at 4, 6, 8 and 10: a frame runs just after each, and none in between.
        var times = FrameTimes(game, 12);
        Assert.Equal([4.001, 6.001, 8.001, 10.001], times.Select(t => Math.Round(t, 6)));
        // Waits holds the time each wait aimed for. The frame at 10.001 aims for the tick at 12
        // plus the same millisecond, and that wait ends FrameTimes.
        Assert.Equal(12.001, game.Clock.Waits[^1], 6);

        game.Loop.Frame();
        var pressAt = game.Clock.Now + 0.03;
        game.Devices.At(pressAt, f => f.Press(new KeyPress(UiKey.Escape, false, false)));
        game.Loop.WaitForNextFrame();
        // Input cuts the sleep short: the clock stops at 12.031 although the wait had aimed for
        // 14.001, as the next check shows.
        Assert.Equal(pressAt, game.Clock.Now);
        Assert.Equal(14.001, game.Clock.Waits[^1], 6);
        game.Loop.Frame();
        Assert.Equal(pressAt, game.Loop.LastFrameAt);
        Assert.Equal(1, game.Scene.Main.clicks);
        Assert.False(game.Loop.Idle);
        game.Loop.WaitForNextFrame();
        // The press made the loop active, so the next wait is one 60th of a second, not the rest
        // of the 2-second tick.
        Assert.Equal(pressAt + 1.0 / 60, game.Clock.Now, 6);
    }

    [Fact]
    public void While_active_input_waits_for_the_next_60th_and_at_rest_a_routine_s_wait_gets_its_frame_on_time()
    {
        var game = RulesAccepted();
        RunUntil(game, 1);
        game.Loop.Frame();
        var frameAt = game.Clock.Now;
        // Four milliseconds after an active frame the press is already pending, yet the frame
        // keeps its pace and reads it about 16.7 ms after the last one.
        game.Devices.At(frameAt + 0.004, f => f.Press(new KeyPress(UiKey.Escape, false, false)));
        game.Loop.WaitForNextFrame();
        Assert.Equal(frameAt + 1.0 / 60, game.Clock.Now, 6);
        game.Loop.Frame();
        Assert.Equal(1, game.Scene.Main.clicks);

        // A routine's timed wait falls due between two ticks: the rest ends for it, on time, and for nothing else.
        RunUntil(game, 6);
        game.Loop.Frame();
        Assert.True(game.Loop.Idle);
        double? steppedAt = null;
        IEnumerable<Quorvex.Timing.Wait> Notice()
        {
            yield return Quorvex.Timing.Wait.ForSeconds(1.2);
            steppedAt = game.Game.Engine.Clock.Now;
        }
        game.Game.Engine.Scheduler.Start(Notice());
        game.Loop.WaitForNextFrame();
        var times = FrameTimes(game, 9);
        // The routine starts at 6.001 and waits 1.2, so it is due at 7.201; the loop wakes a
        // millisecond later, at 7.202, and then for the tick at 8.
        Assert.Equal([7.202, 8.001], times.Select(t => Math.Round(t, 6)));
        Assert.Equal(7.202, steppedAt!.Value, 6);
    }

    [Fact]
    public async Task At_rest_an_http_answer_landing_wakes_the_loop_for_the_next_frame_and_nothing_runs_before_it()
    {
        // Continuations run asynchronously so that SetResult returns at once and does not run the
        // server's handler on the test's own thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = await RemoteServer.Start(new Dictionary<string, RequestDelegate>
        {
            [RemoteServer.Price] = async context =>
            {
                await gate.Task;
                await RemoteServer.Text("""{"tron":{"usd":0.2871}}""")(context);
            },
            [RemoteServer.Rules] = RemoteServer.Text("Rules."),
            [RemoteServer.WdInfo] = RemoteServer.Text("Info."),
        });
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("IsRules", 1);
        var game = new SceneDriver(prefs, server.Settings);
        var main = game.Scene.Main;
        // The texts' answers are taken while the loop is active, so only the price is in flight at rest.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // Real answers take real time, which the manual clock does not measure; hence the short
        // sleeps and a deadline in wall time.
        while (main.readfirst.Text != "Rules." || main.WDinfo.Text != "Info.")
        {
            Assert.True(DateTime.UtcNow < deadline, "the texts never came");
            Thread.Sleep(5);
            game.Frame();
        }
        RunUntil(game, 4);
        Assert.True(game.Loop.Idle);

        // The answer lands at 5.3 on the loop's clock, between the ticks at 4 and 6.
        game.Clock.At(5.3, () =>
        {
            gate.SetResult();
            // The manual clock stands at 5.3 while this spins, so however long the server takes,
            // the answer counts as landed at 5.3.
            Assert.True(SpinWait.SpinUntil(game.Game.Engine.Scheduler.TaskCompleted, TimeSpan.FromSeconds(15)), "the price never came");
        });
        var times = FrameTimes(game, 5.31);
        // The limit of 5.31 keeps out a following frame: even one 60th after 5.3 is about 5.317.
        Assert.Equal([4.001, 5.3], times.Select(t => Math.Round(t, 6)));
        Assert.StartsWith("Price $ 0.2871 @", main.Curs1.Text);
    }

    [Fact]
    public void Two_escapes_end_the_run_and_the_frame_limit_ends_it_too()
    {
        var game = RulesAccepted();
        game.Devices.At(1, f => f.Press(new KeyPress(UiKey.Escape, false, false)));
        game.Devices.At(1.5, f => f.Press(new KeyPress(UiKey.Escape, false, false)));
        game.Loop.Run();
        Assert.True(game.Game.Engine.QuitRequested);
        // The first Escape only counts a click; the second ends the run in the frame that reads
        // it, at most one 60th after it arrived.
        Assert.InRange(game.Loop.LastFrameAt, 1.5, 1.5 + 1.0 / 60);

        var limited = new SceneDriver();
        var loop = new FrameLoop(limited.Game, limited.Devices, limited.Renderer, limited.Clock, new FramePacer()) { FrameLimit = 7 };
        loop.Run();
        Assert.Equal(7, loop.FramesDrawn);
    }

    [Fact]
    public void A_closed_window_or_a_resize_is_seen_by_the_loop()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("IsRules", 1);
        var game = new SceneDriver(prefs);
        game.Frame();
        game.Devices.Size = (900, 500);
        game.Frame();
        Assert.Equal(Viewport.Fit(900, 500), game.Scene.Viewport);
        game.Devices.CloseRequested = true;
        game.Loop.Run();
        // Still the two frames run by hand: a close request already set makes Run return without
        // drawing.
        Assert.Equal(2, game.Loop.FramesDrawn);
    }

    [Fact]
    public void The_revision_rises_with_what_the_player_sees_and_holds_on_a_still_frame()
    {
        var game = RulesAccepted().Frames(3);
        var scene = game.Scene;
        var revision = scene.Root.Revision;
        game.Frames(3);
        Assert.Equal(revision, scene.Root.Revision);

        long Bumped(Action<SceneDriver> change)
        {
            var before = scene.Root.Revision;
            change(game);
            return scene.Root.Revision - before;
        }

        // Each step prepares the next: Withdraw shows the amount field, the click focuses it, and
        // the typed digit gives Left a character to step over.
        Assert.True(Bumped(g => g.PointAt(scene.Nav[1].Bounds.CenterX, scene.Nav[1].Bounds.CenterY)) > 0);
        Assert.True(Bumped(g => g.Click(scene.Nav[(int)Area.Withdraw])) > 0);
        Assert.True(Bumped(g => g.Click(scene.AmountField.Bounds)) > 0);
        Assert.True(Bumped(g => g.Type("1")) > 0);
        Assert.True(Bumped(g => g.Key(UiKey.Left)) > 0);
        // Setting the size alone changes nothing; the revision rises only when the next frame
        // reads it and lays the scene out again.
        Assert.True(Bumped(g => g.Devices.Size = (700, 700)) == 0);
        Assert.True(Bumped(g => g.Frame()) > 0);
        Assert.Equal(0, Bumped(g => g.Frames(2)));
    }

    [Fact]
    public void At_rest_nothing_is_drawn_until_the_picture_changes()
    {
        var game = RulesAccepted();
        RunUntil(game, 4);
        var drawn = game.Renderer.Drawn;
        var resting = game.Renderer.DrawnResting;
        Assert.Equal(1, resting);
        var frames = game.Loop.Frames;
        RunUntil(game, 14);
        Assert.Equal(drawn, game.Renderer.Drawn);
        // The five frames are those at 4.001, 6.001, 8.001, 10.001 and 12.001; they ran, but the
        // unchanged picture was not drawn again.
        Assert.Equal(5, game.Loop.Frames - frames);

        // A pointer moved onto a control while resting changes the picture: one frame, drawn as at rest, and the loop is active again.
        var nav = game.Scene.Nav[(int)Area.Shop].Bounds;
        game.Devices.At(game.Clock.Now, f =>
        {
            f.MouseX = nav.CenterX;
            f.MouseY = nav.CenterY;
            f.MouseMoved = true;
        });
        game.Loop.Frame();
        Assert.Equal(drawn + 1, game.Renderer.Drawn);
        Assert.Equal(resting + 1, game.Renderer.DrawnResting);
        game.Loop.WaitForNextFrame();
        game.Loop.Frame();
        Assert.Equal(drawn + 2, game.Renderer.Drawn);

        RunUntil(game, 20);
        drawn = game.Renderer.Drawn;
        // An expose forces a drawing although the scene's revision has not changed.
        game.Devices.Exposed = true;
        game.Loop.Frame();
        Assert.Equal(drawn + 1, game.Renderer.Drawn);
    }

    [Fact]
    public void At_rest_a_mining_board_is_drawn_once_per_payout()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("IsRules", 1);
        prefs.SetFloat("zan1", app.MinerKinds.M7.SlotCode);
        prefs.SetWhole("m7", 1);
        var game = Begun(new SceneDriver(prefs));
        RunUntil(game, 6);
        var drawn = game.Renderer.Drawn;
        RunUntil(game, 16);
        // Ten seconds hold five 2-second ticks; the range allows one drawing more or less at the
        // ends.
        Assert.InRange(game.Renderer.Drawn - drawn, 4, 6);
    }
}
