/*
 * Checks UI shape geometry on a 200 by 100 area: whole outlines, linear fills and radial fills.
 * The tests write points into stack buffers, keep the first n that the call reports, and compare
 * areas and extents with hand-worked figures. Radial fills are also probed with single points
 * through InFan and InTriangle. Y grows downward, so the top edge is y = 0.
 */
using System.Numerics;
using Vesk.Engine.Raylib;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine.Raylib;

public class UiShapesTests
{
    private static readonly Vector2 Size = new(200, 100);

    [Theory]
    [InlineData(ImageShape.Rectangle, 20000f)]
    [InlineData(ImageShape.Ellipse, 15707.96f)]                 // π·100·50
    [InlineData(ImageShape.RoundedRectangle, 20000f - 343.36f)] // four corners of radius 20 cut away: 4·r²·(1 − π/4)
    public void OutlinesCoverTheShape(ImageShape shape, float area)
    {
        Span<Vector2> pts = stackalloc Vector2[UiShapes.MaxPoints];
        int n = UiShapes.Outline(shape, Size, 20f, pts);
        // The 1 % tolerance allows for curves made of straight edges but still catches a wrong
        // shape: square corners on the rounded rectangle would be 343 too large against an
        // allowance of about 197. No Abs here, so the winding must give a positive area.
        Assert.Equal(area, UiShapes.Area(pts[..n]), area * 0.01f);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 150f, 200f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.4f, 60f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.4f, 0f, 40f)]
    public void LinearFillKeepsThePartNextToItsOrigin(FillMethod method, FillOrigin origin, float amount, float from, float to)
    {
        Span<Vector2> rect = stackalloc Vector2[4];
        UiShapes.Outline(ImageShape.Rectangle, Size, 0, rect);
        Span<Vector2> kept = stackalloc Vector2[16];
        int n = UiShapes.LinearFill(rect, Size, method, origin, amount, kept);
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in kept[..n])
        {
            float c = method == FillMethod.Horizontal ? p.X : p.Y;
            min = MathF.Min(min, c);
            max = MathF.Max(max, c);
        }
        Assert.Equal(from, min, 3);
        Assert.Equal(to, max, 3);
        // Extents alone would accept a triangle across the strip; the area proves it is full: 0.25
        // keeps 50 × 100 = 5000. Abs makes the winding irrelevant.
        Assert.Equal(20000f * amount, MathF.Abs(UiShapes.Area(kept[..n])), 1f);
    }

    [Theory]
    [InlineData(0.25f, true, 150f, 25f, 50f, 25f)]   // clockwise from the top: the top-right quarter
    [InlineData(0.25f, false, 50f, 25f, 150f, 25f)]  // anticlockwise: the top-left quarter
    [InlineData(0.5f, true, 150f, 75f, 50f, 75f)]    // half: the right side
    public void RadialFillSweepsFromTheTopInItsDirection(float amount, bool clockwise, float inX, float inY, float outX, float outY)
    {
        Span<Vector2> rect = stackalloc Vector2[4];
        UiShapes.Outline(ImageShape.Rectangle, Size, 0, rect);
        Span<Vector2> fan = stackalloc Vector2[UiShapes.MaxPoints];
        int n = UiShapes.RadialFan(rect, Size, FillOrigin.Top, clockwise, amount, fan);
        var centre = Size / 2;
        Assert.Equal(20000f * amount, UiShapes.FanArea(centre, fan[..n]), 20000f * 0.005f);
        Assert.True(InFan(centre, fan[..n], new Vector2(inX, inY)), "the filled side is missing");
        Assert.False(InFan(centre, fan[..n], new Vector2(outX, outY)), "the empty side is filled");
    }

    [Fact]
    public void EmptyRadialFillDrawsNothing()
    {
        Span<Vector2> rect = stackalloc Vector2[4];
        UiShapes.Outline(ImageShape.Rectangle, Size, 0, rect);
        Span<Vector2> fan = stackalloc Vector2[UiShapes.MaxPoints];
        Assert.Equal(0, UiShapes.RadialFan(rect, Size, FillOrigin.Top, true, 0f, fan));
    }

    private static bool InFan(Vector2 c, ReadOnlySpan<Vector2> fan, Vector2 p)
    {
        // The fan is open: the last point is not joined to the first, so fewer than two points
        // cover nothing.
        for (int i = 0; i + 1 < fan.Length; i++)
            if (InTriangle(p, c, fan[i], fan[i + 1])) return true;
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float S(Vector2 p, Vector2 q, Vector2 r) => (p.X - r.X) * (q.Y - r.Y) - (q.X - r.X) * (p.Y - r.Y);
        float d1 = S(p, a, b), d2 = S(p, b, c), d3 = S(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        // A point on an edge yields a zero, which is neither sign, and counts as inside. The
        // probes need this: (150, 25) lies exactly on the line from the centre (100, 50) to the
        // corner (200, 0).
        return !(neg && pos);
    }
}
