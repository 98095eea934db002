using Quorvex.Scenes;

namespace Quorvex.Desktop.Scene;

/// <summary>A drawn part whose place hangs on a text's size, placed by the layout step and read by the renderer.</summary>
public sealed class PlacedBox(string name)
{
    public string Name { get; } = name;

    public Rect Bounds { get; internal set; }

    public override string ToString() => $"{Name} {Bounds}";
}
