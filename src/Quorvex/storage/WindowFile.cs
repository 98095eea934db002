using System.Text.Json;

namespace Quorvex.Storage;

/// <summary>
/// window.json beside the save: {"x", "y", "width", "height", "maximised", "fullScreen"}. Written through the same
/// atomic replace as the save, and read with the same care: a file that cannot be read is kept aside and the window
/// opens as on a first start.
/// </summary>
public static class WindowFile
{
    private const string What = "window file";

    /// <summary>Sizes beyond any screen are not a window the game wrote.</summary>
    private const int MaxCoordinate = 1 << 20;

    /// <summary>What the file holds, or null when there is none or it was kept aside (said on <paramref name="errors"/>).</summary>
    /// <exception cref="StorageException">The file exists but may not be read or moved.</exception>
    public static WindowPlacement? Read(string path, TextWriter? errors, TimeProvider? time = null) =>
        BrokenFile.TryRead(path, Parse, What, errors, time ?? TimeProvider.System, out var placement) ? placement : null;

    /// <summary>Replaces the file with <paramref name="placement"/>; a failure is the caller's to report.</summary>
    public static void Write(string path, WindowPlacement placement)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("x", placement.X);
            json.WriteNumber("y", placement.Y);
            json.WriteNumber("width", placement.Width);
            json.WriteNumber("height", placement.Height);
            json.WriteBoolean("maximised", placement.Maximised);
            json.WriteBoolean("fullScreen", placement.FullScreen);
            json.WriteEndObject();
        }
        var bytes = buffer.ToArray();
        AtomicFile.Replace(path, stream => stream.Write(bytes));
    }

    private static WindowPlacement Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("it is not a JSON object");
        }
        return new WindowPlacement(
            Coordinate(root, "x", -MaxCoordinate),
            Coordinate(root, "y", -MaxCoordinate),
            Coordinate(root, "width", 1),
            Coordinate(root, "height", 1),
            Flag(root, "maximised"),
            Flag(root, "fullScreen"));
    }

    private static int Coordinate(JsonElement root, string name, int least) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            && number >= least && number <= MaxCoordinate
            ? number
            : throw new FormatException($"\"{name}\" is not a whole number from {least} to {MaxCoordinate}");

    /// <summary>A missing flag reads as false, so a file written by hand with the size alone still reads.</summary>
    private static bool Flag(JsonElement root, string name) =>
        !root.TryGetProperty(name, out var value) ? false
        : value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean()
        : throw new FormatException($"\"{name}\" is not true or false");
}
