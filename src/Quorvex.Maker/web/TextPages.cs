using Quorvex.Contract;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>Editing the rules and the withdrawal information; the game shows the new text from its next start.</summary>
public static class TextPages
{
    public const int MaxTextLength = 32 * 1024;

    public static void Map(RouteGroupBuilder pages)
    {
        pages.MapGet("/texts", Show);
        pages.MapPost("/texts", Save).AddEndpointFilter<FormGuard>();
    }

    private static async Task<IResult> Show(HttpContext context, MakerStore store, bool? saved)
    {
        var rules = await store.GetText(TextNames.Rules, context.RequestAborted).ConfigureAwait(false);
        var info = await store.GetText(TextNames.WithdrawalInfo, context.RequestAborted).ConfigureAwait(false);
        var notice = saved == true ? Html.Of($"""<p class="message" id="saved">Saved. The game shows the new texts from its next start.</p>""") : Html.Empty;
        return Page.Show("Texts", Html.Of($"""
            {notice}
            <form method="post" action="/texts">{Page.Token(context)}
            <p><label>Rules (served as {TextPaths.Rules})<br><textarea name="{TextNames.Rules}" maxlength="{MaxTextLength}">{rules}</textarea></label></p>
            <p><label>Withdrawal information (served as {TextPaths.WithdrawalInfo})<br><textarea name="{TextNames.WithdrawalInfo}" maxlength="{MaxTextLength}">{info}</textarea></label></p>
            <p><button type="submit">Save texts</button></p>
            </form>
            """), true, context);
    }

    private static async Task<IResult> Save(HttpContext context, MakerStore store)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        foreach (var name in TextNames.All)
        {
            if (!form.TryGetValue(name, out var value) || value.Count != 1 || value.ToString().Length > MaxTextLength)
            {
                return Page.Message("Not saved", $"Each text is sent once and holds at most {MaxTextLength} characters.", true, context, StatusCodes.Status400BadRequest, "/texts");
            }
        }
        // Browsers send a text area's line breaks as CR LF; the game's labels want plain line feeds.
        await store.SetTexts(TextNames.All.ToDictionary(name => name, name => form[name].ToString().ReplaceLineEndings("\n")), context.RequestAborted).ConfigureAwait(false);
        return Results.Redirect("/texts?saved=true");
    }
}
