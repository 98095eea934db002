/*
 * Holds the look of the pages as one constant string of CSS, with no logic and no state. Plain
 * element rules set the defaults, and class and id rules narrow them for particular forms,
 * notices, charts and tables. The closing media block lays the #requests table out anew as stacked
 * cards for windows up to 640 pixels wide. A rule takes effect only through matching tags, classes
 * and ids in the markup, such as the .message paragraph and the pre.saved block that TextPages
 * writes, so renaming a selector means changing the pages that use it too.
 */
namespace Quorvex.Maker.Web;

/// <summary>The pages' one stylesheet, served as a file so the pages can forbid inline styles and scripts.</summary>
public static class Styles
{
    /// <summary>
    /// Order matters where selectors weigh the same: in the narrow layout #requests tr first loses
    /// its background along with the table, then gets white from the next rule, and swapping the
    /// two would lose the white. Elsewhere the heavier selector wins, so a note textarea inside
    /// fieldset.bulk has a minimum height of 2.6em, not 4em or 12em. The narrow layout clips thead
    /// instead of using display: none, which keeps the headings for screen readers, and prints each
    /// cell's data-label before it, so a cell lacking that attribute shows no label.
    /// </summary>
    public const string Css =
        """
        body { font: 15px/1.45 system-ui, sans-serif; margin: 0; color: #1d232a; background: #f5f6f8; }
        header { display: flex; gap: 1.5em; align-items: center; padding: .6em 1.2em; background: #243447; color: #fff; }
        header a { color: #cfe3ff; margin-right: 1em; }
        nav { display: flex; flex-wrap: wrap; align-items: center; gap: .5em; }
        main { max-width: 68em; margin: 1.2em auto; padding: 0 1.2em; }
        h1 { font-size: 1.35em; }
        table { border-collapse: collapse; width: 100%; background: #fff; }
        th, td { text-align: left; padding: .35em .6em; border-bottom: 1px solid #dde1e6; vertical-align: top; }
        td.wrap { overflow-wrap: anywhere; } td.nowrap { white-space: nowrap; }
        textarea { width: 100%; min-height: 12em; font: inherit; }
        textarea.note { min-height: 4em; }
        input[type=password], input[type=text], select { font: inherit; padding: .2em .4em; }
        button { font: inherit; padding: .25em .9em; cursor: pointer; }
        form.inline { display: inline; }
        .state-new { color: #a15c00; } .state-paid { color: #1d7a35; } .state-rejected { color: #a12020; }
        .message { padding: .6em .9em; background: #fff4d6; border: 1px solid #e9cf7a; }
        .filters a { margin-right: .8em; } .filters a.current { font-weight: bold; text-decoration: none; color: inherit; }
        dl { display: grid; grid-template-columns: max-content 1fr; gap: .3em 1.2em; background: #fff; padding: .8em; }
        dt { font-weight: 600; } dd { margin: 0; word-break: break-all; }
        pre.saved { white-space: pre-wrap; word-break: break-word; background: #fff; padding: .6em; border: 1px solid #dde1e6; }
        .hidden { position: absolute; width: 1px; height: 1px; overflow: hidden; clip-path: inset(50%); white-space: nowrap; }
        .summary { display: flex; flex-wrap: wrap; gap: 1em; align-items: flex-end; margin-bottom: 1em; }
        #totals { display: flex; flex-wrap: wrap; gap: .6em; list-style: none; margin: 0; padding: 0; }
        #totals li { background: #fff; border: 1px solid #dde1e6; border-radius: 6px; padding: .4em .8em; min-width: 6.5em; }
        #totals .count { font-size: 1.3em; font-weight: 600; } #totals .trx { color: #56606b; }
        figure.chart { flex: 1 1 16em; max-width: 26em; margin: 0; }
        figure.chart svg { display: block; width: 100%; height: 4em; background: #fff; border: 1px solid #dde1e6; }
        figure.chart rect { fill: #3b6ea5; } figure.chart line { stroke: #9aa4ae; stroke-width: 1; }
        figcaption { font-size: .85em; color: #56606b; }
        form.search { display: flex; flex-wrap: wrap; gap: .5em; align-items: center; margin: .4em 0; }
        form.search input[type=search] { flex: 1 1 16em; max-width: 30em; font: inherit; padding: .25em .5em; }
        form.export { display: flex; flex-wrap: wrap; gap: .5em; align-items: center; margin: .4em 0 1em; }
        form.export input[type=date] { font: inherit; } form.export .hint { font-size: .85em; color: #56606b; }
        fieldset.bulk { background: #fff; border: 1px solid #dde1e6; margin: .6em 0 1em; }
        fieldset.bulk textarea.note { min-height: 2.6em; } fieldset.bulk p { margin: .5em 0 0; }
        p.select { margin: .3em 0; font-size: .9em; }
        #requests input[type=checkbox] { width: 1.15em; height: 1.15em; }
        header { flex-wrap: wrap; }
        @media (max-width: 640px) {
            main { padding: 0 .6em; }
            #requests thead { position: absolute; width: 1px; height: 1px; overflow: hidden; clip-path: inset(50%); }
            #requests, #requests tbody, #requests tr { display: block; background: none; }
            #requests tr { background: #fff; border: 1px solid #dde1e6; border-radius: 6px; margin: 0 0 .7em; padding: .35em 0; }
            #requests td { display: grid; grid-template-columns: 5.5em minmax(0, 1fr); gap: .6em; border: 0; padding: .15em .7em; }
            #requests td::before { content: attr(data-label); font-weight: 600; color: #1d232a; }
            #requests td.empty { display: block; } #requests td.empty::before { content: none; }
            #requests td.nowrap { white-space: normal; overflow-wrap: anywhere; }
            figure.chart { max-width: none; }
        }
        """;
}
