namespace Quorvex.Net;

/// <summary>
/// The outcome of one request: success (a status below 400 and the body received in full) with the body as UTF-8
/// text, or failure with the error description (the status line, or the connection failure's message).
/// <see cref="Status"/> is the status the server answered with, or 0 when no answer came.
/// </summary>
public sealed record HttpResult(bool Success, string Body, string Error, int Status)
{
    public static HttpResult Ok(string body, int status = 200) => new(true, body, "", status);

    public static HttpResult Failed(string error, int status = 0) => new(false, "", error, status);

    /// <summary>The server answered with a 2xx status, whether or not its body could be read; a redirect is no delivery.</summary>
    public bool Answered => Status is >= 200 and < 300;
}
