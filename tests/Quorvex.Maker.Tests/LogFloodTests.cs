using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Maker.Tests.Support;

namespace Quorvex.Maker.Tests;

/// <summary>A scan of junk cookies and forged forms leaves a few lines in the log, never a stack trace per request.</summary>
public sealed class LogFloodTests
{
    [Fact]
    public async Task Junk_form_cookies_and_forged_tokens_write_one_line_a_minute_with_a_count_and_no_stack_trace()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
        await using var server = await MakerServer.Start(time: clock, settings: new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Information",
            ["Limits:SignInsPerMinute"] = "60000",
        });
        var logs = new LogLines(LogLevel.Information);
        server.Services.GetRequiredService<ILoggerFactory>().AddProvider(logs);

        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false });
        for (var i = 0; i < 500; i++)
        {
            using var page = new HttpRequestMessage(HttpMethod.Get, server.At("/signin"));
            page.Headers.Add("Cookie", $"quorvex_maker_form=junk{i}CfDJ8AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA");
            using var shown = await http.SendAsync(page);
            Assert.Equal(HttpStatusCode.OK, shown.StatusCode);

            using var forged = new HttpRequestMessage(HttpMethod.Post, server.At("/signin"))
            {
                Content = new FormUrlEncodedContent([new("__RequestVerificationToken", $"forged{i}"), new("password", "guess")]),
            };
            forged.Headers.Add("Cookie", $"quorvex_maker_form=junk{i}");
            using var refused = await http.SendAsync(forged);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }
        var line = Assert.Single(logs.Lines);
        Assert.Equal("Information Quorvex.Maker.Web.RefusalLog: Refused a form posted to /signin from 127.0.0.1: no valid anti-forgery token", line);

        clock.Advance(TimeSpan.FromMinutes(1));
        using (var next = new HttpRequestMessage(HttpMethod.Post, server.At("/signin")) { Content = new FormUrlEncodedContent([new("password", "guess")]) })
        {
            using var refused = await http.SendAsync(next);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }
        Assert.Equal(2, logs.Lines.Count);
        Assert.EndsWith("(499 more refused since the last line)", logs.Lines[1], StringComparison.Ordinal);
        Assert.InRange(logs.Lines.Sum(l => l.Length), 1, 1000);
    }
}
