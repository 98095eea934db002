using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Quorvex.Storage;

/// <summary>
/// Reads the files the game keeps, and keeps aside, never overwrites, one it cannot read: whatever went wrong with
/// its content, it is renamed to "name.broken-UTC time", the player is told, and the game goes on without it.
/// A file the system will not let the game read or move is a <see cref="StorageException"/> instead.
/// </summary>
internal static class BrokenFile
{
    /// <summary>The save's own limit, which the writer keeps to; anything larger was not written by the game.</summary>
    public const int MaxBytes = SaveLimits.MaxFileBytes;

    /// <summary>Whether there was a file and it parsed; false when there is none or it was kept aside.</summary>
    public static bool TryRead<T>(string path, Func<byte[], T> parse, string what, TextWriter? errors, TimeProvider time, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (Directory.Exists(path))
        {
            KeepAside(path, "it is a folder, not a file", what, errors, time);
            return false;
        }
        if (!File.Exists(path))
        {
            return false;
        }
        byte[]? bytes;
        try
        {
            bytes = ReadCapped(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The {what} {path} cannot be read ({e.Message}); give this user read and write access to it, or start with --data-dir pointing at another folder.", e);
        }
        if (bytes is null)
        {
            KeepAside(path, $"it is larger than the {MaxBytes >> 20} MiB a {what} may hold", what, errors, time);
            return false;
        }
        try
        {
            value = parse(WithoutByteOrderMark(bytes));
            return true;
        }
        catch (Exception e)
        {
            // Any failure of the content (bad JSON, bad UTF-8 in a string, a number out of range) counts the same.
            KeepAside(path, e.Message, what, errors, time);
            return false;
        }
    }

    /// <summary>Keeps a copy of the file as it is before the game replaces something in it it did not expect.</summary>
    public static void KeepCopy(string path, string reason, string what, TextWriter? errors, TimeProvider time)
    {
        var aside = FreeName(path, time);
        try
        {
            File.Copy(path, aside, overwrite: false);
            errors?.WriteLine($"quorvex: the {what} {path} {reason}; a copy of it as it was is kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors?.WriteLine($"quorvex: the {what} {path} {reason}; a copy could not be kept ({e.Message}).");
        }
    }

    private static void KeepAside(string path, string reason, string what, TextWriter? errors, TimeProvider time)
    {
        var aside = FreeName(path, time);
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The {what} {path} cannot be read ({reason}) and could not be kept aside as {aside} ({e.Message}); move it out of the folder yourself, or make the folder writable, then start again.", e);
        }
        errors?.WriteLine($"quorvex: the {what} {path} could not be read ({reason}); it was kept as {aside} and the game starts without it.");
    }

    /// <summary>"name.broken-UTC time", with a number behind it when that name is taken.</summary>
    private static string FreeName(string path, TimeProvider time)
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.broken-{stamp}-{n}";
        }
        return aside;
    }

    /// <summary>The whole file, or null once it passes <see cref="MaxBytes"/>; reading stops there, however large it is.</summary>
    private static byte[]? ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>A leading UTF-8 byte-order mark is the encoding's signature, not part of the JSON.</summary>
    private static byte[] WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;
}
