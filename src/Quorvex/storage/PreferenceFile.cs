using Quorvex.Hosting;
using Quorvex.Net;
using Quorvex.Scenes;
using Quorvex.Timing;
using System.Globalization;
using System.Text.Json;

namespace Quorvex.Storage;

/// <summary>
/// The save file's JSON: one object whose members are the keys, each holding an object with exactly one of
/// "int" (a 32-bit number), "float" (a number, or "NaN"/"Infinity"/"-Infinity") or "text" (a string).
/// Floats are written in their shortest round-trip form, so they read back with the same bits.
/// </summary>
internal static class PreferenceFile
{
    public static void Write(Stream stream, IReadOnlyDictionary<string, Preference> values)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var value = values[key];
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
        json.WriteEndObject();
    }

    /// <summary>Reads a save file; throws <see cref="JsonException"/> or <see cref="FormatException"/> when it is not of this shape.</summary>
    public static IEnumerable<KeyValuePair<string, Preference>> Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }
        var result = new List<KeyValuePair<string, Preference>>();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            result.Add(new(member.Name, ReadValue(member)));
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
            "text" when value.ValueKind == JsonValueKind.String => Preference.Of(value.GetString()!),
            _ => throw new FormatException($"\"{member.Name}\" holds no int, float or text"),
        };
    }

    private static float? ParseSpecial(string? text) => text switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };
}
