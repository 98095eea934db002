/*
 * Gives the 413 answer as plain text: the base class sends StatusCode with the body, while
 * PopulateMetadata declares the same status for the endpoint.
 */
using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Quorvex.Maker.Answers;

/// <summary>The body ran past the cap.</summary>
public sealed class TextTooLarge(string text) : PlainText(text), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status413PayloadTooLarge;

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status413PayloadTooLarge);
}
