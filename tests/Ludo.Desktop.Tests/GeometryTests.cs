/*
 * Checks the shape maths behind the drawing: radial fills, clipping, rounded outlines, insets and
 * the fit of the canvas into the window. Most shapes are judged by area, which Area sums from
 * triangles, so the tests do not depend on the exact list of points. Geometry's methods write into
 * lists the caller supplies, and y grows downwards there, while canvas coordinates grow upwards.
 */
using System.Numerics;
using Ludo.Desktop.Rendering;
using Ludo.Engine;

namespace Ludo.Desktop.Tests;

public class GeometryTests
{
    /// <summary>
    /// Each triangle counts as positive, so the winding direction does not matter. Fewer than three
    /// points give 0.
    /// </summary>
    private static float Area(List<Vector2> fan)
    {
        // Fan from the first point (also right for a convex outline).
        float a = 0;
        for (int i = 1; i < fan.Count - 1; i++)
        {
            var u = fan[i] - fan[0];
            var v = fan[i + 1] - fan[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) / 2;
        }
        return a;
    }

    [Theory]
    [InlineData(0.125f, 1250f)]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.5f, 5000f)]
    [InlineData(0.6f, 5908.18f)]  // half, then a triangle reaching 36 degrees past straight down
    [InlineData(1f, 10000f)]
    public void Radial_fill_sweeps_the_square_by_angle(float amount, float area)
    {
        var outline = new List<Vector2>();
        Geometry.Rectangle(outline, 0, 0, 100, 100);
        var fan = new List<Vector2>();
        Geometry.RadialFan(outline, new Vector2(50, 50), amount, clockwise: true, fan);
        // Compared to whole units. For 0.6 the extra tenth is 36 degrees, a triangle with legs 50
        // and 50 * tan 36° = 36.33, so 5000 + 908.18.
        Assert.Equal(area, Area(fan), 0);
    }

    [Fact]
    public void Radial_fill_starts_at_the_top_and_turns_clockwise_or_back()
    {
        var outline = new List<Vector2>();
        Geometry.Rectangle(outline, 0, 0, 100, 100);
        var fan = new List<Vector2>();
        Geometry.RadialFan(outline, new Vector2(50, 50), 0.25f, clockwise: true, fan);
        Near(new Vector2(50, 0), fan[1]);     // straight up (y grows down)
        Near(new Vector2(100, 50), fan[^1]);  // a quarter turn later: the right side
        Geometry.RadialFan(outline, new Vector2(50, 50), 0.25f, clockwise: false, fan);
        Near(new Vector2(0, 50), fan[^1]);
        // The list still holds the previous fan, so the empty result also proves that RadialFan
        // clears its output.
        Geometry.RadialFan(outline, new Vector2(50, 50), 0f, clockwise: true, fan);
        Assert.Empty(fan);
    }

    /// <summary>
    /// The sweep's end points are computed in floating point, so they are compared by distance
    /// rather than exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Half_plane_and_convex_clips_keep_the_inside()
    {
        var poly = new List<Vector2>();
        var scratch = new List<Vector2>();
        Geometry.Rectangle(poly, 0, 0, 100, 50);
        // The normal (1, 0) and limit 30 leave a strip 30 wide and 50 high, hence 1500. The
        // polygon is changed in place; scratch is working space.
        Geometry.ClipHalfPlane(poly, new Vector2(1, 0), 30, scratch); // keep x <= 30
        Assert.Equal(1500, Area(poly), 1);

        // The band sticks out above, below and to the right, so only x 80 to 100 and y 0 to 50
        // remain.
        var band = new List<Vector2> { new(80, -10), new(120, -10), new(120, 60), new(80, 60) };
        var rect = new List<Vector2>();
        Geometry.Rectangle(rect, 0, 0, 100, 50);
        Geometry.ClipConvex(band, rect, scratch);
        Assert.Equal(20 * 50, Area(band), 1);

        // A shape wholly outside must end as an empty list, not as a sliver.
        var away = new List<Vector2> { new(200, 0), new(210, 0), new(210, 10), new(200, 10) };
        Geometry.ClipConvex(away, rect, scratch);
        Assert.Empty(away);
    }

    [Fact]
    public void Rounded_outline_stays_inside_its_rectangle_and_inset_moves_inwards()
    {
        var o = new List<Vector2>();
        Geometry.RoundedRectangle(o, 10, 20, 200, 80, 30);
        // The bounds are 10 + 200 and 20 + 80, with a little slack for float rounding.
        Assert.All(o, p => Assert.True(p.X >= 10 - 1e-3 && p.X <= 210 + 1e-3 && p.Y >= 20 - 1e-3 && p.Y <= 100 + 1e-3));
        var inner = new List<Vector2>();
        Geometry.Inset(o, 4, inner);
        Assert.Equal(o.Count, inner.Count);
        Assert.True(Area(inner) < Area(o));
        // The square-cornered perimeter is 560; corners of radius 30 shorten it to about 508. An
        // inset of 4 therefore removes roughly 1980, well within 1280 to 2688.
        Assert.InRange(Area(o) - Area(inner), 4 * 400 * 0.8f, 4 * 560 * 1.2f); // about the perimeter times the width
    }

    [Theory]
    [InlineData(540, 960, 0.75f, 0, 0)]      // exact fit
    [InlineData(1000, 960, 0.75f, 230, 0)]   // bars left and right
    [InlineData(540, 1200, 0.75f, 0, 120)]   // bars above and below
    public void Letterbox_fits_and_centres_the_canvas(float w, float h, float scale, float ox, float oy)
    {
        // The scale is the smaller of w / 720 and h / 1280, and the spare room is split evenly.
        // For 1000 by 960 it is 0.75, so the canvas is 540 wide and each bar (1000 - 540) / 2 =
        // 230.
        var lb = new Letterbox(720, 1280, w, h);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.OffsetX, 3);
        Assert.Equal(oy, lb.OffsetY, 3);
        // The window's top left of the canvas is the canvas's top left (y up); its bottom right, the canvas's (720, 0).
        Assert.Equal(new Vector2(0, 1280), lb.WindowToCanvas(new Vector2(ox, oy)));
        var br = lb.WindowToCanvas(new Vector2(w - ox, h - oy));
        Assert.Equal(720, br.X, 2);
        Assert.Equal(0, br.Y, 2);
        // Checks the middle of the left bar, so it applies only where there are side bars.
        if (ox > 0) Assert.False(lb.IsOnCanvas(new Vector2(ox / 2, h / 2)));
    }
}
