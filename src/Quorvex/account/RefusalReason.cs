using System.Globalization;
using Quorvex.Net;
using Quorvex.Storage;

namespace app;

/// <summary>Why the relay would not take a post, in words the profile and the notices can show.</summary>
internal static class RefusalReason
{
    /// <summary>
    /// The first line of the relay's answer, cleaned like the player's single-line texts (no control or bidirectional
    /// characters), trimmed and cut to the length the save keeps; the answer's status line when its body says nothing.
    /// </summary>
    public static string Of(HttpResult result)
    {
        var body = result.Body.AsSpan();
        var end = body.IndexOfAny('\r', '\n');
        var line = SingleLineText.Clean(string.Concat((end < 0 ? body : body[..end]).ToString().Select(c => char.IsControl(c) ? ' ' : c))).Trim();
        if (line.Length == 0)
        {
            return result.Error;
        }
        if (line.Length <= SaveLimits.MaxReasonLength)
        {
            return line;
        }
        // Cut on a text-element boundary, so no surrogate pair or accent is split, with room for the dots.
        var cut = 0;
        while (cut < line.Length)
        {
            var next = cut + StringInfo.GetNextTextElementLength(line, cut);
            if (next > SaveLimits.MaxReasonLength - 3)
            {
                break;
            }
            cut = next;
        }
        return line[..cut] + "...";
    }
}
