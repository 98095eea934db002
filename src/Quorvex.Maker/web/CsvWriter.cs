using System.Globalization;
using System.IO.Pipelines;
using System.Text;

namespace Quorvex.Maker.Web;

/// <summary>
/// CSV cells (RFC 4180, every cell quoted) encoded as UTF-8 into a chunk of its own and handed to a response's pipe a
/// chunk at a time, so an export of any size holds one chunk, never the whole text, and a cell costs no call into the pipe.
/// </summary>
internal sealed class CsvWriter(PipeWriter pipe)
{
    private const int FlushAt = 64 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Twice the flush mark, so a row started below it fits; a longer row grows the chunk.
    private byte[] chunk = new byte[2 * FlushAt];
    private int used;
    private bool rowStarted;

    public void Cell(string value)
    {
        var bytes = Utf8.GetBytes(value);
        Cell(bytes.AsSpan());
    }

    /// <summary>Writes one quoted cell, a leading apostrophe on a cell a spreadsheet would run as a formula; a quote is one byte that is never part of another character, so it is doubled in place.</summary>
    public void Cell(ReadOnlySpan<byte> utf8)
    {
        // At most: a comma, two quotes, an apostrophe, and every byte doubled.
        Room(4 + 2 * utf8.Length);
        if (rowStarted)
        {
            chunk[used++] = (byte)',';
        }
        rowStarted = true;
        chunk[used++] = (byte)'"';
        if (utf8.Length > 0 && utf8[0] < 0x80 && RequestCsv.RunsAsFormula([(char)utf8[0]]))
        {
            chunk[used++] = (byte)'\'';
        }
        int quote;
        while ((quote = utf8.IndexOf((byte)'"')) >= 0)
        {
            utf8[..(quote + 1)].CopyTo(chunk.AsSpan(used));
            used += quote + 1;
            chunk[used++] = (byte)'"';
            utf8 = utf8[(quote + 1)..];
        }
        utf8.CopyTo(chunk.AsSpan(used));
        used += utf8.Length;
        chunk[used++] = (byte)'"';
    }

    /// <summary>A whole number in plain digits.</summary>
    public void Cell(long number)
    {
        Span<byte> digits = stackalloc byte[20];
        number.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        Cell(digits[..length]);
    }

    /// <summary>A UTC time as yyyy-MM-ddTHH:mm:ssZ; empty when there is none.</summary>
    public void Cell(DateTimeOffset? time)
    {
        if (time is not { } t)
        {
            Cell(ReadOnlySpan<byte>.Empty);
            return;
        }
        // Digit by digit: a custom format string costs more than the rest of a row.
        var utc = t.UtcDateTime;
        Span<byte> text = stackalloc byte[20];
        Digits(text[..4], utc.Year);
        text[4] = (byte)'-';
        Digits(text.Slice(5, 2), utc.Month);
        text[7] = (byte)'-';
        Digits(text.Slice(8, 2), utc.Day);
        text[10] = (byte)'T';
        Digits(text.Slice(11, 2), utc.Hour);
        text[13] = (byte)':';
        Digits(text.Slice(14, 2), utc.Minute);
        text[16] = (byte)':';
        Digits(text.Slice(17, 2), utc.Second);
        text[19] = (byte)'Z';
        Cell(text);
    }

    private static void Digits(Span<byte> into, int value)
    {
        for (var i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (byte)('0' + value % 10);
            value /= 10;
        }
    }

    public void EndRow()
    {
        Room(2);
        chunk[used++] = (byte)'\r';
        chunk[used++] = (byte)'\n';
        rowStarted = false;
    }

    /// <summary>Sends the chunk once it is past the mark; the caller awaits it between rows.</summary>
    public ValueTask<FlushResult> FlushWhenFull(CancellationToken cancel) =>
        used >= FlushAt ? Flush(cancel) : ValueTask.FromResult(default(FlushResult));

    public ValueTask<FlushResult> Flush(CancellationToken cancel)
    {
        var full = chunk.AsMemory(0, used);
        used = 0;
        return pipe.WriteAsync(full, cancel);
    }

    private void Room(int bytes)
    {
        if (used + bytes > chunk.Length)
        {
            Array.Resize(ref chunk, Math.Max(2 * chunk.Length, used + bytes));
        }
    }
}
