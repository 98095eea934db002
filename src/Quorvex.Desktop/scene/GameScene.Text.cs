using Quorvex.Scenes;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Controls;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// The scene's own text layout, done in its update and never while drawing: every caption and label, the two long
/// texts with their scroll heights, and each field's text, caret and horizontal scroll. A text is laid out again only
/// when it changes.
/// </summary>
public sealed partial class GameScene
{
    private (int Version, int Generation) rulesLaidOut = (-1, -1);
    private (int Version, int Generation) infoLaidOut = (-1, -1);
    private float? rulesShare;
    private float? infoShare;
    private string initial = "?";
    private long placedAt = -1;
    private int initialOf = -1;

    /// <summary>The metrics of the last layout; until the first, a click puts a field's caret at its end.</summary>
    public ITextMetrics? Metrics { get; private set; }

    public Viewport Viewport { get; private set; } = new(1, 0, 0);

    /// <summary>The rules, wrapped to their scroll area.</summary>
    public TextLayout RulesText { get; } = new() { Style = TextStyle.Small };

    /// <summary>The withdrawal information, wrapped to its scroll area.</summary>
    public TextLayout InfoText { get; } = new() { Style = TextStyle.Small };

    /// <summary>Lays out what changed since the last call for <paramref name="metrics"/> fitted to <paramref name="viewport"/>.</summary>
    public void Layout(ITextMetrics metrics, Viewport viewport)
    {
        var rearranged = !ReferenceEquals(viewport.Arrangement, Arrangement);
        if (rearranged)
        {
            // The long texts wrap to other widths: each keeps the share of its length it was scrolled to.
            var rules = ScrolledShare(RulesScroll);
            var info = ScrolledShare(InfoScroll);
            Arrange(viewport.Arrangement);
            rulesShare = rules;
            infoShare = info;
        }
        if (rearranged || metrics.Generation != Metrics?.Generation || !ReferenceEquals(metrics, Metrics) || viewport.Scale != Viewport.Scale)
        {
            rulesLaidOut = infoLaidOut = (-1, -1);
            foreach (var layer in Layers)
            {
                foreach (var field in layer.Fields)
                {
                    field.LaidOut = (-1, -1);
                }
            }
        }
        if (metrics.Generation != Metrics?.Generation || !ReferenceEquals(metrics, Metrics) || viewport != Viewport)
        {
            // Everything stands elsewhere or looks different, the still picture included.
            Root.InvalidateAll();
        }
        Metrics = metrics;
        Viewport = viewport;
        // Every place hangs on what the tree holds, so a frame in which nothing changed keeps them as they stand.
        var moved = Root.Revision != placedAt;
        if (moved)
        {
            Places.Table.PlaceControls(Arrangement);
        }
        Texts.Update(metrics, viewport.Scale, Arrangement);
        if (moved)
        {
            Places.Table.PlaceTexts(Arrangement, metrics, viewport.Scale);
            placedAt = Root.Revision;
        }
        LayOutScroll(RulesScroll, RulesText, Main.readfirst, ref rulesLaidOut, ref rulesShare);
        LayOutScroll(InfoScroll, InfoText, Main.WDinfo, ref infoLaidOut, ref infoShare);
        foreach (var layer in Layers)
        {
            foreach (var field in layer.Fields)
            {
                LayOutField(field);
            }
        }
    }

    private void LayOutScroll(ScrollArea area, TextLayout layout, Label label, ref (int Version, int Generation) laidOut, ref float? share)
    {
        var metrics = Metrics!;
        if (laidOut != (label.Version, metrics.Generation))
        {
            layout.Build(label.Text, metrics[layout.Style], MathF.Floor((area.Bounds.Width - Arrangement.ScrollBarRoom) * Viewport.Scale));
            laidOut = (label.Version, metrics.Generation);
            area.SetContentHeight(layout.Height / Viewport.Scale + 8);
        }
        if (share is { } kept)
        {
            area.ScrollBy(kept * area.MaxOffset - area.Offset);
            share = null;
        }
    }

    /// <summary>How far down its text a scroll area stands, from 0 at the top to 1 at the end.</summary>
    private static float ScrolledShare(ScrollArea area) => area.MaxOffset > 0 ? area.Offset / area.MaxOffset : 0;

    private void LayOutField(TextField field)
    {
        var metrics = Metrics!;
        var layout = field.Layout;
        if (field.LaidOut != (field.Version, metrics.Generation))
        {
            layout.Build(field.Text, metrics[layout.Style]);
            field.LaidOut = (field.Version, metrics.Generation);
        }
        // The caret stays inside the field: the text scrolls just enough to show it, and no further than its end.
        var caretX = layout.XOf(field.Editor.Caret);
        var visible = (field.Bounds.Width - 2 * Arrangement.FieldPadding) * Viewport.Scale - 2;
        var scroll = field.Scroll;
        if (caretX - scroll > visible)
        {
            scroll = caretX - visible;
        }
        if (caretX - scroll < 0)
        {
            scroll = caretX;
        }
        field.Scroll = Math.Clamp(scroll, 0, Math.Max(0, layout.Width - visible));
        field.CaretX = caretX;
    }

    /// <summary>The signed-in player's initial for the avatar: the first letter of the name, "?" for none.</summary>
    public string Initial
    {
        get
        {
            var name = Main.Name1;
            if (name.Version != initialOf)
            {
                initialOf = name.Version;
                var text = name.Text.TrimStart();
                initial = text.Length == 0 ? "?" : char.IsSurrogate(text[0]) && text.Length > 1 ? text[..2] : text[..1].ToUpperInvariant();
            }
            return initial;
        }
    }

    /// <summary>The caret index under a logical x inside a field, from its laid-out text; its end before any layout.</summary>
    public int CaretAt(TextField field, float x)
    {
        if (Metrics is null || field.LaidOut.Version != field.Version)
        {
            return field.Text.Length;
        }
        return field.Layout.IndexAt((x - field.Bounds.X - Arrangement.FieldPadding) * Viewport.Scale + field.Scroll);
    }
}
