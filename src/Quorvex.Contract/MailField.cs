namespace Quorvex.Contract;

/// <summary>
/// One field of the withdrawal form: its name on the wire, the most UTF-16 units its value may hold, and whether it
/// may hold line breaks and tabs. A single-line field takes no control character and no Unicode line or paragraph
/// separator, so a value can never start a line of its own where the maker reads it (a mail, a page).
/// </summary>
public sealed record MailField(string Name, int MaxLength, bool MultiLine = false)
{
    private enum Flaw
    {
        None,
        Empty,
        TooLong,
        ControlCharacter,
        HalfSurrogate,
    }

    /// <summary>Whether the relay takes <paramref name="value"/> for this field; allocates nothing, so a frame may ask.</summary>
    public bool Takes(string value) => Check(value) == Flaw.None;

    /// <summary>Why the relay refuses <paramref name="value"/> for this field, or null when it takes it.</summary>
    public string? Problem(string value) => Check(value) switch
    {
        Flaw.None => null,
        Flaw.Empty => $"field \"{Name}\" is empty",
        Flaw.TooLong => $"field \"{Name}\" is longer than {MaxLength} characters",
        Flaw.ControlCharacter => $"field \"{Name}\" holds control characters",
        _ => $"field \"{Name}\" holds half of a surrogate pair",
    };

    /// <summary>A control character, or a character a mail reader or a browser may show as the start of a new line.</summary>
    public static bool BreaksLine(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private Flaw Check(string value)
    {
        if (value.AsSpan().Trim().IsEmpty)
        {
            return Flaw.Empty;
        }
        if (value.Length > MaxLength)
        {
            return Flaw.TooLong;
        }
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (BreaksLine(c) && !(MultiLine && c is '\n' or '\r' or '\t'))
            {
                return Flaw.ControlCharacter;
            }
            // UTF-8 has no spelling for half a surrogate pair: it would arrive as U+FFFD, not as it was typed.
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return Flaw.HalfSurrogate;
            }
        }
        return Flaw.None;
    }
}
