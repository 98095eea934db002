/*
 * Fixes the base class's plain-text answer at 404, both when sent and in endpoint metadata.
 */
using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace Quorvex.Maker.Answers;

/// <summary>Nothing is stored under what was asked for.</summary>
public sealed class TextNotFound(string text) : PlainText(text), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status404NotFound;

    /// <summary>
    /// Static, so it cannot read StatusCode; keep both constants equal.
    /// </summary>
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status404NotFound);
}
