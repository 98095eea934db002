using System.Diagnostics;
using app;
using Quorvex.Storage;
using Quorvex.Contract;

namespace Quorvex.Tests.Account;

/// <summary>A game killed with SIGKILL at random points of its withdrawals: the deduction and its post survive together or not at all.</summary>
public sealed class WithdrawalKillTests
{
    private const int Kills = 40;
    private static readonly long Start = Trx.Units(1_000_000);

    [Fact]
    public async Task After_every_kill_each_deduction_has_its_post_in_the_save_and_each_post_the_relay_heard_is_there()
    {
        await using var relay = await RecordingRelay.Start();
        // Refused posts stay in the outbox, so every post ever made can be counted after the kill.
        relay.Status = 503;
        var random = new Random(12);
        var withdrawals = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using var folder = new TempFolder();
            var prefs = PreferenceStore.Open(folder.File("prefs.json"));
            prefs.SetInt(SavedKeys.IsRegister, 1);
            prefs.SetString(SavedKeys.Email, TestGame.PlayerEmail);
            prefs.SetString(SavedKeys.Wallet, TestGame.PlayerWallet);
            prefs.SetWhole(SavedKeys.Balance, Start);
            prefs.Save();
            var heardBefore = relay.Posts.Count;

            await RunAndKill(folder.Path, relay.BaseAddress, TimeSpan.FromMilliseconds(random.Next(0, 120)));

            var after = PreferenceStore.Open(folder.File("prefs.json"), new StringWriter());
            var deducted = Start - after.GetWhole(SavedKeys.Balance);
            Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.broken-*"));
            Assert.True(deducted == Trx.Units(150) * after.Posts.Count, $"kill {kill}: {deducted} units deducted, {after.Posts.Count} posts kept");
            var kept = after.Posts.Select(p => p.Fields.Single(f => f.Key == MailForm.Summary.Name).Value).ToHashSet();
            Assert.All(relay.Posts.Skip(heardBefore), heard => Assert.Contains(heard.Form[MailForm.Summary.Name], kept));
            withdrawals += after.Posts.Count;
        }
        // The kills must land inside the withdrawals, not all before the first one.
        Assert.True(withdrawals > Kills, $"only {withdrawals} withdrawals over {Kills} kills");
    }

    private static async Task RunAndKill(string folder, Uri relay, TimeSpan after)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { typeof(WithdrawalChild).Assembly.Location, WithdrawalChild.Mode, folder, relay.AbsoluteUri })
        {
            start.ArgumentList.Add(arg);
        }
        using var child = Process.Start(start)!;
        try
        {
            var ready = await Task.Run(child.StandardOutput.ReadLine).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(ready == "ready", $"the child said \"{ready}\"");
            await Task.Delay(after);
        }
        finally
        {
            // Process.Kill is SIGKILL on Unix: no handler, no flush, no save on the way out.
            child.Kill();
            await child.WaitForExitAsync();
        }
    }
}
