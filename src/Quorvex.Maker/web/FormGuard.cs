using Microsoft.AspNetCore.Antiforgery;
using Quorvex.Maker.Forms;

namespace Quorvex.Maker.Web;

/// <summary>
/// Reads a posted form strictly (<see cref="FormBody"/>, within the endpoint's <see cref="FormLimit"/>) and refuses
/// it, with a one-line reason, when it is malformed or lacks this site's anti-forgery token, before its handler runs.
/// Put on a whole group: a GET or HEAD passes untouched, and a form already checked is not read twice. Refusals are
/// told of by the <see cref="RefusalLog"/>, a line a minute at most.
/// </summary>
public sealed class FormGuard : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        if (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method) || !context.Items.TryAdd(typeof(FormGuard), true))
        {
            return await next(invocation);
        }
        var signedIn = context.User.Identity?.IsAuthenticated == true;
        var limit = context.GetEndpoint()?.Metadata.GetMetadata<FormLimit>()?.Bytes ?? FormLimit.DefaultBytes;
        var (form, status, reason) = await FormBody.Read(context, limit);
        var refusals = context.RequestServices.GetRequiredService<RefusalLog>();
        if (form is null)
        {
            refusals.Refused(context.Request.Path, reason!, context.Connection.RemoteIpAddress);
            return Page.Message("Form refused", reason!, signedIn, context, status);
        }
        // Later readers (the anti-forgery check, the handler) get this form instead of the framework's reading.
        context.Request.Form = new FormCollection(form);
        var antiforgery = context.RequestServices.GetRequiredService<IAntiforgery>();
        if (!await antiforgery.IsRequestValidAsync(context))
        {
            refusals.Refused(context.Request.Path, "no valid anti-forgery token", context.Connection.RemoteIpAddress);
            return Page.Message("Form refused", "This form did not come from this page or has expired. Go back, reload the page and try again.",
                signedIn, context, StatusCodes.Status400BadRequest);
        }
        return await next(invocation);
    }
}
