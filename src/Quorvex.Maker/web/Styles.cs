namespace Quorvex.Maker.Web;

/// <summary>The pages' one stylesheet, served as a file so the pages can forbid inline styles and scripts.</summary>
public static class Styles
{
    public const string Css =
        """
        body { font: 15px/1.45 system-ui, sans-serif; margin: 0; color: #1d232a; background: #f5f6f8; }
        header { display: flex; gap: 1.5em; align-items: center; padding: .6em 1.2em; background: #243447; color: #fff; }
        header a { color: #cfe3ff; margin-right: 1em; }
        nav { display: flex; align-items: center; gap: .5em; }
        main { max-width: 68em; margin: 1.2em auto; padding: 0 1.2em; }
        h1 { font-size: 1.35em; }
        table { border-collapse: collapse; width: 100%; background: #fff; }
        th, td { text-align: left; padding: .35em .6em; border-bottom: 1px solid #dde1e6; vertical-align: top; }
        td.wrap { word-break: break-all; }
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
        """;
}
