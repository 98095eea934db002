namespace Quorvex.Scenes;

/// <summary>An axis-aligned rectangle in the scene's logical units; the renderer scales it to pixels.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public float CenterX => X + Width / 2;

    public float CenterY => Y + Height / 2;

    /// <summary>Whether the point lies inside; the right and bottom edges belong to the next rectangle.</summary>
    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;

    public Rect Inset(float dx, float dy) => new(X + dx, Y + dy, Math.Max(0, Width - 2 * dx), Math.Max(0, Height - 2 * dy));

    public Rect Offset(float dx, float dy) => new(X + dx, Y + dy, Width, Height);
}
