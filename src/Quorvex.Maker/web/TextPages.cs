/*
 * Serves the /texts page, where a GET shows the stored texts in a form and a POST tries to save
 * them. The class keeps no state between requests: the version of each text travels in a hidden
 * field of the form and comes back with the body. Save checks every text, hands bodies and
 * versions to the store in one call, and redirects on success. When the store declines, Save shows
 * the same form again with the maker's bodies and the store's current versions.
 */
using System.Globalization;
using Quorvex.Contract;
using Quorvex.Maker.Audit;
using Quorvex.Maker.Storage;

namespace Quorvex.Maker.Web;

/// <summary>
/// Editing the rules and the withdrawal information; the game shows the new text from its next start. The form
/// carries the version of each text it was opened at: a save over a newer version shows both and saves nothing
/// until the maker chooses.
/// </summary>
public static class TextPages
{
    /// <summary>
    /// Counts UTF-16 units, 32768 for each text. Raising it affects the form limit in Map: at 9
    /// percent-encoded bytes a unit at worst, two texts take 589,824 of its 1,048,576 bytes.
    /// </summary>
    public const int MaxTextLength = 32 * 1024;

    /// <summary>
    /// The redirect, the links and the form's action spell /texts from the root, so they match
    /// these routes only while the group adds no prefix.
    /// </summary>
    public static void Map(RouteGroupBuilder pages)
    {
        pages.MapGet("/texts", Show);
        // Two texts of up to 32 K characters each, percent-encoded.
        pages.MapPost("/texts", Save).WithMetadata(new FormLimit(1024 * 1024));
    }

    /// <summary>
    /// Form writes this field and Save reads it back, so both must build the name here.
    /// </summary>
    public static string VersionField(string name) => name + "_version";

    private static async Task<IResult> Show(HttpContext context, MakerStore store, bool? saved)
    {
        var texts = await store.GetTexts(context.RequestAborted);
        var notice = saved == true ? Html.Of($"""<p class="message" id="saved">Saved. The game shows the new texts from its next start.</p>""") : Html.Empty;
        return Page.Show("Texts", Html.Of($"""
            {notice}
            {Form(context, TextNames.All.ToDictionary(n => n, n => texts[n].Body), TextNames.All.ToDictionary(n => n, n => texts[n].Version), "Save texts")}
            """), true, context);
    }

    private static async Task<IResult> Save(HttpContext context, MakerStore store)
    {
        var form = context.Request.Form;
        var given = new Dictionary<string, (string Body, long Version)>(StringComparer.Ordinal);
        foreach (var name in TextNames.All)
        {
            // The count is checked before the length because several values would be joined with
            // commas. NumberStyles.None takes digits alone, so "-1", " 7", a missing version or a
            // doubled one ("3,4") fails; an empty body passes.
            if (!form.TryGetValue(name, out var value) || value.Count != 1 || value.ToString().Length > MaxTextLength
                || !long.TryParse(form[VersionField(name)], NumberStyles.None, CultureInfo.InvariantCulture, out var version))
            {
                return Page.Message("Not saved", $"Each text is sent once, with the version it was opened at, and holds at most {MaxTextLength} characters.", true, context, StatusCodes.Status400BadRequest, "/texts");
            }
            // Browsers send a text area's line breaks as CR LF; the game's labels want plain line feeds.
            given[name] = (value.ToString().ReplaceLineEndings("\n"), version);
        }
        if (await store.SaveTexts(given, context.RequestAborted, Actor.Of(context)))
        {
            return Results.Redirect("/texts?saved=true");
        }
        var current = await store.GetTexts(context.RequestAborted);
        // Compares with the posted body, so a text that is the same on both sides gets no section.
        var changed = Html.Join(TextNames.All.Where(n => current[n].Body != given[n].Body).Select(n => Html.Of($"""
            <h2>{Label(n)}: saved meanwhile</h2><pre class="saved" id="saved-{n}">{current[n].Body}</pre>
            """)));
        // Pairs the posted bodies with the versions just read: opened at 4 and now stored at 5,
        // the form resends 5, and a further save in between brings this page up again.
        return Page.Show("Not saved: the texts changed meanwhile", Html.Of($"""
            <p class="message" id="conflict">Someone saved the texts after you opened them. Nothing of yours is saved yet: below is what is saved now, and your texts.
            Save yours over it, or <a href="/texts">keep the saved texts</a>.</p>
            {changed}
            <h2>Yours</h2>
            {Form(context, given.ToDictionary(g => g.Key, g => g.Value.Body), TextNames.All.ToDictionary(n => n, n => current[n].Version), "Save mine over it")}
            """), true, context, StatusCodes.Status409Conflict);
    }

    private static Html Form(HttpContext context, IReadOnlyDictionary<string, string> bodies, IReadOnlyDictionary<string, long> versions, string button) => Html.Of($"""
        <form method="post" action="/texts">{Page.Token(context)}
        {Html.Join(TextNames.All.Select(n => Html.Of($"""
            <input type="hidden" name="{VersionField(n)}" value="{versions[n]}">
            <p><label>{Label(n)} (served as {Path(n)})<br><textarea name="{n}" maxlength="{MaxTextLength}">{bodies[n]}</textarea></label></p>
            """)))}
        <p><button type="submit">{button}</button></p>
        </form>
        """);

    /// <summary>
    /// Any name but Rules falls to the withdrawal path, as in Label, so a third text needs its own
    /// case in both.
    /// </summary>
    private static string Path(string name) => name == TextNames.Rules ? TextPaths.Rules : TextPaths.WithdrawalInfo;

    private static string Label(string name) => name == TextNames.Rules ? "Rules" : "Withdrawal information";
}
