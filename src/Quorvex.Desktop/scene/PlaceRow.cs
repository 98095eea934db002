using Quorvex.Scenes;
using Quorvex.Desktop.View;

namespace Quorvex.Desktop.Scene;

/// <summary>
/// One row of the <see cref="PlaceTable"/>: what stands there (a control, a text or a drawn part), where the arrangement
/// puts it, and the rectangle it must stay inside while it shows.
/// </summary>
public sealed record PlaceRow(string Name, SceneObject? Owner, SceneText? Text, Func<Arrangement, Rect> At, Anchor Anchor, Func<Arrangement, Rect> Within, Func<bool> Shown)
{
    /// <summary>Moves the control to its place; null for a text or a part.</summary>
    public Action<Rect>? Set { get; init; }

    /// <summary>Where the control stands now, which is also where it answers the pointer.</summary>
    public Func<Rect>? Get { get; init; }

    /// <summary>How much of the text shows, in logical units from its top; null for all of it.</summary>
    public Func<Arrangement, float>? Keep { get; init; }

    /// <summary>Whether the text is cut to its place.</summary>
    public bool ClipToPlace { get; init; }

    /// <summary>The drawn part this row places, for a row that holds no control or text.</summary>
    public PlacedBox? Placed { get; init; }
}
