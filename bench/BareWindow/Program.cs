using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

// The yardstick for the game's frame cost: a plain raylib window (540 x 960 unless --size says otherwise) that draws
// 40 lines of text a frame, paced by sleeping like the game's loop. Prints how many frames it drew on exit.
var width = 540;
var height = 960;
const int Lines = 40;
const int FontSize = 18;

int? frames = null;
var fps = 60.0;
double? seconds = null;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n > 0:
            frames = n;
            i++;
            break;
        case "--fps" when double.TryParse(value, CultureInfo.InvariantCulture, out var f) && f > 0:
            fps = f;
            i++;
            break;
        case "--size" when value?.Split('x') is [var w, var h] && int.TryParse(w, CultureInfo.InvariantCulture, out var sw) && int.TryParse(h, CultureInfo.InvariantCulture, out var sh) && sw > 0 && sh > 0:
            (width, height) = (sw, sh);
            i++;
            break;
        case "--seconds" when double.TryParse(value, CultureInfo.InvariantCulture, out var s) && s > 0:
            seconds = s;
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: BareWindow [--frames N] [--fps N] [--seconds S] [--size WxH]");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare: the window could not be opened; is a display available (DISPLAY)?");
    return 1;
}
Raylib.SetTargetFPS(0);

var codepoints = Enumerable.Range(32, 95).ToArray();
var fontBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "NotoSans-Regular.ttf"));
var font = Raylib.LoadFontFromMemory(".ttf", fontBytes, FontSize, codepoints, codepoints.Length);
var text = new string[Lines];
for (var i = 0; i < Lines; i++)
{
    text[i] = string.Create(CultureInfo.InvariantCulture, $"Line {i + 1,2}: the quick brown fox jumps over 0.00012345");
}
var background = new Color(24, 26, 33, 255);
var ink = new Color(230, 232, 240, 255);

// SIGTERM ends the loop like a window close, so the frame count is still printed.
var closing = false;
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    Volatile.Write(ref closing, true);
});

var clock = Stopwatch.StartNew();
long drawn = 0;
var period = 1 / fps;
var next = 0.0;
while (!Volatile.Read(ref closing) && !Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    for (var i = 0; i < Lines; i++)
    {
        Raylib.DrawTextEx(font, text[i], new System.Numerics.Vector2(16, 12 + i * 23.5f), FontSize, 0, ink);
    }
    Raylib.EndDrawing();
    drawn++;
    if (drawn >= frames || clock.Elapsed.TotalSeconds >= seconds)
    {
        break;
    }
    // A late frame moves the grid rather than bunching frames to catch up, as the game's pacer does.
    next = Math.Max(next + period, clock.Elapsed.TotalSeconds);
    var left = next - clock.Elapsed.TotalSeconds;
    if (left > 0)
    {
        Thread.Sleep(TimeSpan.FromSeconds(left));
    }
}
Raylib.UnloadFont(font);
Raylib.CloseWindow();
Console.Error.WriteLine($"bare: {drawn} frames drawn");
return 0;
