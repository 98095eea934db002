using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Quorvex.Maker.Answers;

/// <summary>The request was refused; the text is the reason, which the game keeps and shows.</summary>
public sealed class TextBadRequest(string text) : PlainText(text), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status400BadRequest;

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status400BadRequest);
}
