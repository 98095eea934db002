using System.Data.Common;
using System.Text;

namespace Quorvex.Maker.Storage;

/// <summary>A <see cref="StoredRow"/> over any ADO.NET reader: each text is read as a string and encoded into one reused buffer.</summary>
internal sealed class ReaderRow(DbDataReader reader) : StoredRow
{
    private byte[] buffer = new byte[1024];

    public override bool IsNull(int column) => reader.IsDBNull(column);

    public override long Long(int column) => reader.GetInt64(column);

    public override ReadOnlySpan<byte> Utf8(int column)
    {
        var text = reader.GetString(column);
        var most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (buffer.Length < most)
        {
            buffer = new byte[most];
        }
        return buffer.AsSpan(0, Encoding.UTF8.GetBytes(text, buffer));
    }
}
