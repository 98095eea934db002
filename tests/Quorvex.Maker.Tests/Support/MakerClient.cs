using System.Net;
using System.Text.RegularExpressions;

namespace Quorvex.Maker.Tests.Support;

/// <summary>Plain HTTP to the maker's pages as a browser would send it: cookies kept, redirects not followed, each form with its token.</summary>
public static partial class MakerClient
{
    public static HttpClient Create(CookieContainer? cookies = null) =>
        new(new HttpClientHandler { CookieContainer = cookies ?? new CookieContainer(), AllowAutoRedirect = false });

    /// <summary>A client signed in with the right password.</summary>
    public static async Task<HttpClient> SignedIn(MakerServer server)
    {
        var http = Create();
        using var answer = await SignIn(http, server, MakerServer.Password);
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        return http;
    }

    /// <summary>Fetches the sign-in page for its token, as a browser would, and posts the password with it.</summary>
    public static async Task<HttpResponseMessage> SignIn(HttpClient http, MakerServer server, string password)
    {
        var page = await http.GetStringAsync(server.At("/signin"));
        return await http.PostAsync(server.At("/signin"), new FormUrlEncodedContent([new("__RequestVerificationToken", Token(page)), new("password", password)]));
    }

    /// <summary>The anti-forgery token in a page's form.</summary>
    public static string Token(string page) => WebUtility.HtmlDecode(TokenField().Match(page).Groups[1].Value);

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
