using System.Buffers.Binary;
using System.Diagnostics;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// Reads what another process's window shows, through xwd: a test that drives a real game with X input waits until a
/// pixel shows the answer to the last event instead of waiting a fixed time.
/// </summary>
internal static class WindowPixels
{
    /// <summary>The colour at window pixel (<paramref name="x"/>, <paramref name="y"/>) as (red, green, blue); null while the window cannot be read.</summary>
    public static async Task<(byte R, byte G, byte B)?> At(string window, int x, int y)
    {
        var start = new ProcessStartInfo("xwd") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-silent", "-id", window })
        {
            start.ArgumentList.Add(arg);
        }
        using var tool = Process.Start(start) ?? throw new InvalidOperationException("xwd could not be started.");
        using var dump = new MemoryStream();
        await tool.StandardOutput.BaseStream.CopyToAsync(dump);
        await tool.WaitForExitAsync();
        return tool.ExitCode == 0 ? Read(dump.ToArray(), x, y) : null;
    }

    /// <summary>One pixel of an XWD dump in the usual TrueColor form (32 bits a pixel); its header's words are big-endian.</summary>
    private static (byte R, byte G, byte B)? Read(byte[] dump, int x, int y)
    {
        uint Word(int index) => BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(index * 4, 4));
        if (dump.Length < 100)
        {
            return null;
        }
        var (headerSize, width, height, byteOrder, bitsPerPixel, bytesPerLine) = (Word(0), Word(4), Word(5), Word(7), Word(11), Word(12));
        var (redMask, greenMask, blueMask, colours) = (Word(14), Word(15), Word(16), Word(19));
        if (bitsPerPixel != 32 || x < 0 || y < 0 || x >= width || y >= height)
        {
            return null;
        }
        var at = (int)(headerSize + colours * 12 + y * bytesPerLine + x * 4);
        if (at + 4 > dump.Length)
        {
            return null;
        }
        var pixel = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(dump.AsSpan(at, 4)) : BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(at, 4));
        return (Channel(pixel, redMask), Channel(pixel, greenMask), Channel(pixel, blueMask));
    }

    private static byte Channel(uint pixel, uint mask) => mask == 0 ? (byte)0 : (byte)((pixel & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
}
