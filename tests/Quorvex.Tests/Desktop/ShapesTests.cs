using Quorvex.Desktop.Render;

namespace Quorvex.Tests.Desktop;

public sealed class ShapesTests
{
    private static double Covered(ShapeKey key) => Shapes.Render(key).Alpha.Sum(a => a / 255.0);

    // Sizes in quarter pixels: a 10 px disc at offsets (11, 11.25), a ring, half a disc, a fan blade, a thick line.
    [Theory]
    [InlineData(nameof(ShapeKind.Disc), 40, 44, 45, 0, 0, 0, Math.PI * 100)]
    [InlineData(nameof(ShapeKind.Ring), 40, 44, 44, 30, 0, 360, Math.PI * (100 - 56.25))]
    [InlineData(nameof(ShapeKind.Sector), 40, 46, 46, 0, 180, 360, Math.PI * 50)]
    [InlineData(nameof(ShapeKind.Blade), 40, 38, 0, 0, 0, 0, Math.PI * 100 * 38 / 360)]
    public void Round_shapes_cover_their_area(string kind, int a, int b, int c, int d, int e, int f, double area)
    {
        Assert.Equal(area, Covered(new ShapeKey(Enum.Parse<ShapeKind>(kind), a, b, c, d, e, f)), area * 0.02);
    }

    [Fact]
    public void A_triangle_and_a_stroke_cover_their_area_whichever_way_they_run()
    {
        // (4, 4), (24, 4), (4, 19): a right triangle of 150 square pixels.
        var clockwise = Shapes.Render(new ShapeKey(ShapeKind.Triangle, 16, 16, 96, 16, 16, 76));
        var counter = Shapes.Render(new ShapeKey(ShapeKind.Triangle, 16, 16, 16, 76, 96, 16));
        Assert.Equal(clockwise.Alpha, counter.Alpha);
        Assert.Equal(150, Covered(new ShapeKey(ShapeKind.Triangle, 16, 16, 96, 16, 16, 76)), 3);
        // From (6, 6) to (26, 6), 4 px thick, flat ends.
        Assert.Equal(80, Covered(new ShapeKey(ShapeKind.Line, 24, 24, 104, 24, 16)), 2);
    }

    [Theory]
    [InlineData(56, 4)]
    [InlineData(75, 11)]
    [InlineData(8, 6)]
    public void A_rounded_outline_is_its_width_thick_outside_the_rectangle(int radius, int width)
    {
        var (size, _, alpha) = Shapes.Render(new ShapeKey(ShapeKind.RoundedOutline, radius, width));
        var margin = (int)Math.Ceiling(width / 4.0);
        var middle = size / 2;
        var across = Enumerable.Range(0, size).Select(y => alpha[y * size + middle] / 255.0).ToArray();
        // The one-pixel middle column crosses the stroke twice, each time w deep, and only in the margin outside.
        Assert.Equal(2 * width / 4.0, across.Sum(), 0.02);
        Assert.All(across[margin..^margin], a => Assert.Equal(0, a));
    }

    [Fact]
    public void A_rounded_fill_is_solid_through_its_middle_slices()
    {
        var (size, _, alpha) = Shapes.Render(new ShapeKey(ShapeKind.RoundedFill, 50));
        var middle = size / 2;
        Assert.All(Enumerable.Range(0, size), i => Assert.Equal(255, alpha[middle * size + i]));
        Assert.All(Enumerable.Range(0, size), i => Assert.Equal(255, alpha[i * size + middle]));
        Assert.Equal(0, alpha[0]);
    }
}
