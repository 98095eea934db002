using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Quorvex.Maker.Answers;

/// <summary>The request was done (a text served, a post received or already received).</summary>
public sealed class TextOk(string text) : PlainText(text), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status200OK;

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status200OK);
}
