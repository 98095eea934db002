using System.Text;
using app;
using Quorvex.Contract;
using Quorvex.Net;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Account;

/// <summary>One status question against a real server whose answer the test writes byte for byte.</summary>
public sealed class StatusQuestionTests
{
    private const string Txid = "394310581963529304";

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public async Task An_answer_over_the_status_cap_is_a_failed_reply(int over, bool known)
    {
        var json = WithdrawalStatus.Write(Txid, WithdrawalStatus.Paid, "sent", null);
        // Spaces around the object keep it a valid answer; only its size changes.
        var body = Encoding.UTF8.GetBytes(json + new string(' ', WithdrawalStatus.MaxAnswerBytes + over - Encoding.UTF8.GetByteCount(json)));
        await using var server = await LoopbackServer.Start(async context =>
        {
            context.Response.ContentType = WithdrawalStatus.ContentType;
            await context.Response.Body.WriteAsync(body);
        });

        var reply = await StatusQuestion.Ask(new GameHttp(), server.BaseAddress, Txid).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(known, reply.Answer is { State: WithdrawalStatus.Paid });
        Assert.Equal(known ? "" : GameHttp.TooLarge, reply.Error);
    }
}
