using Quorvex.Contract;

namespace Quorvex.Maker.Storage;

/// <summary>The game's summary field marks its line breaks with the form's <see cref="MailForm.LineBreak"/>; shown and mailed as separate lines.</summary>
public static class RequestSummary
{
    public static IEnumerable<string> Lines(string summary) =>
        summary.Split(MailForm.LineBreak, StringSplitOptions.None);
}
