using Quorvex.Storage;
using Quorvex.Tests.Desktop;
using Quorvex.Tests.Hosting;

namespace Quorvex.Tests.Account;

/// <summary>
/// The test assembly's entry point. Started with "--withdraw-until-killed DIR RELAY" it is a game that withdraws 150 TRX
/// again and again on the save in DIR, posting to RELAY, until a test kills it; with <see cref="DevMakerChild.Mode"/>
/// it is a game that started the maker's server; with <see cref="Game.MiningChild.Mode"/> a game that mines until
/// killed; with <see cref="WhyWindowTestsSkipMode"/> it prints why the window tests would be skipped here, if they
/// would; otherwise it does nothing.
/// </summary>
public static class WithdrawalChild
{
    public const string Mode = "--withdraw-until-killed";
    public const string WhyWindowTestsSkipMode = "--why-window-tests-skip";

    public static int Main(string[] args)
    {
        if (args is [DevMakerChild.Mode, ..])
        {
            return DevMakerChild.Run(args[1..]);
        }
        if (args is [Game.MiningChild.Mode, var mining])
        {
            return Game.MiningChild.Run(mining);
        }
        if (args is [WhyWindowTestsSkipMode])
        {
            if (!WindowFactAttribute.Required && WindowFactAttribute.Missing() is { } missing)
            {
                Console.WriteLine(WindowFactAttribute.SkipReason(missing));
            }
            return 0;
        }
        if (args is not [Mode, var folder, var relay])
        {
            return 0;
        }
        using var data = DataFolder.Open(folder);
        var prefs = PreferenceStore.Open(data.PreferencesFile, Console.Error);
        var game = new TestGame(prefs, TestGame.Unreachable with { MailRelay = new Uri(relay) }).Start();
        Console.WriteLine("ready");
        while (true)
        {
            game.Withdraw("150");
            game.Frames(1);
        }
    }
}
