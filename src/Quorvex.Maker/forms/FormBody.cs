using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Quorvex.Maker.Forms;

/// <summary>
/// A strict reader for urlencoded forms. Unlike the framework's form reader, which throws past its limits (a 500)
/// and keeps an undecodable escape such as %FF as the literal text, it answers every bad form with a plain reason:
/// too large (413), too many fields, a long field name, a broken escape or bytes that are not UTF-8 (400).
/// </summary>
public static class FormBody
{
    public const int MaxFields = 200;
    public const int MaxNameLength = 256;

    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    /// <summary>Reads the request's form, at most <paramref name="maxBytes"/> long; on refusal, the status and the reason.</summary>
    public static async Task<(Dictionary<string, StringValues>? Form, int Status, string? Reason)> Read(HttpContext context, int maxBytes)
    {
        var request = context.Request;
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return (null, StatusCodes.Status400BadRequest, "The form must be sent as application/x-www-form-urlencoded.");
        }
        if (type.Charset.HasValue && !type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase))
        {
            return (null, StatusCodes.Status400BadRequest, "The form must be encoded as UTF-8.");
        }
        var tooLarge = $"The form is larger than {maxBytes / 1024} KiB.";
        if (request.ContentLength > maxBytes)
        {
            return (null, StatusCodes.Status413PayloadTooLarge, tooLarge);
        }
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            limit.MaxRequestBodySize = maxBytes;
        }
        string body;
        try
        {
            body = await ReadText(request.Body, maxBytes, context.RequestAborted) ?? "";
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, StatusCodes.Status413PayloadTooLarge, tooLarge);
        }
        catch (InvalidDataException)
        {
            return (null, StatusCodes.Status413PayloadTooLarge, tooLarge);
        }
        catch (DecoderFallbackException)
        {
            return (null, StatusCodes.Status400BadRequest, "The form is not valid UTF-8.");
        }
        var (form, reason) = Parse(body);
        reason ??= form is null ? null : ControlCharacter(form);
        return (reason is null ? form : null, reason is null ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest, reason is null ? null : $"The form is refused: {reason}.");
    }

    /// <summary>
    /// Why a signed-in form is refused for a control character (NUL, which PostgreSQL cannot store, and the other C0 and
    /// C1 controls), or null; line breaks and tabs are what a note or a text is made of.
    /// </summary>
    public static string? ControlCharacter(Dictionary<string, StringValues> form)
    {
        foreach (var (name, values) in form)
        {
            foreach (var value in values)
            {
                foreach (var c in value ?? "")
                {
                    if (char.IsControl(c) && c is not ('\n' or '\r' or '\t'))
                    {
                        return $"field \"{name}\" holds the control character U+{(int)c:X4}";
                    }
                }
            }
        }
        return null;
    }

    /// <summary>Splits and decodes an urlencoded body; on refusal, the reason (without a full stop).</summary>
    public static (Dictionary<string, StringValues>? Form, string? Reason) Parse(string body)
    {
        var fields = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        var count = 0;
        foreach (var pair in body.Split('&'))
        {
            if (pair.Length == 0)
            {
                continue;
            }
            if (++count > MaxFields)
            {
                return (null, $"it has more than {MaxFields} fields");
            }
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var (rawName, rawValue) = equals < 0 ? (pair, "") : (pair[..equals], pair[(equals + 1)..]);
            if (rawName.Length > 3 * MaxNameLength || Decode(rawName) is not { } name)
            {
                return (null, rawName.Length > 3 * MaxNameLength ? $"a field name is longer than {MaxNameLength} characters" : "a field name is not valid percent-encoded UTF-8");
            }
            if (name.Length > MaxNameLength)
            {
                return (null, $"a field name is longer than {MaxNameLength} characters");
            }
            if (Decode(rawValue) is not { } value)
            {
                return (null, $"field \"{name}\" is not valid percent-encoded UTF-8");
            }
            fields[name] = fields.TryGetValue(name, out var earlier) ? StringValues.Concat(earlier, value) : new StringValues(value);
        }
        return (fields, null);
    }

    /// <summary>'+' as a space and %XX as a byte, the bytes read as strict UTF-8; null for a broken escape or bytes that are not UTF-8.</summary>
    private static string? Decode(string text)
    {
        if (text.AsSpan().IndexOfAny('%', '+') < 0)
        {
            return text;
        }
        var bytes = new ArrayBufferWriter<byte>(text.Length);
        var run = 0;
        try
        {
            for (var i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '%' && text[i] != '+')
                {
                    continue;
                }
                // The plain characters since the last escape.
                Strict.GetBytes(text.AsSpan(run, i - run), bytes);
                if (i == text.Length)
                {
                    break;
                }
                if (text[i] == '+')
                {
                    bytes.Write([(byte)' ']);
                    run = i + 1;
                    continue;
                }
                if (i + 2 >= text.Length || !char.IsAsciiHexDigit(text[i + 1]) || !char.IsAsciiHexDigit(text[i + 2]))
                {
                    return null;
                }
                bytes.Write([Convert.ToByte(text.Substring(i + 1, 2), 16)]);
                i += 2;
                run = i + 1;
            }
            return Strict.GetString(bytes.WrittenSpan);
        }
        catch (Exception e) when (e is DecoderFallbackException or EncoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>Reads at most <paramref name="maxBytes"/>, so a body without a length cannot grow past it either; strict UTF-8.</summary>
    private static async Task<string?> ReadText(Stream body, int maxBytes, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                throw new InvalidDataException();
            }
            buffer.Write(chunk, 0, read);
        }
        return Strict.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
