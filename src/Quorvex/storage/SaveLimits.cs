namespace Quorvex.Storage;

/// <summary>
/// What a save file may hold, for the writer and the reader alike: the writer never takes or writes what passes these,
/// so every file it writes reads back. The game's keys with every text at its limit and every kept post at its
/// limits, each unit written as a six-byte escape, come to about 10 MiB: under <see cref="MaxFileBytes"/>.
/// </summary>
public static class SaveLimits
{
    /// <summary>The largest save file read; a larger one was not written by the game, and the writer refuses to write one.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>The longest text or key, in UTF-16 units.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>The most fields one kept post may hold (the withdrawal form has five).</summary>
    public const int MaxPostFields = 16;

    /// <summary>The most UTF-16 units of a post's field names and values together (the withdrawal form's limits come to 1,694).</summary>
    public const int MaxPostLength = 4096;

    /// <summary>The longest maker's note kept with a settled post, in UTF-16 units: the longest the maker's server answers.</summary>
    public const int MaxNoteLength = Quorvex.Contract.WithdrawalStatus.MaxNoteLength;

    /// <summary>The longest reason kept with a refused post, in UTF-16 units.</summary>
    public const int MaxReasonLength = 1024;

    /// <summary>Settled posts (paid, or rejected or refused with the amount back) kept in the save, newest; older ones move to <see cref="HistoryName"/>.</summary>
    public const int MaxKeptPosts = 200;

    /// <summary>Posts waiting for the relay or for the maker; a new withdrawal is refused while this many wait.</summary>
    public const int MaxWaitingPosts = 100;

    /// <summary>The file beside the save that older settled posts are appended to, one JSON object a line.</summary>
    public const string HistoryName = "withdrawals.jsonl";
}
