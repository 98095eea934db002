using System.Text.Encodings.Web;

namespace Quorvex.Maker.Web;

/// <summary>
/// Markup that is safe to send. Built with <see cref="Of"/> from an interpolated string, whose every hole is
/// HTML-encoded unless it is itself <see cref="Html"/>: a stored field can only ever arrive as text.
/// </summary>
public readonly struct Html(string value)
{
    public static readonly Html Empty = new("");

    public string Value { get; } = value ?? "";

    public static Html Of(ref HtmlBuilder builder) => builder.Build();

    /// <summary>Joins parts that are already markup.</summary>
    public static Html Join(IEnumerable<Html> parts) => new(string.Concat(parts.Select(p => p.Value)));

    /// <summary>Encodes plain text.</summary>
    public static Html Text(string? text) => new(HtmlEncoder.Default.Encode(text ?? ""));

    public override string ToString() => Value;
}
