using Quorvex.Contract;
using Quorvex.Maker.Answers;
using Quorvex.Maker.Limits;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Texts;

/// <summary>The two plain-text files the game shows unchanged: the rules and the withdrawal information.</summary>
public static class TextEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(TextPaths.Rules, (MakerStore store, HttpContext context) => Serve(store, TextNames.Rules, context)).RequireRateLimiting(RateLimits.Texts);
        app.MapGet(TextPaths.WithdrawalInfo, (MakerStore store, HttpContext context) => Serve(store, TextNames.WithdrawalInfo, context)).RequireRateLimiting(RateLimits.Texts);
    }

    private static async Task<TextOk> Serve(MakerStore store, string name, HttpContext context)
    {
        // The maker's edit shows at the game's next start, so no cache may keep the old text.
        context.Response.Headers.CacheControl = "no-cache";
        return new TextOk(await store.GetText(name, context.RequestAborted));
    }
}
