namespace Quorvex.Platform;

/// <summary>
/// The outcome of one request: success (a status below 400 and the body received in full) with the body as UTF-8
/// text, or failure with the error description (the status line, or the connection failure's message).
/// </summary>
public sealed record HttpResult(bool Success, string Body, string Error)
{
    public static HttpResult Ok(string body) => new(true, body, "");

    public static HttpResult Failed(string error) => new(false, "", error);
}
