using System.Numerics;
using Raylib_cs;
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// The arithmetic behind drawing the UI, kept free of drawing calls: fills, the pie of a radial
/// fill, mapping a sprite's unit box onto the screen, text alignment, culling and triangle winding.
/// Screen coordinates are pixels with y down; angles are degrees growing clockwise on the screen
/// (raylib's convention: 0 points right, 90 points down).
/// </summary>
internal static class UiGeometry
{
    /// <summary>Vertices a clipped shape polygon can have (a circle polygon plus two clipping planes).</summary>
    public const int MaxPolygon = 48;
    /// <summary>Sides of the polygon a circle becomes when it has to be clipped.</summary>
    public const int CircleSides = 32;

    /// <summary>Whole screen pixels of a scissor box (x, y from the top left).</summary>
    public readonly record struct PixelBox(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }

    /// <summary>
    /// The pixels a clip rectangle (screen pixels, y down) covers on a screen, rounded outwards to
    /// whole pixels and cut to the screen; empty when nothing of it is on the screen.
    /// </summary>
    public static PixelBox ScissorBox(Vector2 min, Vector2 max, int screenWidth, int screenHeight)
    {
        if (!(float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y))) return default;
        int x0 = (int)Math.Clamp(MathF.Floor(min.X), 0f, screenWidth), y0 = (int)Math.Clamp(MathF.Floor(min.Y), 0f, screenHeight);
        int x1 = (int)Math.Clamp(MathF.Ceiling(max.X), 0f, screenWidth), y1 = (int)Math.Clamp(MathF.Ceiling(max.Y), 0f, screenHeight);
        return new PixelBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The part of <paramref name="rect"/> a horizontal or vertical fill shows: horizontal grows from
    /// the left (origin 0) or the right (origin 1); vertical from the bottom (0) or the top (1).
    /// Other methods return the rectangle whole.
    /// </summary>
    public static Rectangle LinearFill(Rectangle rect, FillMethod method, int origin, float amount)
    {
        amount = Clamp01(amount);
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    float w = rect.Width * amount;
                    return new Rectangle(origin == 1 ? rect.X + rect.Width - w : rect.X, rect.Y, w, rect.Height);
                }
            case FillMethod.Vertical:
                {
                    float h = rect.Height * amount;
                    return new Rectangle(rect.X, origin == 1 ? rect.Y : rect.Y + rect.Height - h, rect.Width, h);
                }
            default:
                return rect;
        }
    }

    /// <summary>
    /// The arc a radial fill covers, as a start angle and a signed-free sweep (start ≤ end, both in
    /// screen degrees). It starts at the top (origin 0), the right (1), the bottom (2) or the left (3)
    /// and runs clockwise, or counter-clockwise, which puts the start on the other side of the arc.
    /// </summary>
    public static void RadialSweep(int origin, bool clockwise, float amount, out float start, out float sweep)
    {
        float from = -90f + 90f * (((origin % 4) + 4) % 4);
        sweep = 360f * Clamp01(amount);
        start = clockwise ? from : from - sweep;
    }

    /// <summary>
    /// Keeps the part of a convex polygon on the side of the line through <paramref name="point"/>
    /// that <paramref name="normal"/> points to (one step of Sutherland–Hodgman). Returns the vertex count written.
    /// </summary>
    public static int ClipToHalfPlane(ReadOnlySpan<Vector2> polygon, Vector2 point, Vector2 normal, Span<Vector2> output)
    {
        int n = polygon.Length, written = 0;
        if (n == 0) return 0;
        var prev = polygon[n - 1];
        float prevSide = Vector2.Dot(prev - point, normal);
        for (int i = 0; i < n; i++)
        {
            var cur = polygon[i];
            float side = Vector2.Dot(cur - point, normal);
            if ((side >= 0f) != (prevSide >= 0f))
            {
                float t = prevSide / (prevSide - side);
                if (written < output.Length) output[written++] = prev + (cur - prev) * t;
            }
            if (side >= 0f && written < output.Length) output[written++] = cur;
            prev = cur;
            prevSide = side;
        }
        return written;
    }

    /// <summary>
    /// Clips a convex polygon to the wedge that starts at <paramref name="startDeg"/> around
    /// <paramref name="centre"/> and opens clockwise by <paramref name="sweepDeg"/> (at most 180).
    /// <paramref name="scratch"/> holds the intermediate polygon. Returns the vertex count written.
    /// </summary>
    public static int ClipToWedge(ReadOnlySpan<Vector2> polygon, Vector2 centre, float startDeg, float sweepDeg, Span<Vector2> output, Span<Vector2> scratch)
    {
        if (!(sweepDeg > 0f)) return 0;
        WedgePlanes(startDeg, sweepDeg, out var startNormal, out var endNormal);
        int n = ClipToHalfPlane(polygon, centre, startNormal, scratch);
        return ClipToHalfPlane(scratch[..n], centre, endNormal, output);
    }

    /// <summary>
    /// The inward normals of the two edges of a wedge opening clockwise from <paramref name="startDeg"/>
    /// by <paramref name="sweepDeg"/> (clamped to 180): the wedge is where both half-planes meet.
    /// </summary>
    public static void WedgePlanes(float startDeg, float sweepDeg, out Vector2 startNormal, out Vector2 endNormal)
    {
        var startDir = Direction(startDeg);
        var endDir = Direction(startDeg + Math.Clamp(sweepDeg, 0f, 180f));
        // Clockwise of the start ray (the side a growing angle turns to) ...
        startNormal = new Vector2(-startDir.Y, startDir.X);
        // ... and counter-clockwise of the end ray.
        endNormal = new Vector2(endDir.Y, -endDir.X);
    }

    /// <summary>
    /// A sprite shape other than a ring as a convex polygon in a screen box (circles become
    /// <see cref="CircleSides"/>-gons, lines quads). Returns the vertex count; 0 for a ring or a degenerate shape.
    /// </summary>
    public static int ShapePolygon(in SpriteShape shape, Rectangle box, Span<Vector2> output)
    {
        switch (shape.Kind)
        {
            case SpriteShapeKind.Rect:
                return RectPolygon(MapUnitRect(box, shape.Min, shape.Max), output);
            case SpriteShapeKind.RoundedRect:
                {
                    var r = MapUnitRect(box, shape.Min, shape.Max);
                    return RoundedRectPolygon(r, Math.Clamp(shape.Radius, 0f, 0.5f) * MathF.Min(r.Width, r.Height), output);
                }
            case SpriteShapeKind.Circle:
                {
                    var radii = new Vector2(shape.Radius * box.Width, shape.Radius * box.Height);
                    if (!(radii.X > 0f) || !(radii.Y > 0f)) return 0;
                    return EllipsePolygon(MapUnit(box, (shape.Min + shape.Max) * 0.5f), radii, CircleSides, output);
                }
            case SpriteShapeKind.Triangle:
                output[0] = MapUnit(box, shape.A);
                output[1] = MapUnit(box, shape.B);
                output[2] = MapUnit(box, shape.C);
                return 3;
            case SpriteShapeKind.Line:
                return LinePolygon(MapUnit(box, shape.A), MapUnit(box, shape.B), shape.Thickness * MathF.Min(box.Width, box.Height), output);
            default:
                return 0;
        }
    }

    /// <summary>A unit vector at a screen angle.</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathX.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>The largest size of the given aspect (width / height) that fits in <paramref name="box"/>.</summary>
    public static Vector2 FitAspect(Vector2 box, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect) || box.X <= 0f || box.Y <= 0f) return box;
        return box.X / box.Y > aspect ? new Vector2(box.Y * aspect, box.Y) : new Vector2(box.X, box.X / aspect);
    }

    /// <summary>A point of a sprite's unit box (0..1, y up) inside a screen rectangle (y down).</summary>
    public static Vector2 MapUnit(Rectangle box, Vector2 unit) =>
        new(box.X + unit.X * box.Width, box.Y + (1f - unit.Y) * box.Height);

    /// <summary>A rectangle of a sprite's unit box (min and max corners, y up) inside a screen rectangle.</summary>
    public static Rectangle MapUnitRect(Rectangle box, Vector2 min, Vector2 max)
    {
        float x0 = MathF.Min(min.X, max.X), x1 = MathF.Max(min.X, max.X);
        float y0 = MathF.Min(min.Y, max.Y), y1 = MathF.Max(min.Y, max.Y);
        return new Rectangle(box.X + x0 * box.Width, box.Y + (1f - y1) * box.Height, (x1 - x0) * box.Width, (y1 - y0) * box.Height);
    }

    /// <summary>A rectangle with its edges moved to whole pixels (so neighbouring rectangles share edges exactly).</summary>
    public static Rectangle Snap(Rectangle r)
    {
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        float x1 = MathF.Round(r.X + r.Width), y1 = MathF.Round(r.Y + r.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Turns a corner radius given as a fraction of the shorter side of <paramref name="reference"/>
    /// (0 to 0.5) into raylib's roundness for a rectangle of <paramref name="size"/> (1 = half its shorter side).
    /// </summary>
    public static float RaylibRoundness(float fraction, Vector2 reference, Vector2 size)
    {
        float shorter = MathF.Min(size.X, size.Y);
        if (!(fraction > 0f) || shorter <= 0f) return 0f;
        float radius = MathF.Min(fraction, 0.5f) * MathF.Min(reference.X, reference.Y);
        return Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    /// <summary>Where a block of text of <paramref name="block"/> size starts (top left) inside a rectangle of <paramref name="rect"/> size, relative to the rectangle's top left.</summary>
    public static Vector2 AlignBlock(Vector2 rect, Vector2 block, TextAnchor anchor) =>
        new(AlignLine(rect.X, block.X, anchor), Row(anchor) switch
        {
            0 => 0f,
            1 => (rect.Y - block.Y) * 0.5f,
            _ => rect.Y - block.Y,
        });

    /// <summary>Where one line of <paramref name="lineWidth"/> starts inside a rectangle <paramref name="rectWidth"/> wide.</summary>
    public static float AlignLine(float rectWidth, float lineWidth, TextAnchor anchor) => Column(anchor) switch
    {
        0 => 0f,
        1 => (rectWidth - lineWidth) * 0.5f,
        _ => rectWidth - lineWidth,
    };

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Column(TextAnchor anchor) => (uint)anchor <= (uint)TextAnchor.LowerRight ? (int)anchor % 3 : 1;

    /// <summary>0 upper, 1 middle, 2 lower.</summary>
    private static int Row(TextAnchor anchor) => (uint)anchor <= (uint)TextAnchor.LowerRight ? (int)anchor / 3 : 1;

    /// <summary>Half the width and height of the screen box around a rectangle rotated about its centre.</summary>
    public static Vector2 RotatedHalfExtents(Vector2 halfSize, float rotationDeg)
    {
        if (rotationDeg == 0f) return halfSize;
        float r = rotationDeg * MathX.Deg2Rad;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        return new Vector2(halfSize.X * c + halfSize.Y * s, halfSize.X * s + halfSize.Y * c);
    }

    /// <summary>True when a box (centre and half extents) misses the screen entirely.</summary>
    public static bool IsOffScreen(Vector2 centre, Vector2 halfExtents, float screenWidth, float screenHeight) =>
        centre.X + halfExtents.X < 0f || centre.X - halfExtents.X > screenWidth ||
        centre.Y + halfExtents.Y < 0f || centre.Y - halfExtents.Y > screenHeight;

    /// <summary>
    /// Puts a triangle's corners in the order raylib fills (counter-clockwise as seen on the screen,
    /// which with y down is a negative cross product); the other order is culled.
    /// </summary>
    public static void OrderForRaylib(ref Vector2 a, ref Vector2 b, ref Vector2 c)
    {
        if (Cross(b - a, c - a) > 0f) (b, c) = (c, b);
    }

    public static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>The colour of a shape under a tint: every channel multiplied, alpha too.</summary>
    public static Color Tint(Color shape, Color tint) => new(shape.R * tint.R, shape.G * tint.G, shape.B * tint.B, shape.A * tint.A);

    /// <summary>Corners of a rectangle, clockwise on the screen from the top left.</summary>
    public static int RectPolygon(Rectangle r, Span<Vector2> output)
    {
        output[0] = new Vector2(r.X, r.Y);
        output[1] = new Vector2(r.X + r.Width, r.Y);
        output[2] = new Vector2(r.X + r.Width, r.Y + r.Height);
        output[3] = new Vector2(r.X, r.Y + r.Height);
        return 4;
    }

    /// <summary>A rounded rectangle as a convex polygon, clockwise on the screen; <paramref name="radius"/> in pixels.</summary>
    public static int RoundedRectPolygon(Rectangle r, float radius, Span<Vector2> output)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f) return RectPolygon(r, output);
        int steps = Math.Clamp((int)MathF.Ceiling(radius / 3f), 2, (output.Length / 4) - 1);
        int n = 0;
        // Corner centres in clockwise order, each arc a quarter turn starting where the last ended.
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + radius),
        };
        for (int corner = 0; corner < 4; corner++)
        {
            float from = -90f + 90f * corner;
            for (int i = 0; i <= steps; i++)
                output[n++] = centres[corner] + Direction(from + 90f * i / steps) * radius;
        }
        return n;
    }

    /// <summary>An ellipse as a polygon of <paramref name="sides"/> corners, clockwise on the screen.</summary>
    public static int EllipsePolygon(Vector2 centre, Vector2 radii, int sides, Span<Vector2> output)
    {
        sides = Math.Clamp(sides, 3, output.Length);
        for (int i = 0; i < sides; i++)
        {
            var d = Direction(360f * i / sides);
            output[i] = centre + d * radii;
        }
        return sides;
    }

    /// <summary>A thick line as a quad; 0 corners when its ends meet.</summary>
    public static int LinePolygon(Vector2 a, Vector2 b, float thickness, Span<Vector2> output)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f || !(thickness > 0f)) return 0;
        var side = new Vector2(-d.Y, d.X) / len * (thickness * 0.5f);
        output[0] = a + side;
        output[1] = b + side;
        output[2] = b - side;
        output[3] = a - side;
        return 4;
    }

    /// <summary>Twice the signed area of a polygon (positive when clockwise on the screen).</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> polygon)
    {
        float sum = 0f;
        for (int i = 0; i < polygon.Length; i++) sum += Cross(polygon[i], polygon[(i + 1) % polygon.Length]);
        return sum;
    }

    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
