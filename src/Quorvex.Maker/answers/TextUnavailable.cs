/*
 * Gives the 503 plain-text answer, which the health check returns when its database query fails;
 * the status sent and the one declared in metadata must match.
 */
using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Quorvex.Maker.Answers;

/// <summary>The server cannot answer now (its database does not).</summary>
public sealed class TextUnavailable(string text) : PlainText(text), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status503ServiceUnavailable;

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status503ServiceUnavailable);
}
