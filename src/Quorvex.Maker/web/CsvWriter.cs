using System.IO.Pipelines;
using System.Text;

namespace Quorvex.Maker.Web;

/// <summary>
/// CSV cells (RFC 4180, every cell quoted) encoded as UTF-8 straight into a response's pipe, flushed a chunk at a
/// time, so an export of any size holds one chunk, never the whole text.
/// </summary>
internal sealed class CsvWriter(PipeWriter pipe)
{
    private const int FlushAt = 32 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private long unflushed;
    private bool rowStarted;

    public void Cell(string value) => Cell(value.AsSpan());

    /// <summary>Writes one quoted cell, a leading apostrophe on a cell a spreadsheet would run as a formula.</summary>
    public void Cell(ReadOnlySpan<char> value)
    {
        if (rowStarted)
        {
            Ascii(',');
        }
        rowStarted = true;
        Ascii('"');
        if (RequestCsv.RunsAsFormula(value))
        {
            Ascii('\'');
        }
        int quote;
        while ((quote = value.IndexOf('"')) >= 0)
        {
            Text(value[..(quote + 1)]);
            Ascii('"');
            value = value[(quote + 1)..];
        }
        Text(value);
        Ascii('"');
    }

    public void EndRow()
    {
        Ascii('\r');
        Ascii('\n');
        rowStarted = false;
    }

    /// <summary>Sends what is written once a chunk is full; the caller awaits it between rows.</summary>
    public ValueTask<FlushResult> FlushWhenFull(CancellationToken cancel) =>
        unflushed >= FlushAt ? Flush(cancel) : ValueTask.FromResult(default(FlushResult));

    public ValueTask<FlushResult> Flush(CancellationToken cancel)
    {
        unflushed = 0;
        return pipe.FlushAsync(cancel);
    }

    private void Ascii(char c)
    {
        pipe.GetSpan(1)[0] = (byte)c;
        pipe.Advance(1);
        unflushed++;
    }

    private void Text(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return;
        }
        var written = Utf8.GetBytes(text, pipe.GetSpan(Utf8.GetMaxByteCount(text.Length)));
        pipe.Advance(written);
        unflushed += written;
    }
}
