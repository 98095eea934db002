using Quorvex.Contract;
using Microsoft.AspNetCore.Http;
using Quorvex.Hosting;
using Quorvex.Storage;

namespace Quorvex.Tests.Remote;

public sealed class EndToEndTests
{
    [Fact]
    public async Task From_start_up_the_labels_show_what_the_configured_servers_serve()
    {
        const string rules = "1. Be kind.\n2. One account each.";
        const string info = "Withdrawals take up to 3 days.";
        using var folder = new TempFolder();
        await using var prices = await RemoteServer.Start(new Dictionary<string, RequestDelegate>
        {
            [RemoteServer.Price] = RemoteServer.Text("""{"tron":{"usd":0.2871}}"""),
        });
        await using var maker = await RemoteServer.Start(new Dictionary<string, RequestDelegate>
        {
            ["/velmora" + RemoteServer.Rules] = RemoteServer.Text(rules),
            ["/velmora" + RemoteServer.WdInfo] = RemoteServer.Text(info),
        });
        var settings = GameSettings.Load(
            ["--data-dir", folder.Path, "--price-service", prices.BaseAddress.AbsoluteUri, "--maker-server", new Uri(maker.BaseAddress, "/velmora/").AbsoluteUri],
            folder.Path,
            new Dictionary<string, string?>());
        using var data = DataFolder.Open(settings.DataDir);

        var game = RemoteGame.Start(settings, prefs: PreferenceStore.Open(data.PreferencesFile));
        game.FramesUntil(() => game.Main.Curs2.Text != RemoteGame.SceneText
            && game.Main.readfirst.Text != RemoteGame.SceneText
            && game.Main.WDinfo.Text != RemoteGame.SceneText);
        game.Frames(120);

        Assert.Equal("Price $ 0.2871 @ Mon, 5 Feb 3:07 PM", game.Main.Curs1.Text);
        Assert.Equal("Price $ 0.2871 @ Mon, 5 Feb 3:07 PM", game.Main.Curs2.Text);
        Assert.Equal(rules, game.Main.readfirst.Text);
        Assert.Equal(info, game.Main.WDinfo.Text);
        Assert.Equal([RemoteServer.Price], prices.Targets);
        Assert.Equal(["/velmora" + TextPaths.Rules, "/velmora" + TextPaths.WithdrawalInfo], maker.Targets.Order(StringComparer.Ordinal));
    }
}
