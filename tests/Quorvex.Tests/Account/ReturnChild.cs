using System.Globalization;
using Quorvex.Storage;

namespace Quorvex.Tests.Account;

/// <summary>
/// Started with "--return-until-killed DIR SERVER N": a game on the save in DIR that withdraws 150 TRX, posts it to
/// SERVER and asks there until it has heard the request was rejected and taken its amount back. At its N-th save it
/// says "save N" between writing the file and putting it in place, and waits there to be killed; with N = 0 it runs
/// to the end and says "done" and how many saves it made.
/// </summary>
public static class ReturnChild
{
    public const string Mode = "--return-until-killed";

    public static readonly DateTimeOffset Start = new(2024, 2, 5, 15, 7, 0, TimeSpan.Zero);

    public static int Run(string[] args)
    {
        if (args is not [var folder, var server, var killAt])
        {
            return 2;
        }
        var stopAt = int.Parse(killAt, CultureInfo.InvariantCulture);
        using var data = DataFolder.Open(folder);
        var clock = new FixedTime(Start);
        var prefs = PreferenceStore.Open(data.PreferencesFile, Console.Error, clock);
        var saves = 0;
        prefs.BeforeReplace = () =>
        {
            if (++saves == stopAt)
            {
                Console.WriteLine($"save {saves}");
                // Held here, the file written beside the save but not in its place, until the test kills the process.
                new ManualResetEventSlim().Wait();
            }
        };
        var uri = new Uri(server);
        var game = new TestGame(prefs, TestGame.Unreachable with { MakerServer = uri, MailRelay = uri }, time: clock).Start();
        game.Withdraw("150").UntilRequestsEnd();
        while (!prefs.Posts.All(p => p.Returned))
        {
            clock.Advance(TimeSpan.FromMinutes(1));
            game.Frames(1, 3 * 60).UntilRequestsEnd();
        }
        // As the game ends: the save still writing in the background lands before the count is told.
        game.Engine.Shutdown();
        Console.WriteLine($"done {saves}");
        return 0;
    }
}
