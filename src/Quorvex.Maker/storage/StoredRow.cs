namespace Quorvex.Maker.Storage;

/// <summary>
/// The current row of a query read by position: text as the engine's UTF-8 bytes, so a row can be copied out
/// without a string per cell. The bytes are valid only until the next row.
/// </summary>
public abstract class StoredRow
{
    public abstract bool IsNull(int column);

    public abstract long Long(int column);

    public abstract ReadOnlySpan<byte> Utf8(int column);
}
