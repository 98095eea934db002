using Quorvex.Scenes;
using Quorvex.Desktop.View;
using Quorvex.Desktop.Text;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// The screen's places as one table: a row per control, per text and per drawn part whose place hangs on a text, each
/// reading its place from the <see cref="Arrangement"/>. The layout step applies it and the renderer reads the places
/// it left. The rows stand in reading order, the order keyboard focus follows; each names the rectangle it must stay
/// inside, so a test can walk every row of either arrangement.
/// </summary>
public sealed class PlaceTable
{
    private readonly List<PlaceRow> rows = [];
    private float scale = 1;

    public IReadOnlyList<PlaceRow> Rows => rows;

    /// <summary>The scale of the last text placement, for rows whose place hangs on a text's size.</summary>
    public float Scale => scale;

    /// <summary>A control, field, scroll area or layer: <paramref name="set"/> moves it to the place the arrangement gives.</summary>
    public void Control(SceneObject control, Func<Arrangement, Rect> at, Action<Rect> set, Func<Rect> get) =>
        rows.Add(new PlaceRow(control.Name, control, null, at, Anchor.TopLeft, _ => get(), () => control.Shown) { Set = set, Get = get });

    /// <summary>A text drawn at <paramref name="anchor"/> of its place, which must lie inside <paramref name="within"/> while <paramref name="shown"/>.</summary>
    public void Text(string name, SceneText text, Func<Arrangement, Rect> at, Anchor anchor, Func<Arrangement, Rect> within, Func<bool> shown, Func<Arrangement, float>? keep = null, bool clip = false) =>
        rows.Add(new PlaceRow(name, null, text, at, anchor, within, shown) { Keep = keep, ClipToPlace = clip });

    /// <summary>A drawn part whose place hangs on a text's size (a chip, a rule under a wrapped value); the renderer reads its <see cref="PlacedBox.Bounds"/>.</summary>
    public PlacedBox Box(string name, Func<Arrangement, Rect> at)
    {
        var box = new PlacedBox(name);
        rows.Add(new PlaceRow(name, null, null, at, Anchor.TopLeft, at, () => false) { Placed = box });
        return box;
    }

    /// <summary>The logical width of a text as last laid out.</summary>
    public float WidthOf(SceneText text) => text.Layout.Width / scale;

    /// <summary>The logical height of a text as last laid out.</summary>
    public float HeightOf(SceneText text) => text.Layout.Height / scale;

    /// <summary>Moves every control to its place in <paramref name="arrangement"/>; a control already there is left untouched.</summary>
    public void PlaceControls(Arrangement arrangement)
    {
        foreach (var row in rows)
        {
            row.Set?.Invoke(row.At(arrangement));
        }
    }

    /// <summary>Puts every text and every part that hangs on one in its place; the texts must be laid out first.</summary>
    public void PlaceTexts(Arrangement arrangement, ITextMetrics metrics, float scale)
    {
        this.scale = scale;
        foreach (var row in rows)
        {
            if (row.Placed is { } box)
            {
                box.Bounds = row.At(arrangement);
            }
            else if (row.Text is { } text)
            {
                var place = row.At(arrangement);
                text.PlaceAt(place, row.Anchor, metrics[text.Layout.Style].CapMiddle, scale);
                if (row.Keep is { } keep)
                {
                    text.Keep(keep(arrangement), scale, row.ClipToPlace ? place : null);
                }
            }
        }
    }

    /// <summary>The controls and fields of <paramref name="layer"/> in reading order.</summary>
    public IEnumerable<SceneObject> ReadingOrder(Layer layer) =>
        rows.Select(r => r.Owner).OfType<SceneObject>().Where(o => o is Controls.Button or Controls.TextField && layer.Panel.Descendants().Contains(o));
}
