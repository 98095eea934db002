using Microsoft.AspNetCore.Antiforgery;

namespace Quorvex.Maker.Web;

/// <summary>Refuses a posted form that lacks this site's anti-forgery token before its handler runs.</summary>
public sealed class FormGuard : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var antiforgery = context.RequestServices.GetRequiredService<IAntiforgery>();
        if (!await antiforgery.IsRequestValidAsync(context).ConfigureAwait(false))
        {
            return Page.Message("Form refused", "This form did not come from this page or has expired. Go back, reload the page and try again.",
                context.User.Identity?.IsAuthenticated == true, context, StatusCodes.Status400BadRequest);
        }
        return await next(invocation).ConfigureAwait(false);
    }
}
