using Microsoft.AspNetCore.Http;
using Quorvex.Tests.Remote;
using Quorvex.Contract;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// Canned answers from the price service, the maker's texts and the mail relay, on one loopback server, as the window
/// tests need them; the real maker server is not involved.
/// </summary>
public static class CannedServices
{
    public const string MailPath = MailForm.Path;
    public const string RulesText = "1. Mining earns TRX every 2 seconds.\n2. Withdrawals are between 100 and 200 TRX.\n\nΚανόνες · Правила · Règles";
    public const string InfoText = "Requests are handled by hand within three working days.";

    public static Task<RemoteServer> Start() => RemoteServer.Start(new Dictionary<string, RequestDelegate>
    {
        [RemoteServer.Price] = RemoteServer.Text("{\"tron\":{\"usd\":0.2874}}"),
        [RemoteServer.Rules] = RemoteServer.Text(RulesText),
        [RemoteServer.WdInfo] = RemoteServer.Text(InfoText),
        [MailPath] = RemoteServer.Text("ok"),
    });
}
