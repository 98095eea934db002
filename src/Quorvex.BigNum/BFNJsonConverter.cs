using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvex.BigNum;

/// <summary>
/// Writes a <see cref="BFN"/> as its lossless round-trip text ("1.5e3"), as a value or as a dictionary key, and
/// reads that text back, or a plain JSON number at exponent 0. <see cref="BFN"/> carries it, so nothing needs registering.
/// </summary>
public sealed class BFNJsonConverter : JsonConverter<BFN>
{
    /// <summary>A converter; the attribute on <see cref="BFN"/> makes one, so a serialiser needs no registration.</summary>
    public BFNJsonConverter()
    {
    }

    /// <summary>Reads a value from a JSON string in any form <see cref="BFN.Parse(string)"/> reads, or from a JSON number.</summary>
    /// <param name="reader">The reader, on the value's token.</param>
    /// <param name="typeToConvert">The type read, <see cref="BFN"/>.</param>
    /// <param name="options">The serialiser's options; not used.</param>
    /// <returns>The value, with the fields as written.</returns>
    /// <exception cref="JsonException">The token is neither a string holding a BFN nor a number.</exception>
    public override BFN Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        return reader.TokenType switch
        {
            JsonTokenType.String => FromText(reader.GetString()),
            JsonTokenType.Number => new BFN(reader.GetDouble(), 0),
            _ => throw new JsonException($"A BFN is written as text such as \"1.5e3\", not as {reader.TokenType}."),
        };
    }

    /// <summary>Writes the value's round-trip text as a JSON string.</summary>
    /// <param name="writer">The writer.</param>
    /// <param name="value">The value written, as its fields stand.</param>
    /// <param name="options">The serialiser's options; not used.</param>
    public override void Write(Utf8JsonWriter writer, BFN value, JsonSerializerOptions options)
    {
        (writer ?? throw new ArgumentNullException(nameof(writer))).WriteStringValue(value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Reads a dictionary key written by <see cref="WriteAsPropertyName"/>.</summary>
    /// <param name="reader">The reader, on the property name.</param>
    /// <param name="typeToConvert">The type read, <see cref="BFN"/>.</param>
    /// <param name="options">The serialiser's options; not used.</param>
    /// <returns>The key.</returns>
    /// <exception cref="JsonException">The name is not a BFN.</exception>
    public override BFN ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        return FromText(reader.GetString());
    }

    /// <summary>Writes the value's round-trip text as a property name, so a dictionary keyed by BFN serialises.</summary>
    /// <param name="writer">The writer.</param>
    /// <param name="value">The key.</param>
    /// <param name="options">The serialiser's options; not used.</param>
    public override void WriteAsPropertyName(Utf8JsonWriter writer, BFN value, JsonSerializerOptions options)
    {
        (writer ?? throw new ArgumentNullException(nameof(writer))).WritePropertyName(value.ToString("R", CultureInfo.InvariantCulture));
    }

    private static BFN FromText(string? text)
    {
        return BFN.TryParse(text, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new JsonException($"\"{text}\" is not a BFN: write it as \"1.5e3\".");
    }
}
