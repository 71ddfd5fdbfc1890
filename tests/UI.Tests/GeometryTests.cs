using System.Numerics;

namespace Throttlevale.UI.Tests;

public sealed class GeometryTests
{
    public static TheoryData<float, FillOrigin, bool, float[]> Pies => new()
    {
        // A quarter from the top, clockwise: top middle, top-right corner, right middle.
        { 0.25f, FillOrigin.Top, true, [0f, 1f, 1f, 1f, 1f, 0f] },
        // Half from the bottom, counter-clockwise: round the right side.
        { 0.5f, FillOrigin.Bottom, false, [0f, -1f, 1f, -1f, 1f, 1f, 0f, 1f] },
        // An eighth from the right, counter-clockwise: up to the top-right corner exactly.
        { 0.125f, FillOrigin.Right, false, [1f, 0f, 1f, 1f] },
        // A full turn from the left, clockwise: all four corners and back.
        { 1f, FillOrigin.Left, true, [-1f, 0f, -1f, 1f, 1f, 1f, 1f, -1f, -1f, -1f, -1f, 0f] },
        // Nothing: the start point twice.
        { 0f, FillOrigin.Top, true, [0f, 1f, 0f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Pies))]
    public void A_radial_fill_outlines_its_sweep_with_the_corners_in_between(float amount, FillOrigin origin, bool clockwise, float[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[UIGeometry.MaxRadialPoints];

        int n = UIGeometry.RadialOutline(amount, origin, clockwise, points);

        Assert.Equal(expected.Length / 2, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[2 * i], points[i].X, 4);
            Assert.Equal(expected[2 * i + 1], points[i].Y, 4);
        }
    }

    [Fact]
    public void A_band_across_the_corner_is_clipped_to_the_square_with_its_fade_interpolated()
    {
        // From x = -1 (fade 0) to x = 1 (fade 1), full height and more.
        Vector2[] quad = [new(-1f, -0.5f), new(1f, -0.5f), new(1f, 1.5f), new(-1f, 1.5f)];
        float[] fade = [0f, 1f, 1f, 0f];
        Span<Vector2> points = stackalloc Vector2[UIGeometry.MaxClippedPoints];
        Span<float> values = stackalloc float[UIGeometry.MaxClippedPoints];

        int n = UIGeometry.ClipToUnitSquare(quad, fade, points, values);

        Assert.Equal(4, n);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(points[i].X, 0f, 1f);
            Assert.InRange(points[i].Y, 0f, 1f);
            // Along x the fade runs from 0.5 at the left edge of the square to 1 at its right edge.
            Assert.Equal(0.5f + 0.5f * points[i].X, values[i], 4);
        }
    }

    [Fact]
    public void A_band_outside_the_square_leaves_nothing()
    {
        Vector2[] quad = [new(1.2f, 0f), new(1.5f, 0f), new(1.8f, 1f), new(1.5f, 1f)];
        Span<Vector2> points = stackalloc Vector2[UIGeometry.MaxClippedPoints];
        Span<float> values = stackalloc float[UIGeometry.MaxClippedPoints];

        Assert.True(UIGeometry.ClipToUnitSquare(quad, [0f, 1f, 1f, 0f], points, values) < 3);
    }
}
