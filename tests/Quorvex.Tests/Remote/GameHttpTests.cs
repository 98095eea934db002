using System.Text;
using Microsoft.AspNetCore.Http;
using Quorvex.Net;
using Quorvex.Tests.Support;
using Quorvex.Contract;

namespace Quorvex.Tests.Remote;

public sealed class GameHttpTests
{
    private readonly GameHttp http = new();

    [Theory]
    [InlineData(200, true, "")]
    [InlineData(299, true, "")]
    [InlineData(399, false, "HTTP/1.1 399")]
    [InlineData(400, false, "HTTP/1.1 400 Bad Request")]
    [InlineData(404, false, "HTTP/1.1 404 Not Found")]
    [InlineData(429, false, "HTTP/1.1 429 Too Many Requests")]
    [InlineData(500, false, "HTTP/1.1 500 Internal Server Error")]
    public async Task A_2xx_status_succeeds_and_any_other_reads_as_its_status_line_with_its_body(int status, bool success, string error)
    {
        await using var server = await LoopbackServer.Start(RemoteServer.Text("body", status));

        var result = await http.Get(server.BaseAddress);

        Assert.Equal(new HttpResult(success, "body", error, status), result);
    }

    [Theory]
    [InlineData("120", 120)]
    [InlineData("date", 90)]
    [InlineData("soon", null)]
    [InlineData(null, null)]
    public async Task A_Retry_After_in_seconds_or_as_a_date_after_the_answers_own_Date_is_read(string? retryAfter, int? seconds)
    {
        var sent = new DateTimeOffset(2026, 5, 6, 9, 0, 0, TimeSpan.Zero);
        await using var server = await LoopbackServer.Start(context =>
        {
            context.Response.StatusCode = 429;
            context.Response.Headers.Date = sent.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            if (retryAfter is not null)
            {
                context.Response.Headers.RetryAfter = retryAfter == "date" ? sent.AddSeconds(90).ToString("R", System.Globalization.CultureInfo.InvariantCulture) : retryAfter;
            }
            return Task.CompletedTask;
        });

        var result = await http.PostForm(server.BaseAddress, [new("a", "b")]);

        Assert.Equal(429, result.Status);
        Assert.Equal(seconds is { } s ? TimeSpan.FromSeconds(s) : null, result.RetryAfter);
    }

    [Theory]
    [InlineData(GameHttp.MaxBodyBytes, true, true)]
    [InlineData(GameHttp.MaxBodyBytes, false, true)]
    [InlineData(GameHttp.MaxBodyBytes + 1, true, false)]
    [InlineData(GameHttp.MaxBodyBytes + 1, false, false)]
    [InlineData(long.MaxValue, false, false)]
    public async Task A_body_over_one_mebibyte_is_a_failure_however_it_is_sent(long size, bool declareLength, bool success)
    {
        await using var server = await LoopbackServer.Start(async context =>
        {
            if (declareLength)
            {
                context.Response.ContentLength = size;
            }
            var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
            // long.MaxValue stands for a body that never ends: only the client hanging up stops it.
            for (long sent = 0; sent < size && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
            {
                await context.Response.Body.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, size - sent)), context.RequestAborted);
            }
        });

        var result = await http.Get(server.BaseAddress).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(success, result.Success);
        Assert.Equal(success ? "" : GameHttp.TooLarge, result.Error);
        Assert.Equal(success ? size : 0, result.Body.Length);
    }

    [Fact]
    public async Task A_body_cut_short_of_its_declared_length_is_a_failure()
    {
        await using var server = await LoopbackServer.Start(async context =>
        {
            context.Response.ContentLength = 100;
            await context.Response.Body.WriteAsync(new byte[50]);
            await context.Response.Body.FlushAsync();
            context.Abort();
        });

        var result = await http.Get(server.BaseAddress);

        Assert.False(result.Success);
        Assert.NotEqual("", result.Error);
        Assert.Equal("", result.Body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_body_is_decoded_as_utf8_and_a_byte_order_mark_is_not_text(bool byteOrderMark)
    {
        const string text = "Règles • 規則\r\nline 2";
        var bytes = Encoding.UTF8.GetBytes(text);
        await using var server = await LoopbackServer.Start(context =>
            context.Response.Body.WriteAsync(byteOrderMark ? [.. Encoding.UTF8.Preamble, .. bytes] : bytes).AsTask());

        var result = await http.Get(server.BaseAddress);

        Assert.Equal(HttpResult.Ok(text), result);
    }

    [Fact]
    public async Task No_server_is_a_failure_naming_the_refused_connection()
    {
        var result = await http.Get(new Uri("http://127.0.0.1:9/"));

        Assert.False(result.Success);
        Assert.Contains("refused", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_self_signed_certificate_is_refused_with_a_description()
    {
        using var certificate = SelfSignedCertificate.Create();
        await using var server = await RemoteServer.Start(new Dictionary<string, RequestDelegate>(), certificate);
        Assert.Equal(Uri.UriSchemeHttps, server.BaseAddress.Scheme);

        var result = await http.Get(new Uri(server.BaseAddress, RemoteServer.Rules));

        Assert.False(result.Success);
        Assert.Contains("certificate", result.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(server.Targets);
    }

    [Fact]
    public async Task A_get_carries_no_header_of_the_games_own()
    {
        string[] headers = [];
        await using var server = await LoopbackServer.Start(context =>
        {
            headers = [.. context.Request.Headers.Keys];
            return Task.CompletedTask;
        });

        Assert.True((await http.Get(server.BaseAddress)).Success);

        Assert.Equal(["Host"], headers);
    }

    [Fact]
    public async Task A_cookie_a_server_sets_is_never_sent_back()
    {
        var cookies = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var server = await LoopbackServer.Start(context =>
        {
            cookies.Enqueue(context.Request.Headers.Cookie.ToString());
            context.Response.Headers.SetCookie = "session=abc; Path=/";
            return Task.CompletedTask;
        });

        Assert.True((await http.Get(server.BaseAddress)).Success);
        Assert.True((await http.Get(server.BaseAddress)).Success);
        Assert.True((await http.PostForm(server.BaseAddress, [new("a", "b")])).Success);

        Assert.Equal(["", "", ""], cookies);
    }

    [Fact]
    public async Task A_form_post_sends_the_fields_in_order_urlencoded_as_utf8_with_no_other_headers()
    {
        string[] headers = [];
        var contentType = "";
        var body = "";
        await using var server = await LoopbackServer.Start(async context =>
        {
            headers = [.. context.Request.Headers.Keys.Order(StringComparer.Ordinal)];
            contentType = context.Request.ContentType ?? "";
            body = await new StreamReader(context.Request.Body, Encoding.UTF8).ReadToEndAsync();
        });

        var result = await http.PostForm(new Uri(server.BaseAddress, MailForm.Path),
        [
            new(MailForm.Sender.Name, "Jürgen K"),
            new(MailForm.Email.Name, "Quorvex"),
            new(MailForm.Wallet.Name, "T&x=1"),
            new(MailForm.Summary.Name, ""),
        ]);

        Assert.True(result.Success, result.Error);
        Assert.Equal("uid=J%C3%BCrgen+K&apps=Quorvex&address=T%26x%3D1&miner=", body);
        Assert.Equal("application/x-www-form-urlencoded", contentType);
        Assert.Equal(["Content-Length", "Content-Type", "Host"], headers);
    }

    [Theory]
    [InlineData("https://api.coingecko.com", RemoteServer.Price, "https://api.coingecko.com/api/v3/simple/price?ids=tron&vs_currencies=usd")]
    [InlineData("https://velmora.example/", RemoteServer.Rules, "https://velmora.example" + TextPaths.Rules)]
    [InlineData("https://velmora.example/site", RemoteServer.Rules, "https://velmora.example/site" + TextPaths.Rules)]
    [InlineData("http://127.0.0.1:5080/site/", RemoteServer.WdInfo, "http://127.0.0.1:5080/site" + TextPaths.WithdrawalInfo)]
    public void An_endpoint_keeps_the_hosts_base_path(string baseAddress, string pathAndQuery, string expected)
    {
        Assert.Equal(expected, GameHttp.Endpoint(new Uri(baseAddress), pathAndQuery).AbsoluteUri);
    }
}
