using Raylib_cs;

namespace Quorvex.Desktop.Render;

/// <summary>
/// One texture the <see cref="Shapes"/> pack their images into, shelf by shelf, each with a clear pixel of gutter.
/// It starts small, since every megabyte counts at start-up; a full page doubles up to <paramref name="largest"/>
/// (a large window's shapes), and a full page at that size (after many window sizes) starts over empty.
/// </summary>
internal sealed class AtlasPage(int first, int largest, TextureFilter filter) : IDisposable
{
    /// <summary>The most a page's clearing holds at once.</summary>
    private const int StripBytes = 64 * 1024;

    private readonly Dictionary<ShapeKey, Rectangle> placed = [];
    private int size = first;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public Texture2D Texture { get; private set; }

    /// <summary>A corner kept white for raylib's plain rectangles and lines, or null for none.</summary>
    public Rectangle? White { get; init; }

    public bool TryFind(ShapeKey key, out Rectangle spot)
    {
        if (Texture.Id == 0)
        {
            Open();
        }
        return placed.TryGetValue(key, out spot);
    }

    /// <summary>Uploads <paramref name="alpha"/> (white, with this coverage) as the image of <paramref name="key"/>.</summary>
    public Rectangle Add(ShapeKey key, int width, int height, byte[] alpha)
    {
        var spot = Reserve(width, height);
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < alpha.Length; i++)
        {
            pixels[4 * i] = 255;
            pixels[4 * i + 1] = 255;
            pixels[4 * i + 2] = 255;
            pixels[4 * i + 3] = alpha[i];
        }
        Raylib.UpdateTextureRec(Texture, spot, pixels);
        placed[key] = spot;
        return spot;
    }

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }

    private unsafe void Open()
    {
        const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;
        Texture = new Texture2D { Id = Rlgl.LoadTexture(null, size, size, Format, 1), Width = size, Height = size, Mipmaps = 1, Format = Format };
        // Cleared to clear white a strip at a time, so no image of the whole page is ever made (white, so a filtered
        // edge fades out rather than darkens).
        var rows = Math.Clamp(StripBytes / (4 * size), 1, size);
        var strip = new byte[4 * size * rows];
        for (var i = 0; i < strip.Length; i += 4)
        {
            (strip[i], strip[i + 1], strip[i + 2]) = (255, 255, 255);
        }
        for (var y = 0; y < size; y += rows)
        {
            Raylib.UpdateTextureRec(Texture, new Rectangle(0, y, size, Math.Min(rows, size - y)), strip);
        }
        Raylib.SetTextureFilter(Texture, filter);
        Clear();
    }

    private void Clear()
    {
        placed.Clear();
        shelfX = 0;
        shelfY = 0;
        shelfHeight = 0;
        if (White is { } white)
        {
            var block = new byte[3 * 3 * 4];
            Array.Fill(block, (byte)255);
            Raylib.UpdateTextureRec(Texture, new Rectangle(white.X - 1, white.Y - 1, 3, 3), block);
            Raylib.SetShapesTexture(Texture, white);
            shelfX = (int)white.X + 3;
            shelfHeight = (int)white.Y + 3;
        }
    }

    private Rectangle Reserve(int width, int height)
    {
        if (width + 1 > largest || height + 1 > largest)
        {
            throw new InvalidOperationException($"A {width} x {height} shape does not fit a {largest} x {largest} atlas page.");
        }
        while (width + 1 > size || height + 1 > size)
        {
            Grow();
        }
        if (shelfX + width + 1 > size)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + height + 1 > size)
        {
            // Shapes already queued this frame still point at the old contents: draw them before reusing the space.
            Rlgl.DrawRenderBatchActive();
            if (size < largest)
            {
                Grow();
            }
            else
            {
                Clear();
            }
        }
        var spot = new Rectangle(shelfX, shelfY, width, height);
        shelfX += width + 1;
        shelfHeight = Math.Max(shelfHeight, height + 1);
        return spot;
    }

    /// <summary>Starts over on a page twice the size; the shapes in use render again into it as they are asked for.</summary>
    private void Grow()
    {
        Rlgl.DrawRenderBatchActive();
        Dispose();
        size *= 2;
        Open();
    }
}
