using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Text;

/// <summary>The glyph metrics of every text style at the pixel sizes of the current scale.</summary>
public interface ITextMetrics
{
    /// <summary>Rises whenever the metrics change (a new scale, reloaded fonts), so laid-out text knows it is stale.</summary>
    int Generation { get; }

    GlyphMetrics this[TextStyle style] { get; }

    /// <summary>Makes the metrics match <paramref name="viewport"/>'s pixel sizes.</summary>
    void Fit(Viewport viewport);
}
