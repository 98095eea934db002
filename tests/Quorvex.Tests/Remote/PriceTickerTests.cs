/*
 * Checks the price line that a game started against a local server writes into its two price
 * labels. Each test serves a body at the price target, runs frames until the start-up fetches have
 * ended, then compares the label texts. The other text targets have no route here and get 404,
 * which still ends their fetches.
 */
using Microsoft.AspNetCore.Http;

namespace Quorvex.Tests.Remote;

public sealed class PriceTickerTests
{
    private const string AtArrival = " @ Mon, 5 Feb 3:07 PM";

    /// <summary>
    /// Whitespace in the body is kept: in the indented case the two spaces before the name and the
    /// one after its colon add up to three.
    /// </summary>
    [Theory]
    [InlineData("""{"tron":{"usd":0.1234}}""", "0.1234")]
    [InlineData("{\n  \"tron\": {\n    \"usd\": 0.1234\n  }\n}", "\n   \n     0.1234\n  \n")]
    [InlineData("{}", "")]
    [InlineData("""{"TRON":{"USD":0.1234}}""", "TRONUSD0.1234")]
    [InlineData("""{"tron":{"usd":1.2e-05}}""", "1.2e-05")]
    [InlineData("""{"t"ron":1}""", "tron1")] // quotes go last, so a name they split survives
    public async Task Both_labels_show_what_the_six_removals_leave_of_the_body_and_the_local_time(string body, string price)
    {
        await using var server = await RemoteServer.Start(new Dictionary<string, RequestDelegate> { [RemoteServer.Price] = RemoteServer.Text(body) });

        var game = RemoteGame.Start(server.Settings).UntilFetchesEnd();

        Assert.Equal("Price $ " + price + AtArrival, game.Main.Curs1.Text);
        Assert.Equal("Price $ " + price + AtArrival, game.Main.Curs2.Text);
        Assert.Equal(1, server.Targets.Count(t => t == RemoteServer.Price));
    }

    [Fact]
    public async Task Each_label_reads_the_clock_when_it_is_written()
    {
        await using var server = await RemoteServer.Start(new Dictionary<string, RequestDelegate>
        {
            [RemoteServer.Price] = RemoteServer.Text("""{"tron":{"usd":0.1234}}"""),
        });

        // The clock moves a minute per reading, so 3:07 and then 3:08 prove two readings, the
        // first label's coming first.
        var game = RemoteGame.Start(server.Settings, new SteppingTime(new DateTimeOffset(2024, 2, 5, 15, 7, 0, TimeSpan.Zero))).UntilFetchesEnd();

        Assert.Equal("Price $ 0.1234 @ Mon, 5 Feb 3:07 PM", game.Main.Curs1.Text);
        Assert.Equal("Price $ 0.1234 @ Mon, 5 Feb 3:08 PM", game.Main.Curs2.Text);
    }
}
