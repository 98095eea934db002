// Draws the game's icon, a cut cyan gem on the dark card of the game's theme, and writes it as PNG and ICO.
// Run from the repository root: dotnet run build/icon/MakeIcon.cs -- src/Quorvex.Desktop
// It writes assets/icon.png (the window icon, loaded at run time) and icon.ico (built into the Windows executable).
// The colours are the ones in src/Quorvex.Desktop/render/Theme.cs.
using System.Buffers.Binary;
using System.IO.Compression;

const int Size = 256;
const int Samples = 4;

var project = args.Length > 0 ? args[0] : "src/Quorvex.Desktop";
Rgb background = new(11, 15, 25);
Rgb bars = new(17, 22, 35);
Rgb line = new(48, 59, 86);
Rgb text = new(236, 240, 248);
Rgb accent = new(34, 211, 238);
Rgb accentDeep = new(8, 145, 178);
Rgb onAccent = new(6, 24, 33);

// Facets of a brilliant cut seen from the side: three crown facets over the girdle, three pavilion facets under it.
var facets = new (Rgb Colour, (double X, double Y)[] Corners)[]
{
    (accent, [(56, 112), (88, 78), (108, 112)]),
    (accent.Mix(text, 0.45), [(88, 78), (168, 78), (148, 112), (108, 112)]),
    (accent.Mix(accentDeep, 0.45), [(168, 78), (200, 112), (148, 112)]),
    (accentDeep, [(56, 112), (108, 112), (128, 200)]),
    (accent.Mix(accentDeep, 0.2), [(108, 112), (148, 112), (128, 200)]),
    (accentDeep.Mix(onAccent, 0.4), [(148, 112), (200, 112), (128, 200)]),
};

var pixels = new byte[Size * Size * 4];
for (var y = 0; y < Size; y++)
{
    for (var x = 0; x < Size; x++)
    {
        double r = 0, g = 0, b = 0, a = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                var px = x + (sx + 0.5) / Samples;
                var py = y + (sy + 0.5) / Samples;
                if (Sample(px, py) is { } c)
                {
                    r += c.R;
                    g += c.G;
                    b += c.B;
                    a += 1;
                }
            }
        }
        var i = (y * Size + x) * 4;
        if (a > 0)
        {
            // Straight (not premultiplied) alpha: the colour is the average of the covered samples.
            pixels[i] = (byte)Math.Round(r / a);
            pixels[i + 1] = (byte)Math.Round(g / a);
            pixels[i + 2] = (byte)Math.Round(b / a);
            pixels[i + 3] = (byte)Math.Round(255 * a / (Samples * Samples));
        }
    }
}

var png = Png(pixels);
Directory.CreateDirectory(Path.Combine(project, "assets"));
File.WriteAllBytes(Path.Combine(project, "assets", "icon.png"), png);
File.WriteAllBytes(Path.Combine(project, "icon.ico"), Ico(png));
Console.WriteLine($"wrote {Path.Combine(project, "assets", "icon.png")} and {Path.Combine(project, "icon.ico")} ({Size} x {Size})");
return 0;

// The colour at one sample point, or null outside the rounded card.
Rgb? Sample(double x, double y)
{
    const double inset = 8, radius = 52, border = 4;
    var d = RoundedBox(x - Size / 2.0, y - Size / 2.0, Size / 2.0 - inset, radius);
    if (d > 0)
    {
        return null;
    }
    if (d > -border)
    {
        return line;
    }
    foreach (var (colour, corners) in facets)
    {
        if (Inside(x, y, corners))
        {
            return colour;
        }
    }
    if (Sparkle(x - 196, y - 64, 18))
    {
        return text;
    }
    return bars.Mix(background, y / Size);
}

// Signed distance to a square of half-width h with rounded corners of radius r.
static double RoundedBox(double x, double y, double h, double r)
{
    var qx = Math.Abs(x) - h + r;
    var qy = Math.Abs(y) - h + r;
    return Math.Sqrt(Math.Pow(Math.Max(qx, 0), 2) + Math.Pow(Math.Max(qy, 0), 2)) + Math.Min(Math.Max(qx, qy), 0) - r;
}

// A four-pointed star: |x|^(1/2) + |y|^(1/2) under a threshold gives the pinched diamond.
static bool Sparkle(double x, double y, double reach) =>
    Math.Sqrt(Math.Abs(x) / reach) + Math.Sqrt(Math.Abs(y) / reach) <= 1;

// Whether a point lies inside a convex polygon whose corners go clockwise on screen.
static bool Inside(double x, double y, (double X, double Y)[] corners)
{
    for (var i = 0; i < corners.Length; i++)
    {
        var (ax, ay) = corners[i];
        var (bx, by) = corners[(i + 1) % corners.Length];
        if ((bx - ax) * (y - ay) - (by - ay) * (x - ax) < 0)
        {
            return false;
        }
    }
    return true;
}

static byte[] Png(byte[] rgba)
{
    using var raw = new MemoryStream();
    using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
    {
        for (var y = 0; y < Size; y++)
        {
            z.WriteByte(0);
            z.Write(rgba, y * Size * 4, Size * 4);
        }
    }
    using var file = new MemoryStream();
    file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
    var header = new byte[13];
    BinaryPrimitives.WriteInt32BigEndian(header, Size);
    BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
    header[8] = 8;
    header[9] = 6;
    Chunk(file, "IHDR", header);
    Chunk(file, "IDAT", raw.ToArray());
    Chunk(file, "IEND", []);
    return file.ToArray();
}

static void Chunk(Stream file, string type, byte[] data)
{
    Span<byte> word = stackalloc byte[4];
    BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
    file.Write(word);
    var body = new byte[4 + data.Length];
    System.Text.Encoding.ASCII.GetBytes(type, body);
    data.CopyTo(body, 4);
    file.Write(body);
    BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body));
    file.Write(word);
}

static uint Crc32(byte[] data)
{
    var crc = 0xFFFFFFFFu;
    foreach (var b in data)
    {
        crc ^= b;
        for (var k = 0; k < 8; k++)
        {
            crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
    }
    return ~crc;
}

// An ICO file holding the PNG as its one image, as Windows reads since Vista.
static byte[] Ico(byte[] png)
{
    var ico = new byte[6 + 16 + png.Length];
    BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(2), 1);
    BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(4), 1);
    // Width and height 0 mean 256.
    BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(10), 1);
    BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(12), 32);
    BinaryPrimitives.WriteInt32LittleEndian(ico.AsSpan(14), png.Length);
    BinaryPrimitives.WriteInt32LittleEndian(ico.AsSpan(18), 22);
    png.CopyTo(ico, 22);
    return ico;
}

internal readonly record struct Rgb(double R, double G, double B)
{
    public Rgb Mix(Rgb to, double t) => new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t);
}
