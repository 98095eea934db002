namespace Quorvex.Net;

/// <summary>
/// The outcome of one request: success (a 2xx status and the body received in full) with the body as UTF-8 text, or
/// failure with the error description (the status line, or the connection failure's message) and, when the server
/// answered with an error status, the start of its body. <see cref="Status"/> is the status the server answered
/// with, or 0 when no answer came.
/// </summary>
public sealed record HttpResult(bool Success, string Body, string Error, int Status)
{
    public static HttpResult Ok(string body, int status = 200) => new(true, body, "", status);

    public static HttpResult Failed(string error, int status = 0, string body = "") => new(false, body, error, status);

    /// <summary>Where a redirect pointed, as the server wrote it; null for any other answer or once the redirect is dealt with.</summary>
    public Uri? Location { get; init; }

    /// <summary>How long the server asked to be left alone before this request is sent again (its Retry-After), or null.</summary>
    public TimeSpan? RetryAfter { get; init; }

    /// <summary>The server answered with a 2xx status, whether or not its body could be read; a redirect is no delivery.</summary>
    public bool Answered => Status is >= 200 and < 300;

    /// <summary>
    /// The server will never take this request: a 4xx status other than 408 (it gave up waiting) and 429 (too many
    /// for now). A redirect, those two, a 5xx status and no answer at all may all go better later.
    /// </summary>
    public bool Refused => Status is >= 400 and < 500 and not 408 and not 429;
}
