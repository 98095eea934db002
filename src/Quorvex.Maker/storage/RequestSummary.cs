namespace Quorvex.Maker.Storage;

/// <summary>The game's summary field marks its line breaks with "&lt;br&gt;"; shown and mailed as separate lines.</summary>
public static class RequestSummary
{
    public static IEnumerable<string> Lines(string summary) =>
        summary.Split("<br>", StringSplitOptions.None);
}
