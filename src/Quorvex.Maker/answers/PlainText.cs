namespace Quorvex.Maker.Answers;

/// <summary>
/// A one-line text/plain (UTF-8) answer for the game, its status fixed by its type, so an endpoint's signature lists
/// every answer it can give (<c>Results&lt;TextOk, TextBadRequest, …&gt;</c>). The framework's Ok&lt;T&gt; and
/// BadRequest&lt;T&gt; would write JSON; the game shows the answer's first line as it is.
/// </summary>
public abstract class PlainText(string text) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult, IValueHttpResult, IValueHttpResult<string>
{
    public const string ContentType = "text/plain; charset=utf-8";

    public abstract int StatusCode { get; }

    public string Value => text;

    int? IStatusCodeHttpResult.StatusCode => StatusCode;

    string IContentTypeHttpResult.ContentType => ContentType;

    object IValueHttpResult.Value => text;

    /// <summary>Written by the framework's own text result, so the bytes are those of <c>Results.Text</c>.</summary>
    public Task ExecuteAsync(HttpContext httpContext) => TypedResults.Text(text, ContentType, statusCode: StatusCode).ExecuteAsync(httpContext);

    /// <summary>Tells the endpoint's metadata (OpenAPI, tests) what this answer is.</summary>
    protected static void Produces(EndpointBuilder builder, int status) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(status, typeof(string), [ContentType]));
}
