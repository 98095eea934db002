/*
 * Collects the pieces of an interpolated string handed to Html.Of into one markup text. The
 * compiler turns each literal and hole into an append call, choosing the overload by the hole's
 * static type, and Html.Of then calls Build.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;

namespace Quorvex.Maker.Web;

/// <summary>The interpolation handler behind <see cref="Html.Of"/>: literals pass as written, holes are encoded.</summary>
[InterpolatedStringHandler]
public ref struct HtmlBuilder
{
    private readonly StringBuilder text;

    public HtmlBuilder(int literalLength, int formattedCount) => text = new StringBuilder(literalLength + formattedCount * 16);

    public readonly void AppendLiteral(string literal) => text.Append(literal);

    public readonly void AppendFormatted(Html html) => text.Append(html.Value);

    public readonly void AppendFormatted(IEnumerable<Html> parts)
    {
        foreach (var part in parts)
        {
            text.Append(part.Value);
        }
    }

    public readonly void AppendFormatted(string? value) => text.Append(HtmlEncoder.Default.Encode(value ?? ""));

    /// <summary>
    /// The invariant culture keeps a number such as DayChart's 60.5 written with a point, as SVG
    /// needs.
    /// </summary>
    public readonly void AppendFormatted<T>(T value) =>
        text.Append(HtmlEncoder.Default.Encode(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));

    internal readonly Html Build() => new(text.ToString());
}
