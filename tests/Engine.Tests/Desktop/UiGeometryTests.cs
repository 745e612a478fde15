using System.Numerics;
using Raylib_cs;
using Zephyrine.Engine.Desktop;
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Tests.Desktop;

public class UiGeometryTests
{
    private static readonly Rectangle Bar = new(10, 20, 200, 40);

    private static float Area(ReadOnlySpan<Vector2> polygon) => MathF.Abs(UiGeometry.SignedArea2(polygon)) * 0.5f;

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The area of a polygon cut to a pie, in the halves of at most 180 degrees the renderer draws.</summary>
    private static float PieArea(ReadOnlySpan<Vector2> polygon, Vector2 centre, float start, float sweep)
    {
        Span<Vector2> output = stackalloc Vector2[UiGeometry.MaxPolygon];
        Span<Vector2> scratch = stackalloc Vector2[UiGeometry.MaxPolygon];
        float area = 0f;
        for (float done = 0f; done < sweep; done += 180f)
        {
            int n = UiGeometry.ClipToWedge(polygon, centre, start + done, MathF.Min(180f, sweep - done), output, scratch);
            area += Area(output[..n]);
        }
        return area;
    }

    [Theory]
    // method, origin, amount -> x, y, width, height
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10f, 20f, 50f, 40f)]    // grows from the left
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 160f, 20f, 50f, 40f)]   // from the right
    [InlineData(FillMethod.Vertical, 0, 0.25f, 10f, 50f, 200f, 10f)]     // from the bottom (screen y down)
    [InlineData(FillMethod.Vertical, 1, 0.25f, 10f, 20f, 200f, 10f)]     // from the top
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 10f, 20f, 200f, 40f)]    // clamped to full
    [InlineData(FillMethod.Horizontal, 1, -2f, 210f, 20f, 0f, 40f)]      // clamped to empty
    [InlineData(FillMethod.Vertical, 0, float.NaN, 10f, 60f, 200f, 0f)]  // not a number: empty
    [InlineData(FillMethod.Radial360, 0, 0.25f, 10f, 20f, 200f, 40f)]    // a pie is not cut here
    public void A_linear_fill_keeps_the_part_on_its_origin_side(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var part = UiGeometry.LinearFill(Bar, method, origin, amount);
        Assert.Equal(new Rectangle(x, y, w, h), part);
    }

    [Theory]
    // origin, clockwise, amount -> start, sweep (screen degrees: 0 right, 90 down)
    [InlineData(0, true, 0.25f, -90f, 90f)]     // from the top towards the right
    [InlineData(0, false, 0.25f, -180f, 90f)]   // from the top towards the left
    [InlineData(1, true, 0.5f, 0f, 180f)]       // from the right
    [InlineData(2, true, 0.5f, 90f, 180f)]      // from the bottom
    [InlineData(3, false, 1f, -180f, 360f)]     // from the left, whole
    [InlineData(5, true, 0.25f, 0f, 90f)]       // origins wrap around
    [InlineData(-1, true, 0.25f, 180f, 90f)]
    [InlineData(0, true, 3f, -90f, 360f)]       // amount clamped
    public void A_radial_fill_starts_at_its_origin_and_turns_its_way(int origin, bool clockwise, float amount, float start, float sweep)
    {
        UiGeometry.RadialSweep(origin, clockwise, amount, out float s, out float w);
        Near(start, s);
        Near(sweep, w);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(225f)]
    [InlineData(270f)]
    [InlineData(315f)]
    [InlineData(360f)]
    public void A_pie_from_the_top_of_a_square_covers_its_share_of_the_area(float sweep)
    {
        // From the top, every 45 degrees of a square around its centre is one of eight equal triangles.
        Span<Vector2> square = stackalloc Vector2[4];
        UiGeometry.RectPolygon(new Rectangle(-50, -50, 100, 100), square);
        Near(10000f * sweep / 360f, PieArea(square, Vector2.Zero, -90f, sweep), 0.5f);
    }

    [Fact]
    public void A_clockwise_quarter_pie_from_the_top_is_the_top_right_quarter()
    {
        Span<Vector2> square = stackalloc Vector2[4];
        UiGeometry.RectPolygon(new Rectangle(0, 0, 100, 100), square);
        Span<Vector2> output = stackalloc Vector2[UiGeometry.MaxPolygon];
        Span<Vector2> scratch = stackalloc Vector2[UiGeometry.MaxPolygon];
        int n = UiGeometry.ClipToWedge(square, new Vector2(50, 50), -90f, 90f, output, scratch);
        Near(2500f, Area(output[..n]), 0.5f);
        foreach (var p in output[..n])
            Assert.True(p.X >= 50f - 1e-3f && p.Y <= 50f + 1e-3f, $"{p} is outside the top right quarter");
    }

    [Fact]
    public void A_pie_of_nothing_draws_nothing()
    {
        Span<Vector2> square = stackalloc Vector2[4];
        UiGeometry.RectPolygon(new Rectangle(0, 0, 10, 10), square);
        Span<Vector2> output = stackalloc Vector2[UiGeometry.MaxPolygon];
        Span<Vector2> scratch = stackalloc Vector2[UiGeometry.MaxPolygon];
        Assert.Equal(0, UiGeometry.ClipToWedge(square, new Vector2(5, 5), -90f, 0f, output, scratch));
        Assert.Equal(0, UiGeometry.ClipToWedge(square, new Vector2(5, 5), -90f, float.NaN, output, scratch));
    }

    [Theory]
    [InlineData(0.3f, 1f, 0f, 70f)]    // keep x >= 0.3 of a unit square
    [InlineData(0.3f, -1f, 0f, 30f)]   // keep x <= 0.3
    [InlineData(0.6f, 0f, -1f, 60f)]   // keep y <= 0.6
    [InlineData(2f, 1f, 0f, 0f)]       // the square is wholly on the other side
    [InlineData(-1f, 1f, 0f, 100f)]    // the square is wholly kept
    public void A_half_plane_cut_keeps_the_side_its_normal_points_to(float through, float nx, float ny, float keptPercent)
    {
        Span<Vector2> square = stackalloc Vector2[4];
        UiGeometry.RectPolygon(new Rectangle(0, 0, 1, 1), square);
        Span<Vector2> output = stackalloc Vector2[8];
        int n = UiGeometry.ClipToHalfPlane(square, new Vector2(through), new Vector2(nx, ny), output);
        Near(keptPercent, Area(output[..n]) * 100f, 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 120f)]   // the unit box's bottom left is the image's bottom left on the screen
    [InlineData(1f, 1f, 210f, 20f)]   // its top right is the image's top right
    [InlineData(0.5f, 0.25f, 110f, 95f)]
    public void Sprite_points_map_from_the_unit_box_with_y_up(float u, float v, float x, float y)
    {
        var box = new Rectangle(10, 20, 200, 100);
        Assert.Equal(new Vector2(x, y), UiGeometry.MapUnit(box, new Vector2(u, v)));
    }

    [Fact]
    public void A_sprite_rectangle_maps_upside_down_into_the_image()
    {
        var box = new Rectangle(10, 20, 200, 100);
        // The lower quarter of the unit box is the bottom strip of the image, whichever corners are given first.
        var expected = new Rectangle(10, 95, 100, 25);
        Assert.Equal(expected, UiGeometry.MapUnitRect(box, new Vector2(0f, 0f), new Vector2(0.5f, 0.25f)));
        Assert.Equal(expected, UiGeometry.MapUnitRect(box, new Vector2(0.5f, 0.25f), new Vector2(0f, 0f)));
    }

    [Theory]
    [InlineData(200f, 100f, 1f, 100f, 100f)]     // a square sprite in a wide image: as high as the image
    [InlineData(100f, 200f, 1f, 100f, 100f)]     // in a tall image: as wide as it
    [InlineData(200f, 100f, 4f, 200f, 50f)]      // a very wide sprite fills the width
    [InlineData(200f, 100f, 0f, 200f, 100f)]     // no aspect to keep: the whole image
    [InlineData(200f, 100f, float.NaN, 200f, 100f)]
    public void A_kept_aspect_fits_inside_the_image(float w, float h, float aspect, float fw, float fh)
    {
        Assert.Equal(new Vector2(fw, fh), UiGeometry.FitAspect(new Vector2(w, h), aspect));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 75f, 0f)]
    [InlineData(TextAnchor.UpperRight, 150f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 40f)]
    [InlineData(TextAnchor.MiddleCenter, 75f, 40f)]
    [InlineData(TextAnchor.MiddleRight, 150f, 40f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 80f)]
    [InlineData(TextAnchor.LowerCenter, 75f, 80f)]
    [InlineData(TextAnchor.LowerRight, 150f, 80f)]
    [InlineData((TextAnchor)42, 75f, 40f)]   // unknown: centred
    public void Text_sits_where_its_alignment_says_inside_its_rectangle(TextAnchor anchor, float x, float y)
    {
        var rect = new Vector2(200, 100);
        var block = new Vector2(50, 20);
        Assert.Equal(new Vector2(x, y), UiGeometry.AlignBlock(rect, block, anchor));
        // Every line of a block is placed on its own with the same rule.
        Assert.Equal(x, UiGeometry.AlignLine(rect.X, block.X, anchor));
    }

    [Theory]
    [InlineData(0.5f, 200f, 40f, 200f, 40f, 1f)]      // half the shorter side: round ends
    [InlineData(0.25f, 200f, 40f, 200f, 40f, 0.5f)]
    [InlineData(0.9f, 200f, 40f, 200f, 40f, 1f)]      // beyond half: still round ends
    [InlineData(0.25f, 200f, 40f, 100f, 40f, 0.5f)]   // a half-filled bar keeps the corners of the whole bar
    [InlineData(0.25f, 200f, 40f, 10f, 40f, 1f)]      // a fill narrower than its corners becomes a pill
    [InlineData(0f, 200f, 40f, 200f, 40f, 0f)]
    [InlineData(float.NaN, 200f, 40f, 200f, 40f, 0f)]
    [InlineData(0.25f, 200f, 40f, 0f, 40f, 0f)]       // nothing to round
    public void Corner_radii_turn_into_raylib_roundness(float fraction, float rw, float rh, float w, float h, float expected)
    {
        Near(expected, UiGeometry.RaylibRoundness(fraction, new Vector2(rw, rh), new Vector2(w, h)));
    }

    [Theory]
    [InlineData(0f, 30f, 10f)]
    [InlineData(90f, 10f, 30f)]
    [InlineData(-90f, 10f, 30f)]
    [InlineData(180f, 30f, 10f)]
    [InlineData(45f, 28.2843f, 28.2843f)]
    public void A_rotated_rectangle_reaches_as_far_as_its_turned_corners(float degrees, float hx, float hy)
    {
        var e = UiGeometry.RotatedHalfExtents(new Vector2(30, 10), degrees);
        Near(hx, e.X);
        Near(hy, e.Y);
    }

    [Theory]
    [InlineData(640f, 360f, 10f, false)]
    [InlineData(-9f, 360f, 10f, false)]    // overlaps the left edge
    [InlineData(-11f, 360f, 10f, true)]
    [InlineData(1291f, 360f, 10f, true)]
    [InlineData(640f, -11f, 10f, true)]
    [InlineData(640f, 731f, 10f, true)]
    [InlineData(640f, 729f, 10f, false)]
    public void Only_boxes_wholly_outside_the_screen_are_off_screen(float x, float y, float half, bool off)
    {
        Assert.Equal(off, UiGeometry.IsOffScreen(new Vector2(x, y), new Vector2(half), 1280, 720));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 0f, 10f, 10f, 0f)]
    [InlineData(5f, 5f, 5f, 6f, 6f, 5f)]
    public void Triangles_are_put_in_the_order_raylib_fills_whatever_order_they_come_in(float ax, float ay, float bx, float by, float cx, float cy)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        var c = new Vector2(cx, cy);
        UiGeometry.OrderForRaylib(ref a, ref b, ref c);
        // Counter-clockwise on a y-down screen: a negative cross product.
        Assert.True(UiGeometry.Cross(b - a, c - a) < 0f);
        Assert.Equal(new Vector2(ax, ay), a);
        Assert.Equal(new[] { new Vector2(bx, by), new Vector2(cx, cy) }.OrderBy(p => p.X).ThenBy(p => p.Y), new[] { b, c }.OrderBy(p => p.X).ThenBy(p => p.Y));
    }

    [Fact]
    public void A_tint_multiplies_every_channel_alpha_included()
    {
        var c = UiGeometry.Tint(new Color(1f, 0.5f, 0.2f, 0.8f), new Color(0.5f, 1f, 0.5f, 0.5f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.1f, 0.4f), c);
    }

    [Fact]
    public void Snapped_rectangles_have_whole_pixel_edges_and_neighbours_still_touch()
    {
        var left = UiGeometry.Snap(new Rectangle(10.4f, 5.6f, 20.3f, 9.8f));
        var right = UiGeometry.Snap(new Rectangle(30.7f, 5.6f, 10f, 9.8f));
        Assert.Equal(new Rectangle(10, 6, 21, 9), left);
        Assert.Equal(left.X + left.Width, right.X);
    }

    [Fact]
    public void A_rounded_rectangle_outline_is_convex_clockwise_and_inside_its_rectangle()
    {
        var rect = new Rectangle(0, 0, 100, 40);
        Span<Vector2> outline = stackalloc Vector2[UiGeometry.MaxPolygon];
        int n = UiGeometry.RoundedRectPolygon(rect, 10f, outline);
        var poly = outline[..n];
        Assert.True(UiGeometry.SignedArea2(poly) > 0f);
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            Assert.True(p.X >= -1e-3f && p.X <= 100.001f && p.Y >= -1e-3f && p.Y <= 40.001f, $"{p} outside");
            var turn = UiGeometry.Cross(poly[(i + 1) % n] - p, poly[(i + 2) % n] - poly[(i + 1) % n]);
            Assert.True(turn >= -1e-3f, $"not convex at {i}");
        }
        // The corners cut off about (4 - pi) r^2.
        Near(4000f - (4f - MathF.PI) * 100f, Area(poly), 12f);
        // A radius beyond half the shorter side is a pill, not a bow tie.
        n = UiGeometry.RoundedRectPolygon(rect, 500f, outline);
        Near(60f * 40f + MathF.PI * 400f, Area(outline[..n]), 25f);
    }

    [Fact]
    public void Sprite_shapes_become_polygons_in_the_image()
    {
        var box = new Rectangle(0, 0, 200, 100);
        Span<Vector2> outline = stackalloc Vector2[UiGeometry.MaxPolygon];

        var triangle = new Sprite("t").Triangle(Color.White, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1)).Shapes[0];
        Assert.Equal(3, UiGeometry.ShapePolygon(triangle, box, outline));
        Assert.Equal(new Vector2(100, 0), outline[2]);

        var circle = new Sprite("c").Circle(Color.White, 0.5f, 0.5f, 0.25f).Shapes[0];
        int n = UiGeometry.ShapePolygon(circle, box, outline);
        Assert.Equal(UiGeometry.CircleSides, n);
        // In a wide image a circle is an ellipse: 50 across half, 25 up half.
        foreach (var p in outline[..n])
        {
            var d = (p - new Vector2(100, 50)) / new Vector2(50, 25);
            Near(1f, d.Length(), 1e-3f);
        }

        var line = new Sprite("l").Line(Color.White, new Vector2(0, 0.5f), new Vector2(1, 0.5f), 0.1f).Shapes[0];
        n = UiGeometry.ShapePolygon(line, box, outline);
        Near(200f * 10f, Area(outline[..n]));   // thickness scales with the shorter side

        var dot = new Sprite("d").Line(Color.White, new Vector2(0.3f, 0.3f), new Vector2(0.3f, 0.3f)).Shapes[0];
        Assert.Equal(0, UiGeometry.ShapePolygon(dot, box, outline));
        var ring = new Sprite("r").Ring(Color.White, 0.5f, 0.5f, 0.4f, 0.1f).Shapes[0];
        Assert.Equal(0, UiGeometry.ShapePolygon(ring, box, outline));
    }
}

public class ScissorBoxTests
{
    [Theory]
    [InlineData(10.4f, 20.6f, 110.2f, 70.1f, 10, 20, 101, 51)]     // rounded outwards
    [InlineData(-50f, -10f, 100f, 40f, 0, 0, 100, 40)]             // cut to the screen
    [InlineData(900f, 100f, 1000f, 200f, 800, 100, 0, 100)]        // wholly to the right: empty
    [InlineData(float.NaN, 0f, 10f, 10f, 0, 0, 0, 0)]              // not a number: empty
    public void A_clip_becomes_whole_pixels_on_the_screen(float x0, float y0, float x1, float y1, int x, int y, int w, int h)
    {
        var box = Zephyrine.Engine.Desktop.UiGeometry.ScissorBox(new System.Numerics.Vector2(x0, y0), new System.Numerics.Vector2(x1, y1), 800, 600);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        Assert.Equal(w <= 0 || h <= 0, box.IsEmpty);
    }
}
