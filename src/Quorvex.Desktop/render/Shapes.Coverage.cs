using System.Numerics;

namespace Quorvex.Desktop.Render;

/// <summary>
/// The shapes' images: each pixel's alpha is how much of it the shape covers, taken from the signed distance
/// between the pixel's centre and the shape's edge (a one-pixel ramp, as an anti-aliased edge looks).
/// </summary>
internal sealed partial class Shapes
{
    internal static (int Width, int Height, byte[] Alpha) Render(ShapeKey key)
    {
        const float q = Steps;
        switch (key.Kind)
        {
            case ShapeKind.RoundedFill:
            {
                var r = key.A / q;
                var size = 2 * (int)MathF.Ceiling(r) + 1;
                var half = new Vector2(size / 2f);
                return Fill(size, size, p => RoundedBox(p - half, half, r));
            }
            case ShapeKind.RoundedOutline:
            {
                // The stroke lies outside the rectangle: its inner edge is the rectangle's, its outer one is w further out.
                var r = key.A / q;
                var w = key.B / q;
                var margin = (int)MathF.Ceiling(w);
                var size = 2 * (margin + (int)MathF.Ceiling(r)) + 1;
                var centre = new Vector2(size / 2f);
                var half = centre - new Vector2(margin);
                return Fill(size, size, p => MathF.Abs(RoundedBox(p - centre, half, r) - w / 2) - w / 2);
            }
            case ShapeKind.Disc:
            case ShapeKind.Ring:
            case ShapeKind.Sector:
            {
                var outer = key.A / q;
                var centre = new Vector2(key.B / q, key.C / q);
                return Fill((int)MathF.Ceiling(centre.X + outer) + 1, (int)MathF.Ceiling(centre.Y + outer) + 1,
                    key.Kind == ShapeKind.Disc
                        ? p => Vector2.Distance(p, centre) - outer
                        : p => RingSector(p - centre, key.D / q, outer, key.E, key.F));
            }
            case ShapeKind.Blade:
            {
                // Only the slice's own box: the tip, the point it turns about, sits on a pixel corner inside it.
                var r = key.A / q;
                var tip = BladeTip(r, key.B);
                var (_, far) = BladeBox(r, key.B);
                return Fill((int)(tip.X + MathF.Ceiling(far.X)) + 1, (int)(tip.Y + MathF.Ceiling(far.Y)) + 1, p => RingSector(p - tip, 0, r, 0, key.B));
            }
            case ShapeKind.Triangle:
            {
                var a = new Vector2(key.A / q, key.B / q);
                var b = new Vector2(key.C / q, key.D / q);
                var c = new Vector2(key.E / q, key.F / q);
                var far = Vector2.Max(a, Vector2.Max(b, c));
                var turn = MathF.Sign(Cross(b - a, c - a));
                return Fill((int)MathF.Ceiling(far.X) + 2, (int)MathF.Ceiling(far.Y) + 2,
                    p => MathF.Max(Edge(a, b, p, turn), MathF.Max(Edge(b, c, p, turn), Edge(c, a, p, turn))));
            }
            case ShapeKind.Line:
            {
                var from = new Vector2(key.A / q, key.B / q);
                var to = new Vector2(key.C / q, key.D / q);
                var thick = key.E / q;
                var far = Vector2.Max(from, to) + new Vector2(thick);
                var middle = (from + to) / 2;
                var length = Vector2.Distance(from, to);
                var along = length > 0 ? (to - from) / length : Vector2.UnitX;
                var across = new Vector2(-along.Y, along.X);
                return Fill((int)MathF.Ceiling(far.X) + 2, (int)MathF.Ceiling(far.Y) + 2,
                    p => MathF.Max(MathF.Abs(Vector2.Dot(p - middle, along)) - length / 2, MathF.Abs(Vector2.Dot(p - middle, across)) - thick / 2));
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(key), key.Kind, "Not a shape kind.");
        }
    }

    /// <summary>Where a blade's tip sits in its image: a pixel of room beyond the slice's reach on the left and top.</summary>
    private static Vector2 BladeTip(float radius, int sweep)
    {
        var (near, _) = BladeBox(radius, sweep);
        return new Vector2(MathF.Ceiling(-near.X) + 1, MathF.Ceiling(-near.Y) + 1);
    }

    /// <summary>The box around a slice from 0 to <paramref name="sweep"/> degrees, relative to its tip.</summary>
    private static (Vector2 Near, Vector2 Far) BladeBox(float radius, int sweep)
    {
        // The tip, both ends of the arc, and every quarter turn the arc passes.
        var near = Vector2.Zero;
        var far = Vector2.Zero;
        for (var angle = 0; angle < sweep + 90; angle += 90)
        {
            var a = Math.Min(angle, sweep) * MathF.PI / 180;
            var point = radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            near = Vector2.Min(near, point);
            far = Vector2.Max(far, point);
        }
        return (near, far);
    }

    private static (int, int, byte[]) Fill(int width, int height, Func<Vector2, float> distance)
    {
        var alpha = new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                alpha[y * width + x] = (byte)MathF.Round(cover * 255);
            }
        }
        return (width, height, alpha);
    }

    /// <summary>Signed distance from <paramref name="p"/> (relative to the centre) to a box of half-size <paramref name="half"/> with round corners.</summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var d = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - radius;
    }

    /// <summary>Signed distance to a ring (a disc when <paramref name="inner"/> is 0) cut to the angles from <paramref name="start"/> to <paramref name="end"/>.</summary>
    private static float RingSector(Vector2 p, float inner, float outer, float start, float end)
    {
        var length = p.Length();
        var radial = inner > 0 ? MathF.Abs(length - (inner + outer) / 2) - (outer - inner) / 2 : length - outer;
        if (end - start >= 360)
        {
            return radial;
        }
        var first = new Vector2(MathF.Cos(start * MathF.PI / 180), MathF.Sin(start * MathF.PI / 180));
        var last = new Vector2(MathF.Cos(end * MathF.PI / 180), MathF.Sin(end * MathF.PI / 180));
        var afterFirst = -Cross(first, p);
        var beforeLast = Cross(last, p);
        // Up to a half turn the slice is where both sides hold; beyond it, where either does.
        var wedge = end - start <= 180 ? MathF.Max(afterFirst, beforeLast) : MathF.Min(afterFirst, beforeLast);
        return MathF.Max(radial, wedge);
    }

    /// <summary>Distance of <paramref name="p"/> outside the edge from <paramref name="a"/> to <paramref name="b"/> of a triangle wound <paramref name="turn"/>.</summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p, float turn)
    {
        var length = Vector2.Distance(a, b);
        return length > 0 ? -turn * Cross(b - a, p - a) / length : float.NegativeInfinity;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
