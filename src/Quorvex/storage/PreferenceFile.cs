using System.Globalization;
using System.Text.Json;

namespace Quorvex.Storage;

/// <summary>
/// The save file's JSON: {"format": 3, "values": {...}, "outbox": [...]}, so one atomic save carries the values and
/// the posts together. Each value is an object with exactly one of "int" (a 32-bit number), "whole" (a 64-bit whole
/// number), "float" (a number, or "NaN"/"Infinity"/"-Infinity") or "text" (a string); each post an object whose
/// "fields" array holds {"name", "value"} objects in the order the form sends them, with its "state", the relay's
/// "reason" when it refused it, "returned" once its amount went back, and what the game learnt of it: "made" (when
/// the player made it), "note" (the maker's), "settled" and "missing" (since when the maker's server has not known it),
/// times in UTC. A missing "values", "outbox", "state", "reason" or "returned" reads as empty, waiting, none or false,
/// and a missing (or unreadable) time or note as none. Files of format 2 (a refused post's reason as
/// "refused") and of the first format (the values' object alone) still read. Floats are written in their shortest
/// round-trip form, so they read back with the same bits.
/// </summary>
internal static class PreferenceFile
{
    private const int Format = 3;

    /// <summary>The format before whole numbers, whose posts carried only a "refused" reason.</summary>
    private const int FloatFormat = 2;

    /// <summary>Writes the file into memory; throws when it would pass what the reader takes.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, Preference> values, IEnumerable<StoredPost> posts)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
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
                WritePost(json, post);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.Length <= SaveLimits.MaxFileBytes
            ? buffer.ToArray()
            : throw new IOException($"the save would be {buffer.Length} bytes, more than the {SaveLimits.MaxFileBytes >> 20} MiB a save file may hold");
    }

    /// <summary>One post as one line of JSON, for the history file older settled posts move to.</summary>
    public static byte[] HistoryLine(StoredPost post, DateTimeOffset moved)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            WritePost(json, post, moved);
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a save file of any format; throws when it is not of this shape.</summary>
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
        if (!format.TryGetInt32(out var number) || number is not (Format or FloatFormat))
        {
            throw new FormatException($"it is of format {format.GetRawText()}, which this game does not know");
        }
        var values = root.TryGetProperty("values", out var held) ? held : default;
        if (values.ValueKind is not (JsonValueKind.Object or JsonValueKind.Undefined))
        {
            throw new FormatException("its \"values\" is not an object");
        }
        var posts = root.TryGetProperty("outbox", out var outbox) ? ReadPosts(outbox) : [];
        return (values.ValueKind == JsonValueKind.Undefined ? [] : ReadValues(values), posts);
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
            case PreferenceType.Whole:
                json.WriteNumber("whole", value.Whole);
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

    private static void WritePost(Utf8JsonWriter json, StoredPost post, DateTimeOffset? moved = null)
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
        json.WriteString("state", post.State);
        if (post.Refusal is { } reason)
        {
            json.WriteString("reason", reason);
        }
        json.WriteBoolean("returned", post.Returned);
        WriteTime(json, "made", post.Made);
        if (post.Note.Length > 0)
        {
            json.WriteString("note", post.Note);
        }
        WriteTime(json, "settled", post.Settled);
        WriteTime(json, "missing", post.MissingSince);
        if (moved is { } at)
        {
            json.WriteString("moved", at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        }
        json.WriteEndObject();
    }

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    private static void WriteTime(Utf8JsonWriter json, string member, DateTimeOffset? time)
    {
        if (time is { } at)
        {
            json.WriteString(member, at.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A post's time as written, or null when it is missing or not a time this game writes (it is only shown).</summary>
    private static DateTimeOffset? OptionalTime(JsonElement post, string member) =>
        OptionalText(post, member) is { } text
            && DateTimeOffset.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at)
            ? at
            : null;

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
            "whole" when value.ValueKind == JsonValueKind.Number => value.TryGetInt64(out var w) ? Preference.OfWhole(w) : Preference.Of(float.NaN),
            // A number beyond a float reads as the infinity it rounds to, which the game reads as 0 where it keeps a finite one.
            "float" when value.ValueKind == JsonValueKind.Number => Preference.Of(float.Parse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture)),
            "float" when value.ValueKind == JsonValueKind.String && ParseSpecial(value.GetString()) is { } f => Preference.Of(f),
            "text" when value.ValueKind == JsonValueKind.String => Preference.Of(Capped(value.GetString()!, $"\"{member.Name}\"")),
            _ => throw new FormatException($"\"{member.Name}\" holds no int, whole number, float or text"),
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
            if (fields.GetArrayLength() > SaveLimits.MaxPostFields)
            {
                throw new FormatException($"a post holds {fields.GetArrayLength()} fields, more than the {SaveLimits.MaxPostFields} a save file may hold");
            }
            var list = new List<KeyValuePair<string, string>>();
            foreach (var field in fields.EnumerateArray())
            {
                list.Add(new(Text(field, "name"), Text(field, "value")));
            }
            if (list.Sum(f => f.Key.Length + f.Value.Length) > SaveLimits.MaxPostLength)
            {
                throw new FormatException($"a post holds more than the {SaveLimits.MaxPostLength} units a save file may hold in one");
            }
            if (list.Count == 0)
            {
                continue;
            }
            // Format 2 said only "refused", with its reason; a post without it was waiting.
            var reason = OptionalText(post, "reason") ?? OptionalText(post, "refused");
            if (reason?.Length > SaveLimits.MaxReasonLength)
            {
                throw new FormatException($"a post's reason is {reason.Length} units long, more than the {SaveLimits.MaxReasonLength} a save file may hold");
            }
            var state = OptionalText(post, "state") is { Length: > 0 } s ? s : reason is null ? StoredPost.Waiting : StoredPost.Refused;
            posts.Add(new StoredPost(list)
            {
                IsSaved = true,
                State = state,
                Refusal = reason,
                Returned = OptionalBool(post, "returned"),
                Made = OptionalTime(post, "made"),
                Note = OptionalText(post, "note") is not { } note ? ""
                    : note.Length <= SaveLimits.MaxNoteLength ? note
                    : throw new FormatException($"a post's note is longer than the {SaveLimits.MaxNoteLength} units a save file may hold"),
                Settled = OptionalTime(post, "settled"),
                MissingSince = OptionalTime(post, "missing"),
            });
        }
        return posts;
    }

    private static string? OptionalText(JsonElement post, string member) =>
        !post.TryGetProperty(member, out var text) || text.ValueKind == JsonValueKind.Null
            ? null
            : text.ValueKind == JsonValueKind.String
                ? Capped(text.GetString()!, $"a post's \"{member}\"")
                : throw new FormatException($"a post's \"{member}\" is not a text");

    private static bool OptionalBool(JsonElement post, string member) =>
        post.TryGetProperty(member, out var flag) && flag.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False or JsonValueKind.Null => false,
            _ => throw new FormatException($"a post's \"{member}\" is not true or false"),
        };

    private static string Text(JsonElement field, string member) =>
        field.ValueKind == JsonValueKind.Object && field.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String
            ? Capped(value.GetString()!, $"a post's \"{member}\"")
            : throw new FormatException($"a field holds no \"{member}\" text");

    private static string Capped(string text, string what) =>
        text.Length <= SaveLimits.MaxTextLength
            ? text
            : throw new FormatException($"{what} is {text.Length} units long, more than the {SaveLimits.MaxTextLength} a save file may hold");

    private static float? ParseSpecial(string? text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };
}
