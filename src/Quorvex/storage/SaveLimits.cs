namespace Quorvex.Storage;

/// <summary>
/// What a save file may hold, for the writer and the reader alike: the writer never takes or writes what passes these,
/// so every file it writes reads back. Everything the game can write at its bounds (every text at its limit, every
/// post at the form's limits, all of it escaped) stays well under <see cref="MaxFileBytes"/>.
/// </summary>
public static class SaveLimits
{
    /// <summary>The largest save file read; a larger one was not written by the game, and the writer refuses to write one.</summary>
    public const int MaxFileBytes = 8 << 20;

    /// <summary>The longest text, key or post field, in UTF-16 units.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>The most fields one kept post may hold (the withdrawal form has five).</summary>
    public const int MaxPostFields = 16;

    /// <summary>Posts no longer waiting (refused, or settled in any other way) kept in the save, newest; older ones move to <see cref="HistoryName"/>.</summary>
    public const int MaxKeptPosts = 200;

    /// <summary>Posts waiting for the relay; a new withdrawal is refused while this many wait.</summary>
    public const int MaxWaitingPosts = 100;

    /// <summary>The file beside the save that older settled posts are appended to, one JSON object a line.</summary>
    public const string HistoryName = "withdrawals.jsonl";
}
