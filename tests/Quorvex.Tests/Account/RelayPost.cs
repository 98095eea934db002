namespace Quorvex.Tests.Account;

/// <summary>One request as the relay saw it: the raw body and the form as the server's own reader decoded it.</summary>
public sealed record RelayPost(string Method, string Path, string Query, string? ContentType, bool HadCookie, string RawBody, IReadOnlyDictionary<string, string> Form)
{
    /// <summary>The field names in the order they stand in the raw body.</summary>
    public IReadOnlyList<string> RawNames =>
        RawBody.Split('&').Select(pair => Uri.UnescapeDataString(pair.Split('=')[0].Replace('+', ' '))).ToList();
}
