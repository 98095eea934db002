/*
 * Runs the real game window on an X display and compares what the X server, the window and the
 * placement file say about its place, size and full-screen state, then checks the pixels it draws
 * at a doubled desktop scale. Each test starts canned services and a temporary folder, opens a
 * WindowHost on them and disposes it before what it depends on. Window state is asked on the
 * window's own thread, while WindowRect asks the X server through xdotool. Moves and resizes take
 * effect some time after they are requested, so the tests poll with Until.
 */
using System.Diagnostics;
using System.Globalization;
using app;
using Quorvex.Desktop.Platform;
using Quorvex.Desktop.Scene;
using Quorvex.Desktop.View;
using Quorvex.Scenes;
using Quorvex.Storage;
using Raylib_cs;

namespace Quorvex.Tests.Desktop;

/// <summary>The window as a desktop citizen: full screen by real keys, a remembered place, and sharp drawing at a 200% desktop.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlaceTests
{
    /// <summary>The test display's one monitor (see <see cref="DisplayFixture"/>).</summary>
    private const int ScreenWidth = 1366;
    /// <summary>
    /// Both sizes must match the test display, because the full-screen rectangles and the centred
    /// place are worked out from them.
    /// </summary>
    private const int ScreenHeight = 768;

    [WindowFact]
    public async Task F11_and_Alt_Enter_toggle_full_screen_and_come_back_to_the_same_size_and_place()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var file = data.File("window.json");
        // Written before the window opens, so it starts from a known place. The last flag is full
        // screen, and the final assertion expects it to be the only value that changed.
        WindowFile.Write(file, new WindowPlacement(150, 90, 800, 450, false, false));
        var window = await WindowHost.Open(data.Path, server.Settings, nameof(F11_and_Alt_Enter_toggle_full_screen_and_come_back_to_the_same_size_and_place), new WindowOptions { PlacementFile = file });
        await using (window)
        {
            // Wait for the layout to settle at 800 x 450 before taking the rectangle that later
            // steps must come back to.
            await window.Until(_ => window.Viewport == Viewport.Fit(800, 450));
            var windowed = await WindowRect(window);
            Assert.Equal((150, 90, 800, 450), windowed);

            foreach (var (name, keys) in new[] { ("F11", "F11"), ("Alt-Enter", "alt+Return") })
            {
                await window.Step($"full-screen-by-{name}", async () =>
                {
                    // XKey holds the keys down until this condition is true, so it both proves the
                    // switch and decides when the keys are released.
                    await window.XKey(keys, _ => window.Viewport == Viewport.Fit(ScreenWidth, ScreenHeight));
                    Assert.Equal((0, 0, ScreenWidth, ScreenHeight), await WindowRect(window));
                    // The screen keeps its rules at the monitor's size: wider than 7:6, so landscape.
                    Assert.True(window.Viewport.Arrangement.IsLandscape);
                    Assert.True(await window.OnWindowThread(() => window.Window.FullScreen && Raylib.IsWindowState(ConfigFlags.UndecoratedWindow)));
                });
                // Escape is tried in the first round only, while the window is full screen.
                // WindowTests shows that a second Escape ends the game, so repeating it here could
                // close the window.
                if (name == "F11")
                {
                    await window.Step("escape-is-still-the-back-key", async () =>
                    {
                        await window.Key(UiKey.Escape);
                        await window.Until(g => g.Scene.QuitHintShown);
                        Assert.True(await window.OnWindowThread(() => window.Window.FullScreen));
                    });
                }
                await window.Step($"back-by-{name}", async () =>
                {
                    await window.XKey(keys, _ => window.Viewport == Viewport.Fit(800, 450));
                    // The place may be restored later than the size, so it is polled. The
                    // condition runs on the window's thread and blocks it while xdotool works.
                    // That can finish because WindowRect only asks the X server; if it called
                    // OnWindowThread or Read it would wait for the thread it is blocking.
                    await window.Until(_ => WindowRect(window).Result == windowed);
                    Assert.False(await window.OnWindowThread(() => window.Window.FullScreen || Raylib.IsWindowState(ConfigFlags.UndecoratedWindow)));
                });
            }
            // Alt+Enter is the window's alone: it did not also press the rules' main button.
            Assert.False(await window.Read(g => g.Engine.Prefs.GetInt(SavedKeys.IsRules) == 1));
            // Go back to full screen just before the window is disposed, so the file read after
            // this block shows what closing from full screen leaves behind.
            await window.XKey("F11", _ => window.Viewport == Viewport.Fit(ScreenWidth, ScreenHeight));
        }
        // Left in full screen: the file says so, with the window's own place and size to come back to.
        Assert.Equal(new WindowPlacement(150, 90, 800, 450, false, true), WindowFile.Read(file, null));
    }

    /// <summary>
    /// Each row holds a label, the saved placement, the width and height asked for (0 for none) and
    /// the placement expected. A window saved at 3000, 1900 is off the 1366 x 768 screen, so it is
    /// centred: (1366 - 900) / 2 = 233 and (768 - 500) / 2 = 134. One larger than the screen is cut
    /// to it and put at 0, 0. A size asked for keeps the saved place but drops full screen.
    /// </summary>
    public static TheoryData<string, WindowPlacement, int, int, WindowPlacement> Saved() => new()
    {
        { "as it was", new(100, 60, 900, 500, false, false), 0, 0, new(100, 60, 900, 500, false, false) },
        { "on a monitor that is gone", new(3000, 1900, 900, 500, false, false), 0, 0, new((ScreenWidth - 900) / 2, (ScreenHeight - 500) / 2, 900, 500, false, false) },
        { "larger than this screen", new(-50, 0, 2400, 1350, false, false), 0, 0, new(0, 0, ScreenWidth, ScreenHeight, false, false) },
        { "with --window-size, which wins", new(100, 60, 900, 500, false, true), 640, 360, new(100, 60, 640, 360, false, false) },
        { "full screen", new(200, 100, 700, 400, false, true), 0, 0, new(200, 100, 700, 400, false, true) },
    };

    [WindowTheory]
    [MemberData(nameof(Saved))]
    public async Task A_saved_window_opens_where_it_stood_on_a_monitor_that_exists(string why, WindowPlacement saved, int width, int height, WindowPlacement opened)
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var file = data.File("window.json");
        WindowFile.Write(file, saved);
        // A 0 from the row becomes null, which leaves the saved size in force.
        var options = new WindowOptions { PlacementFile = file, Width = width > 0 ? width : null, Height = height > 0 ? height : null };
        var window = await WindowHost.Open(data.Path, server.Settings, "saved-" + why.Replace(' ', '-'), options);
        await using (window)
        {
            // In full screen the rectangle on display is the monitor's, while Placement still
            // reports the windowed one. The last row is seen at 0, 0, 1366 x 768 but reports 200,
            // 100, 700 x 400.
            var (x, y, w, h) = opened.FullScreen ? (0, 0, ScreenWidth, ScreenHeight) : (opened.X, opened.Y, opened.Width, opened.Height);
            // Opened at that size, not resized to it after a frame drawn for another.
            Assert.Equal(Viewport.Fit(w, h), await window.OnWindowThread(() => window.FirstViewport));
            await window.Until(_ => window.Viewport == Viewport.Fit(w, h));
            await window.Until(_ => WindowRect(window).Result == (x, y, w, h));
            Assert.Equal(opened, await window.OnWindowThread(() => window.Window.Placement));
            await window.Step("opened", () => Task.CompletedTask);
            if (opened.FullScreen)
            {
                // Leaving full screen must bring back the remembered rectangle. OnWindowThread
                // takes a function with a result, so the lambda returns an unused 0.
                await window.OnWindowThread(() =>
                {
                    window.Window.ToggleFullScreen();
                    return 0;
                });
                await window.Until(_ => WindowRect(window).Result == (opened.X, opened.Y, opened.Width, opened.Height));
            }
            else
            {
                // Moved and resized by the player: written within a second or so, before the game ends.
                await window.OnWindowThread(() =>
                {
                    Raylib.SetWindowSize(720, 420);
                    Raylib.SetWindowPosition(40, 30);
                    return 0;
                });
                // Polled while the window is still open, so a placement written only at closing
                // would not pass.
                await window.Until(_ => WindowFile.Read(file, null) == new WindowPlacement(40, 30, 720, 420, false, false));
            }
        }
    }

    [WindowFact]
    public async Task At_Xft_dpi_192_text_is_drawn_at_twice_the_pixel_size_and_as_sharp_as_in_a_window_of_that_many_pixels()
    {
        await using var server = await CannedServices.Start();
        using var data = new TempFolder();
        var prefs = PreferenceStore.Open(data.File("prefs.json"));
        // Rules accepted, player registered and name stored, all saved before the host opens the
        // preferences, so both windows start past the rules and the sign-in.
        prefs.SetInt(SavedKeys.IsRules, 1);
        prefs.SetInt(SavedKeys.IsRegister, 1);
        prefs.SetString(SavedKeys.Name, "Ann Example");
        Assert.True(prefs.Save());
        // The resource database lives only while a client is connected; this connection holds it for the test.
        using var display = X11Display.Connect() ?? throw new InvalidOperationException("No X display.");
        // Kept word for word so that the finally block can put the display's resources back.
        var before = await Run("xrdb", "-query");
        byte[] doubled, native;
        Rect header;
        try
        {
            // A merge changes this one entry and leaves the rest of the database alone. 192 / 96
            // gives the scale of 2 expected below.
            await Run("xrdb", "-nocpp", "-merge", Resources(data, "Xft.dpi: 192\n"));
            var window = await WindowHost.Open(data.Path, server.Settings, "dpi-192", new WindowOptions { Width = 600, Height = 336 });
            await using (window)
            {
                Assert.Equal(2f, await window.OnWindowThread(() => window.Window.DesktopScale));
                // 600 x 336 desktop units are 1200 x 672 pixels, and the screen is laid out in all of them.
                Assert.Equal((1200, 672), await window.OnWindowThread(() => Quorvex.Desktop.Render.Framebuffer.Size));
                Assert.Equal(Viewport.Fit(1200, 672), window.Viewport);
                Assert.Equal(2 * Viewport.Fit(600, 336).Scale, window.Viewport.Scale, 4);
                // The second window waits for the price too, so both pictures are taken with the
                // services' data loaded.
                await window.Until(g => g.Main.Curs1.Text.StartsWith("Price $", StringComparison.Ordinal));
                var a = await window.Read(g => g.Scene.Arrangement);
                // The full-width strip above the panel, in logical units. It can be reused for the
                // second window because both have the viewport of 1200 x 672.
                header = new Rect(0, 0, a.Width, a.PanelBounds.Y);
                await window.Step("twice-as-sharp", () => Task.CompletedTask);
                // A real pointer lands where the control is drawn: window coordinates are the framebuffer's pixels.
                var id = await window.XWindow();
                var rail = await window.Read(g => g.Scene.Nav[(int)Area.Withdraw].Bounds);
                var (x, y) = ((int)window.Viewport.ToPixelX(rail.CenterX), (int)window.Viewport.ToPixelY(rail.CenterY));
                await WindowHost.Xdotool("mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
                // The hover proves that the pointer has arrived before the button goes down.
                await window.Until(g => g.Scene.Hover == Hover.Control);
                await WindowHost.Xdotool("mousedown", "1");
                // The button is released only after the game has shown the press, so the click
                // cannot fall between two polls.
                await window.Until(g => g.Scene.Nav[(int)Area.Withdraw].Pressed);
                await WindowHost.Xdotool("mouseup", "1");
                await window.Until(g => g.Scene.PanelArea == Area.Withdraw);
                // Take the pointer off the control and go back to the shop, because the second
                // window is captured without any pointer move or navigation.
                await WindowHost.Xdotool("mousemove", "--window", id, "0", "0");
                await window.Click(s => s.Nav[(int)Area.Shop]);
                // Drawn whole, straight into the window, not through the kept picture.
                await window.OnFrames(f => f.KeepsStill = false);
                // Both captures replace the saved name with this one, so the text compared is
                // drawn in the captured frame itself.
                doubled = await window.Capture(g => g.Main.Name1.Text = "Zeno Quist-Halvorsen", header);
            }
        }
        finally
        {
            // An empty query means there was no resource text to restore, so the database is
            // removed.
            if (before.Length == 0)
            {
                await Run("xrdb", "-remove");
            }
            else
            {
                // A load replaces the whole database; a merge would leave the 192 entry behind
                // where there was none before.
                await Run("xrdb", "-nocpp", "-load", Resources(data, before));
            }
        }
        // The same screen in a window of 1200 x 672 plain pixels on a 100% desktop: pixel for pixel the same picture,
        // so nothing was drawn small and stretched.
        var plain = await WindowHost.Open(data.Path, server.Settings, "dpi-96", new WindowOptions { Width = 1200, Height = 672 });
        await using (plain)
        {
            // This also shows that the resources were restored, since the scale is back to 1.
            Assert.Equal(1f, await plain.OnWindowThread(() => plain.Window.DesktopScale));
            Assert.Equal(Viewport.Fit(1200, 672), plain.Viewport);
            await plain.Until(g => g.Main.Curs1.Text.StartsWith("Price $", StringComparison.Ordinal));
            await plain.OnFrames(f => f.KeepsStill = false);
            native = await plain.Capture(g => g.Main.Name1.Text = "Zeno Quist-Halvorsen", header);
        }
        // Lengths come first: the message of the next assertion is built even when it passes, and
        // Differing slices the second array by the length of the first.
        Assert.Equal(native.Length, doubled.Length);
        Assert.True(native.AsSpan().SequenceEqual(doubled), $"{Differing(native, doubled)} of {native.Length / 4} pixels differ");
    }

    /// <summary>
    /// Counts pixels, not bytes: a pixel with three differing channels counts once. The second
    /// array must be at least as long as the first.
    /// </summary>
    private static int Differing(byte[] a, byte[] b) =>
        Enumerable.Range(0, a.Length / 4).Count(i => !a.AsSpan(i * 4, 4).SequenceEqual(b.AsSpan(i * 4, 4)));

    /// <summary>The window's place and size in window coordinates, as the X server has them.</summary>
    private static async Task<(int X, int Y, int Width, int Height)> WindowRect(WindowHost window)
    {
        var shell = await WindowHost.Xdotool("getwindowgeometry", "--shell", await window.XWindow());
        // Takes the value after the equals sign, so WIDTH=800 gives 800. Matching the sign too
        // keeps the name exact, and Single throws if the field is missing or repeated.
        int Field(string name) => int.Parse(shell.Split('\n').Single(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        return (Field("X"), Field("Y"), Field("WIDTH"), Field("HEIGHT"));
    }

    private static string Resources(TempFolder data, string text)
    {
        // A new name for each call keeps the override and the restored text in separate files.
        var path = data.File($"resources-{Guid.NewGuid():N}");
        File.WriteAllText(path, text);
        return path;
    }

    private static async Task<string> Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started.");
        // Both pipes are read while the program runs, because one that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        // The output is returned untrimmed, since the resource text is loaded back as it was.
        return process.ExitCode == 0 ? await output : throw new InvalidOperationException($"{program}: {await errors}");
    }
}
