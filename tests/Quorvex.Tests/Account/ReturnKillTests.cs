using System.Diagnostics;
using System.Globalization;
using app;
using Quorvex.Contract;
using Quorvex.Storage;

namespace Quorvex.Tests.Account;

/// <summary>A game killed with SIGKILL at each save on the way from a withdrawal to its rejected amount back: the amount comes back exactly once.</summary>
public sealed class ReturnKillTests
{
    private static readonly long Start = Trx.Units(500);

    [Fact]
    public async Task Killed_at_any_save_the_rejected_amount_comes_back_once_after_the_restart_and_never_again()
    {
        await using var server = await StatusServer.Start();
        server.NewState = WithdrawalStatus.Rejected;

        // A run to the end says how many saves the road takes; then one run is killed at each of them.
        using (var whole = new TempFolder())
        {
            Seed(whole);
            var done = await RunChild(whole.Path, server.BaseAddress, 0, "done ");
            var saves = int.Parse(done["done ".Length..], CultureInfo.InvariantCulture);
            Assert.True(saves >= 3, $"only {saves} saves");
            Assert.Equal(Start, PreferenceStore.Open(whole.File("prefs.json")).GetWhole(SavedKeys.Balance));

            for (var kill = 1; kill <= saves; kill++)
            {
                using var folder = new TempFolder();
                Seed(folder);
                await RunChild(folder.Path, server.BaseAddress, kill, $"save {kill}");

                // What the kill left: the deduction and its post together, or neither; then a restart settles it.
                var left = PreferenceStore.Open(folder.File("prefs.json"), new StringWriter());
                var posts = left.Posts.Count;
                Assert.Equal(Start - Trx.Units(150) * left.Posts.Count(p => !p.Returned), left.GetWhole(SavedKeys.Balance));
                for (var restart = 0; restart < 2; restart++)
                {
                    var clock = new FixedTime(ReturnChild.Start.AddHours(restart + 1));
                    var game = new TestGame(PreferenceStore.Open(folder.File("prefs.json"), new StringWriter(), clock), server.Settings, time: clock).Start().UntilRequestsEnd();
                    for (var round = 0; round < 5 && game.Prefs.Posts.Any(p => !p.Returned); round++)
                    {
                        clock.Advance(TimeSpan.FromMinutes(1));
                        game.Frames(1, 3 * 60).UntilRequestsEnd();
                    }
                    game.Engine.Shutdown();
                    var after = PreferenceStore.Open(folder.File("prefs.json"), new StringWriter());
                    Assert.True(Start == after.GetWhole(SavedKeys.Balance), $"kill at save {kill}, restart {restart}: {after.GetWhole(SavedKeys.Balance)} units");
                    Assert.Equal(posts, after.Posts.Count);
                    Assert.All(after.Posts, p => Assert.Equal((StoredPost.Rejected, true), (p.State, p.Returned)));
                }
                Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.broken-*"));
            }
        }
    }

    private static void Seed(TempFolder folder)
    {
        var prefs = PreferenceStore.Open(folder.File("prefs.json"));
        prefs.SetInt(SavedKeys.IsRegister, 1);
        prefs.SetInt(SavedKeys.IsRules, 1);
        prefs.SetString(SavedKeys.Email, TestGame.PlayerEmail);
        prefs.SetString(SavedKeys.Wallet, TestGame.PlayerWallet);
        prefs.SetWhole(SavedKeys.Balance, Start);
        prefs.Save();
    }

    /// <summary>Runs the child until it says <paramref name="until"/> (a line starting with it), then kills it; returns that line.</summary>
    private static async Task<string> RunChild(string folder, Uri server, int killAt, string until)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { typeof(WithdrawalChild).Assembly.Location, ReturnChild.Mode, folder, server.AbsoluteUri, killAt.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        using var child = Process.Start(start)!;
        try
        {
            var said = await Task.Run(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) is not null && !line.StartsWith(until, StringComparison.Ordinal))
                {
                }
                return line;
            }).WaitAsync(TimeSpan.FromSeconds(60));
            if (said is null)
            {
                Assert.Fail($"the child ended without saying \"{until}\": {await child.StandardError.ReadToEndAsync()}");
            }
            return said;
        }
        finally
        {
            // Process.Kill is SIGKILL on Unix: no handler, no flush, no save on the way out.
            child.Kill();
            await child.WaitForExitAsync();
        }
    }
}
