using System.Globalization;
using System.Text.Json;

namespace Quorvex.Storage;

/// <summary>
/// The save file's JSON: {"format": 2, "values": {...}, "outbox": [...]}, so one atomic save carries the values and
/// the posts waiting to be delivered together. Each value is an object with exactly one of "int" (a 32-bit number),
/// "float" (a number, or "NaN"/"Infinity"/"-Infinity") or "text" (a string); each post an object whose "fields" array
/// holds {"name", "value"} objects in the order the form sends them, and a post the relay refused also carries its
/// reason as "refused" (a file without it reads as a post still waiting). A file of the first format (the values'
/// object alone) still reads. Floats are written in their shortest round-trip form, so they read back with the same bits.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>Far above any text the game writes (256 units typed, a few hundred in a post); a longer one was not written by it.</summary>
    public const int MaxTextLength = 4096;

    private const int Format = 2;

    public static void Write(Stream stream, IReadOnlyDictionary<string, Preference> values, IEnumerable<StoredPost> posts)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("format", Format);
        json.WriteStartObject("values");
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            WriteValue(json, key, values[key]);
        }
        json.WriteEndObject();
        json.WriteStartArray("outbox");
        foreach (var post in posts)
        {
            json.WriteStartObject();
            json.WriteStartArray("fields");
            foreach (var field in post.Fields)
            {
                json.WriteStartObject();
                json.WriteString("name", field.Key);
                json.WriteString("value", field.Value);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            if (post.Refusal is { } reason)
            {
                json.WriteString("refused", reason);
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Reads a save file of either format; throws when it is not of this shape.</summary>
    public static (List<KeyValuePair<string, Preference>> Values, List<StoredPost> Posts) Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
        {
            return (ReadValues(root), []);
        }
        if (!format.TryGetInt32(out var number) || number != Format)
        {
            throw new FormatException($"it is of format {format.GetRawText()}, which this game does not know");
        }
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("it holds no \"values\" object");
        }
        if (!root.TryGetProperty("outbox", out var outbox))
        {
            throw new FormatException("it holds no \"outbox\"");
        }
        return (ReadValues(values), ReadPosts(outbox));
    }

    /// <summary>Reads the outbox file earlier games kept beside the save: the posts' array alone.</summary>
    public static List<StoredPost> ReadOutbox(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        return ReadPosts(document.RootElement);
    }

    private static void WriteValue(Utf8JsonWriter json, string key, Preference value)
    {
        json.WriteStartObject(key);
        switch (value.Type)
        {
            case PreferenceType.Int:
                json.WriteNumber("int", value.Int);
                break;
            case PreferenceType.Float when float.IsFinite(value.Float):
                json.WriteNumber("float", value.Float);
                break;
            case PreferenceType.Float:
                json.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteString("text", value.Text);
                break;
        }
        json.WriteEndObject();
    }

    private static List<KeyValuePair<string, Preference>> ReadValues(JsonElement values)
    {
        var result = new List<KeyValuePair<string, Preference>>();
        foreach (var member in values.EnumerateObject())
        {
            result.Add(new(Capped(member.Name, "a key"), ReadValue(member)));
        }
        return result;
    }

    private static Preference ReadValue(JsonProperty member)
    {
        var entry = member.Value;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"\"{member.Name}\" is not an object");
        }
        using var fields = entry.EnumerateObject();
        if (!fields.MoveNext())
        {
            throw new FormatException($"\"{member.Name}\" holds no value");
        }
        var field = fields.Current;
        if (fields.MoveNext())
        {
            throw new FormatException($"\"{member.Name}\" holds more than one value");
        }
        var value = field.Value;
        return field.Name switch
        {
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => Preference.Of(i),
            "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) => Preference.Of(f),
            "float" when value.ValueKind == JsonValueKind.String && ParseSpecial(value.GetString()) is { } f => Preference.Of(f),
            "text" when value.ValueKind == JsonValueKind.String => Preference.Of(Capped(value.GetString()!, $"\"{member.Name}\"")),
            _ => throw new FormatException($"\"{member.Name}\" holds no int, float or text"),
        };
    }

    /// <summary>Posts in order; a post with no fields carries nothing to send and is left out.</summary>
    private static List<StoredPost> ReadPosts(JsonElement outbox)
    {
        if (outbox.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("the outbox is not an array");
        }
        var posts = new List<StoredPost>();
        foreach (var post in outbox.EnumerateArray())
        {
            if (post.ValueKind != JsonValueKind.Object || !post.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("a post holds no \"fields\" array");
            }
            var list = new List<KeyValuePair<string, string>>();
            foreach (var field in fields.EnumerateArray())
            {
                list.Add(new(Text(field, "name"), Text(field, "value")));
            }
            if (list.Count > 0)
            {
                posts.Add(new StoredPost(list) { IsSaved = true, Refusal = Refusal(post) });
            }
        }
        return posts;
    }

    private static string? Refusal(JsonElement post) =>
        !post.TryGetProperty("refused", out var reason) || reason.ValueKind == JsonValueKind.Null
            ? null
            : reason.ValueKind == JsonValueKind.String
                ? Capped(reason.GetString()!, "a post's \"refused\"")
                : throw new FormatException("a post's \"refused\" is not a text");

    private static string Text(JsonElement field, string member) =>
        field.ValueKind == JsonValueKind.Object && field.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String
            ? Capped(value.GetString()!, $"a post's \"{member}\"")
            : throw new FormatException($"a field holds no \"{member}\" text");

    private static string Capped(string text, string what) =>
        text.Length <= MaxTextLength
            ? text
            : throw new FormatException($"{what} is {text.Length} units long, more than the {MaxTextLength} a save file may hold");

    private static float? ParseSpecial(string? text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };
}
