using System.Text.Json;

namespace app;

/// <summary>
/// The outbox file's JSON: an array of posts, oldest first, each an object whose "fields" array holds
/// {"name", "value"} objects in the order the form sends them.
/// </summary>
internal static class OutboxFile
{
    public static void Write(Stream stream, IEnumerable<OutboxPost> posts)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartArray();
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
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>Reads an outbox file; throws <see cref="JsonException"/> or <see cref="FormatException"/> when it is not of this shape.</summary>
    public static List<IReadOnlyList<KeyValuePair<string, string>>> Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("the top level is not an array");
        }
        var posts = new List<IReadOnlyList<KeyValuePair<string, string>>>();
        foreach (var post in document.RootElement.EnumerateArray())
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
            posts.Add(list);
        }
        return posts;
    }

    private static string Text(JsonElement field, string member) =>
        field.ValueKind == JsonValueKind.Object && field.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"a field holds no \"{member}\" text");
}
