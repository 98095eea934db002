using System.Numerics;
using Raylib_cs;

namespace Quorvex.Desktop.Render;

/// <summary>
/// Smooth-edged shapes without multisampling: each shape is rendered once, at its pixel size and sub-pixel offset,
/// into an atlas texture with its edges' coverage in the alpha channel, then drawn as textured quads tinted by
/// colour. Rounded rectangles are nine-slices, so one small image serves every width and height. raylib's own
/// rectangles sample a white corner of the same atlas, so a frame's still shapes share one texture.
/// All positions and sizes are in window pixels.
/// </summary>
internal sealed partial class Shapes : IDisposable
{
    /// <summary>Sizes and offsets are kept to a quarter pixel: finer differences cannot be seen.</summary>
    private const float Steps = 4;

    // Drawn pixel for pixel, so sampled as they are: the cheapest filter, and exact. raylib's own rectangles and
    // lines take their white from here too. 512 pixels square (1 MiB) hold the Mine tab's shapes with room to spare,
    // even at 1080 x 1920; a page grows only when it fills.
    private readonly AtlasPage still = new(512, 4096, TextureFilter.Point) { White = new Rectangle(1, 1, 1, 1) };

    // Blades alone are drawn turned, which wants smooth sampling; a few, so a small page of their own (a board of
    // 13 miners uses a tenth of it).
    private readonly AtlasPage turning = new(256, 1024, TextureFilter.Bilinear);

    /// <summary>A rounded rectangle filled with <paramref name="color"/>; the radius is capped at half the shorter side.</summary>
    public void Rounded(Rectangle r, float radius, Color color)
    {
        var rect = Snap(r);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var corner = Corner(rect, radius);
        if (corner <= 0)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        NineSlice(new ShapeKey(ShapeKind.RoundedFill, corner), rect, 0, false, color);
    }

    /// <summary>A rounded outline <paramref name="width"/> pixels wide drawn just outside <paramref name="r"/>, as raylib's own does.</summary>
    public void Outline(Rectangle r, float radius, float width, Color color)
    {
        var rect = Snap(r);
        var w = Quarter(width);
        if (rect.Width <= 0 || rect.Height <= 0 || w <= 0)
        {
            return;
        }
        NineSlice(new ShapeKey(ShapeKind.RoundedOutline, Corner(rect, radius), w), rect, (int)MathF.Ceiling(w / Steps), true, color);
    }

    public void Circle(Vector2 centre, float radius, Color color) => Sector(centre, 0, radius, 0, 360, color);

    public void Ring(Vector2 centre, float inner, float outer, Color color) => Sector(centre, inner, outer, 0, 360, color);

    /// <summary>
    /// The part of a ring from <paramref name="start"/> to <paramref name="end"/> degrees (clockwise on screen from
    /// the right, as raylib counts); an inner radius of 0 makes a pie slice.
    /// </summary>
    public void Sector(Vector2 centre, float inner, float outer, float start, float end, Color color)
    {
        var ro = Quarter(outer);
        if (ro <= 0)
        {
            return;
        }
        var (origin, offset) = Place(centre, ro / Steps);
        var kind = end - start >= 360 ? (inner > 0 ? ShapeKind.Ring : ShapeKind.Disc) : ShapeKind.Sector;
        var key = kind == ShapeKind.Disc
            ? new ShapeKey(kind, ro, offset.X, offset.Y)
            : new ShapeKey(kind, ro, offset.X, offset.Y, Quarter(inner), (int)MathF.Round(start), (int)MathF.Round(end));
        var source = Find(key);
        Raylib.DrawTextureRec(still.Texture, source, origin, color);
    }

    /// <summary>A pie slice of <paramref name="sweep"/> degrees turned to <paramref name="start"/>: the one shape drawn rotated, for turning fans.</summary>
    public void Blade(Vector2 centre, float radius, float start, float sweep, Color color)
    {
        var r = Quarter(radius);
        if (r <= 0)
        {
            return;
        }
        var degrees = (int)MathF.Round(sweep);
        var source = Find(new ShapeKey(ShapeKind.Blade, r, degrees));
        var dest = new Rectangle(centre.X, centre.Y, source.Width, source.Height);
        Raylib.DrawTexturePro(turning.Texture, source, dest, BladeTip(r / Steps, degrees), start, color);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var low = Vector2.Min(a, Vector2.Min(b, c));
        var origin = new Vector2(MathF.Floor(low.X) - 1, MathF.Floor(low.Y) - 1);
        var key = new ShapeKey(ShapeKind.Triangle,
            Quarter(a.X - origin.X), Quarter(a.Y - origin.Y), Quarter(b.X - origin.X), Quarter(b.Y - origin.Y), Quarter(c.X - origin.X), Quarter(c.Y - origin.Y));
        var source = Find(key);
        Raylib.DrawTextureRec(still.Texture, source, origin, color);
    }

    /// <summary>A straight stroke with flat ends, <paramref name="thick"/> pixels wide.</summary>
    public void Line(Vector2 from, Vector2 to, float thick, Color color)
    {
        var low = Vector2.Min(from, to) - new Vector2(thick);
        var origin = new Vector2(MathF.Floor(low.X) - 1, MathF.Floor(low.Y) - 1);
        var key = new ShapeKey(ShapeKind.Line,
            Quarter(from.X - origin.X), Quarter(from.Y - origin.Y), Quarter(to.X - origin.X), Quarter(to.Y - origin.Y), Quarter(thick));
        var source = Find(key);
        Raylib.DrawTextureRec(still.Texture, source, origin, color);
    }

    public void Dispose()
    {
        still.Dispose();
        turning.Dispose();
    }

    private static int Quarter(float v) => (int)MathF.Round(v * Steps);

    private static Rectangle Snap(Rectangle r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    /// <summary>The corner radius in quarter pixels, at most half the shorter side in whole pixels so the slices never overlap.</summary>
    private static int Corner(Rectangle rect, float radius) =>
        Math.Max(0, Math.Min(Quarter(radius), (int)MathF.Floor(Math.Min(rect.Width, rect.Height) / 2) * (int)Steps));

    /// <summary>The whole-pixel corner where a round shape's image goes, and the centre's offset from it in quarter pixels.</summary>
    private static (Vector2 Origin, (int X, int Y) Offset) Place(Vector2 centre, float outer)
    {
        var x = MathF.Round(centre.X * Steps) / Steps;
        var y = MathF.Round(centre.Y * Steps) / Steps;
        var origin = new Vector2(MathF.Floor(x - outer) - 1, MathF.Floor(y - outer) - 1);
        return (origin, (Quarter(x - origin.X), Quarter(y - origin.Y)));
    }

    /// <summary>
    /// Four corners as they are, four edges and the middle stretched from the image's one-pixel middle row and
    /// column; a hollow shape skips its empty middle, as every pixel drawn costs, even a clear one.
    /// </summary>
    private void NineSlice(ShapeKey key, Rectangle rect, int margin, bool hollow, Color color)
    {
        var source = Find(key);
        var border = (source.Width - 1) / 2;
        var x = rect.X - margin;
        var y = rect.Y - margin;
        var width = rect.Width + 2 * margin;
        var height = rect.Height + 2 * margin;
        Span<float> sourceX = [source.X, source.X + border, source.X + border + 1, source.X + source.Width];
        Span<float> sourceY = [source.Y, source.Y + border, source.Y + border + 1, source.Y + source.Height];
        Span<float> destX = [x, x + border, x + width - border, x + width];
        Span<float> destY = [y, y + border, y + height - border, y + height];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if ((hollow && row == 1 && column == 1) || destX[column + 1] <= destX[column] || destY[row + 1] <= destY[row])
                {
                    continue;
                }
                Raylib.DrawTexturePro(still.Texture,
                    new Rectangle(sourceX[column], sourceY[row], sourceX[column + 1] - sourceX[column], sourceY[row + 1] - sourceY[row]),
                    new Rectangle(destX[column], destY[row], destX[column + 1] - destX[column], destY[row + 1] - destY[row]),
                    Vector2.Zero, 0, color);
            }
        }
    }

    /// <summary>The atlas rectangle holding <paramref name="key"/>, rendering it there first if it is new.</summary>
    private Rectangle Find(ShapeKey key)
    {
        var page = key.Kind == ShapeKind.Blade ? turning : still;
        if (page.TryFind(key, out var spot))
        {
            return spot;
        }
        var (width, height, alpha) = Render(key);
        return page.Add(key, width, height, alpha);
    }
}
