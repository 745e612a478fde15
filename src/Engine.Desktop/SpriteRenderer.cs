/*
 * Turns one UI image command at a time into raylib draw calls, holding no state between them. Draw
 * picks a coordinate space: upright images stay in screen pixels, while rotated ones are laid out
 * around (0, 0) under a pushed matrix. It then hands over to DrawPlain or DrawSprite, which work
 * in whichever rectangle they are given. Whole sprite shapes end in DrawShape. Partly filled ones
 * are cut by circle sectors, by the scissor, or as convex polygons that pass through FillClipped
 * to FillConvex.
 */
using System.Numerics;
using Raylib_cs;
using Zephyrine.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Draws the image commands of the UI: plain and rounded rectangles, vector sprites (their shapes
/// mapped from the unit box into the image, tinted by the image's colour) and the filled part of
/// filled images (bars from a side, pies from the top). A rotated image is drawn about its centre
/// through the rlgl matrix; an upright one is snapped to whole pixels, since edges are not anti-aliased.
/// </summary>
internal sealed class SpriteRenderer
{
    /// <summary>Within this many degrees of upright an image is drawn unrotated.</summary>
    private const float UprightTolerance = 0.01f;

    /// <summary>Up to two half-planes a shape is cut by: one for a linear fill, two for a wedge of a pie.</summary>
    private struct Clip
    {
        /// <summary>
        /// How many planes FillClipped applies: at 1 it reads only P0 and N0, at 2 also P1 and N1,
        /// and at 0 the outline passes uncut.
        /// </summary>
        public int Planes;
        /// <summary>
        /// P is a point on the cutting edge and N points towards the side that is kept.
        /// </summary>
        public Vector2 P0, N0, P1, N1;

        /// <summary>
        /// Both edges pass through the centre, and the kept area is where the two half-planes
        /// overlap. That overlap can only be a wedge of up to 180 degrees, so callers split larger
        /// sweeps.
        /// </summary>
        public static Clip Wedge(Vector2 centre, float startDeg, float sweepDeg)
        {
            UiGeometry.WedgePlanes(startDeg, sweepDeg, out var n0, out var n1);
            return new Clip { Planes = 2, P0 = centre, N0 = n0, P1 = centre, N1 = n1 };
        }
    }

    /// <summary>Draws one image command; the caller has checked it is visible.</summary>
    public void Draw(in UIDrawCommand cmd, int screenWidth, int screenHeight)
    {
        var size = cmd.Size;
        var tint = cmd.Color;
        // A sprite without shapes counts as no sprite and is drawn as a plain rectangle, so
        // DrawSprite can rely on a sprite with at least one shape.
        bool hasShapes = cmd.Sprite != null && cmd.Sprite.Shapes.Count > 0;
        bool filled = cmd.Type == ImageType.Filled && cmd.FillAmount < 1f;
        // An amount of zero or less shows nothing. The fill code below therefore works with
        // amounts between 0 and 1.
        if (filled && !(cmd.FillAmount > 0f)) return;
        // The angle is compared as given, without wrapping, so 360 degrees also takes the matrix
        // path and is not snapped.
        bool rotated = MathF.Abs(cmd.Rotation) > UprightTolerance;

        // The common rotated panel: raylib rotates it about its centre.
        if (rotated && !hasShapes && !filled && !(cmd.Roundness > 0f) && !(cmd.LineWidth > 0f))
        {
            // DrawRectanglePro places its origin point at the rectangle's X and Y, so the centre
            // goes there and half the size is the origin. A 40x20 panel centred at (100, 50) gets
            // origin (20, 10) and turns about (100, 50).
            Raylib.DrawRectanglePro(new Rectangle(cmd.Center.X, cmd.Center.Y, size.X, size.Y), size * 0.5f, cmd.Rotation, RlMath.ToRaylib(tint));
            return;
        }

        if (!rotated)
        {
            var rect = new Rectangle(cmd.Center.X - size.X * 0.5f, cmd.Center.Y - size.Y * 0.5f, size.X, size.Y);
            // The sprite's rectangle is passed unsnapped because DrawShape snaps each shape after
            // mapping it; snapping here too would round twice.
            if (hasShapes) DrawSprite(in cmd, rect, false, screenWidth, screenHeight);
            else DrawPlain(in cmd, UiGeometry.Snap(rect), false);
            return;
        }

        Rlgl.PushMatrix();
        // The pop must run even if drawing throws, or everything drawn afterwards would inherit
        // this image's transform.
        try
        {
            // Translate comes before rotate so that local points are turned about (0, 0) first and
            // then moved to the centre. Swapped, the image would swing around the screen's corner.
            Rlgl.Translatef(cmd.Center.X, cmd.Center.Y, 0f);
            Rlgl.Rotatef(cmd.Rotation, 0f, 0f, 1f);
            var local = new Rectangle(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            if (hasShapes) DrawSprite(in cmd, local, true, screenWidth, screenHeight);
            else DrawPlain(in cmd, local, true);
        }
        finally { Rlgl.PopMatrix(); }
    }

    /// <summary>A rectangle with no sprite (or an empty one), rounded when the command says so.</summary>
    private static void DrawPlain(in UIDrawCommand cmd, Rectangle rect, bool rotated)
    {
        var color = RlMath.ToRaylib(cmd.Color);
        var fullSize = new Vector2(rect.Width, rect.Height);
        // An outline takes precedence over a fill: with a line width set, the whole border is
        // drawn whatever the fill amount.
        if (cmd.LineWidth > 0f)
        {
            float lineRoundness = UiGeometry.RaylibRoundness(cmd.Roundness, fullSize, fullSize);
            if (lineRoundness > 0f) Raylib.DrawRectangleRoundedLinesEx(rect, lineRoundness, 0, cmd.LineWidth, color);
            else Raylib.DrawRectangleLinesEx(rect, cmd.LineWidth, color);
            return;
        }
        if (cmd.Type == ImageType.Filled && cmd.FillAmount < 1f)
        {
            if (cmd.FillMethod == FillMethod.Radial360)
            {
                UiGeometry.RadialSweep(cmd.FillOrigin, cmd.FillClockwise, cmd.FillAmount, out float start, out float sweep);
                var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                // Roundness is a fraction of the shorter side, so 0.5 on a 40x40 image is a radius
                // of 20, a full circle. A sector then draws the pie directly, without polygon
                // clipping.
                if (cmd.Roundness >= 0.5f && MathF.Abs(rect.Width - rect.Height) < 1f)
                {
                    Raylib.DrawCircleSector(centre, rect.Width * 0.5f, start, start + sweep, 0, color);
                    return;
                }
                Span<Vector2> outline = stackalloc Vector2[UiGeometry.MaxPolygon];
                // The corner radius is capped at half the shorter side: roundness 0.25 on 80x40
                // gives 10 pixels, and anything from 0.5 up gives 20.
                int n = cmd.Roundness > 0f
                    ? UiGeometry.RoundedRectPolygon(rect, MathF.Min(cmd.Roundness, 0.5f) * MathF.Min(rect.Width, rect.Height), outline)
                    : UiGeometry.RectPolygon(rect, outline);
                FillPie(outline[..n], centre, start, sweep, color);
                return;
            }
            var part = UiGeometry.LinearFill(rect, cmd.FillMethod, cmd.FillOrigin, cmd.FillAmount);
            // Only upright parts are snapped. Rotated coordinates are relative to the image's
            // centre, so whole numbers there do not fall on screen pixels.
            if (!rotated) part = UiGeometry.Snap(part);
            // A very small fill may have no width or height left after snapping.
            if (part.Width <= 0f || part.Height <= 0f) return;
            // The corners keep the radius of the whole bar, so a filling bar does not change shape.
            float partRoundness = UiGeometry.RaylibRoundness(cmd.Roundness, fullSize, new Vector2(part.Width, part.Height));
            if (partRoundness > 0f) Raylib.DrawRectangleRounded(part, partRoundness, 0, color);
            else Raylib.DrawRectangleRec(part, color);
            return;
        }
        float roundness = UiGeometry.RaylibRoundness(cmd.Roundness, fullSize, fullSize);
        if (roundness > 0f) Raylib.DrawRectangleRounded(rect, roundness, 0, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    /// <summary>
    /// Draws a sprite's shapes in list order, later ones over earlier ones. Whole images use
    /// DrawShape directly, pies use sectors or wedges, upright linear fills use the scissor and
    /// rotated ones a half-plane.
    /// </summary>
    private static void DrawSprite(in UIDrawCommand cmd, Rectangle rect, bool rotated, int screenWidth, int screenHeight)
    {
        var sprite = cmd.Sprite!;
        var box = rect;
        // The fill is measured over the fitted box, not the full image, so a bar with preserved
        // aspect starts at the sprite's own edge. The height test guards the division.
        if (cmd.PreserveAspect && sprite.Height > 0f)
        {
            var fitted = UiGeometry.FitAspect(new Vector2(rect.Width, rect.Height), sprite.Width / sprite.Height);
            box = new Rectangle(rect.X + (rect.Width - fitted.X) * 0.5f, rect.Y + (rect.Height - fitted.Y) * 0.5f, fitted.X, fitted.Y);
        }
        var shapes = sprite.Shapes;
        var tint = cmd.Color;
        bool snap = !rotated;

        if (cmd.Type != ImageType.Filled || cmd.FillAmount >= 1f)
        {
            for (int i = 0; i < shapes.Count; i++) DrawShape(shapes[i], box, tint, snap);
            return;
        }

        if (cmd.FillMethod == FillMethod.Radial360)
        {
            UiGeometry.RadialSweep(cmd.FillOrigin, cmd.FillClockwise, cmd.FillAmount, out float start, out float sweep);
            var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
            // raylib's sectors take a single radius, so they are used only where width and height
            // differ by less than half a pixel.
            bool square = MathF.Abs(box.Width - box.Height) < 0.5f;
            for (int i = 0; i < shapes.Count; i++)
            {
                var shape = shapes[i];
                // Circles and rings around the middle of a square sprite are cut exactly by raylib's sectors.
                if (square && (shape.Kind is SpriteShapeKind.Circle or SpriteShapeKind.Ring) && IsCentred(shape))
                {
                    DrawCentredArc(shape, box, centre, tint, start, sweep);
                    continue;
                }
                // A sweep of 270 degrees becomes a wedge of 180 from the start and one of 90 from
                // start + 180.
                for (float done = 0f; done < sweep; done += 180f)
                    DrawShapeClipped(shape, box, tint, Clip.Wedge(centre, start + done, MathF.Min(180f, sweep - done)));
            }
            return;
        }

        var part = UiGeometry.LinearFill(box, cmd.FillMethod, cmd.FillOrigin, cmd.FillAmount);
        if (!rotated)
        {
            // Upright: the scissor cuts every shape exactly, round ones included.
            var cut = UiGeometry.Snap(part);
            // The scissor is limited to the screen: a cut from x = -10 that is 50 wide becomes x0
            // = 0 and x1 = 40. Nothing is drawn if no area remains.
            int x0 = Math.Max(0, (int)cut.X), y0 = Math.Max(0, (int)cut.Y);
            int x1 = Math.Min(screenWidth, (int)(cut.X + cut.Width)), y1 = Math.Min(screenHeight, (int)(cut.Y + cut.Height));
            if (x1 <= x0 || y1 <= y0) return;
            // raylib has one scissor rectangle and ending it switches scissoring off, so this must
            // not run inside another scissor block.
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            try
            {
                for (int i = 0; i < shapes.Count; i++) DrawShape(shapes[i], box, tint, snap);
            }
            finally { Raylib.EndScissorMode(); }
            return;
        }
        // Rotated: the scissor cannot turn, so the shapes are cut as polygons at the fill's edge.
        var clip = LinearClip(part, cmd.FillMethod, cmd.FillOrigin);
        for (int i = 0; i < shapes.Count; i++) DrawShapeClipped(shapes[i], box, tint, clip);
    }

    /// <summary>The half-plane a linear fill keeps: everything on the filled side of its moving edge.</summary>
    private static Clip LinearClip(Rectangle part, FillMethod method, int origin)
    {
        // Only the moving edge is cut; the shape's other sides stay as they are. For a part
        // starting at y = 10 with an origin other than 1, everything from y = 10 downwards is
        // kept.
        if (method == FillMethod.Vertical)
        {
            return origin == 1
                ? new Clip { Planes = 1, P0 = new Vector2(0f, part.Y + part.Height), N0 = new Vector2(0f, -1f) }
                : new Clip { Planes = 1, P0 = new Vector2(0f, part.Y), N0 = new Vector2(0f, 1f) };
        }
        // Every method other than Vertical is treated as horizontal here. The zero coordinate has
        // no effect, since the edge runs parallel to that axis.
        return origin == 1
            ? new Clip { Planes = 1, P0 = new Vector2(part.X, 0f), N0 = new Vector2(1f, 0f) }
            : new Clip { Planes = 1, P0 = new Vector2(part.X + part.Width, 0f), N0 = new Vector2(-1f, 0f) };
    }

    /// <summary>
    /// Compares in unit-box coordinates, so the tolerance grows with the image: 0.005 is one pixel
    /// on a box 200 pixels wide.
    /// </summary>
    private static bool IsCentred(in SpriteShape shape)
    {
        var c = (shape.Min + shape.Max) * 0.5f;
        return MathF.Abs(c.X - 0.5f) < 0.005f && MathF.Abs(c.Y - 0.5f) < 0.005f;
    }

    /// <summary>One shape, whole.</summary>
    private static void DrawShape(in SpriteShape shape, Rectangle box, Color tint, bool snap)
    {
        var color = RlMath.ToRaylib(UiGeometry.Tint(shape.Color, tint));
        if (color.A == 0) return;
        switch (shape.Kind)
        {
            case SpriteShapeKind.Rect:
                {
                    var r = UiGeometry.MapUnitRect(box, shape.Min, shape.Max);
                    if (snap) r = UiGeometry.Snap(r);
                    if (r.Width > 0f && r.Height > 0f) Raylib.DrawRectangleRec(r, color);
                    break;
                }
            case SpriteShapeKind.RoundedRect:
                {
                    var r = UiGeometry.MapUnitRect(box, shape.Min, shape.Max);
                    if (snap) r = UiGeometry.Snap(r);
                    if (r.Width <= 0f || r.Height <= 0f) break;
                    var size = new Vector2(r.Width, r.Height);
                    // The shape's own size is passed for both arguments, so its corners follow the
                    // shape and not the whole sprite's box.
                    float roundness = UiGeometry.RaylibRoundness(shape.Radius, size, size);
                    if (roundness > 0f) Raylib.DrawRectangleRounded(r, roundness, 0, color);
                    else Raylib.DrawRectangleRec(r, color);
                    break;
                }
            case SpriteShapeKind.Circle:
                {
                    var centre = UiGeometry.MapUnit(box, (shape.Min + shape.Max) * 0.5f);
                    // Min and Max give only the centre; the radius is a fraction of each box side.
                    // Radius 0.5 in an 80x40 box gives 40 by 20, drawn as an ellipse polygon.
                    float rx = shape.Radius * box.Width, ry = shape.Radius * box.Height;
                    if (!(rx > 0f) || !(ry > 0f)) break;
                    if (MathF.Abs(rx - ry) < 0.5f)
                    {
                        Raylib.DrawCircleV(centre, (rx + ry) * 0.5f, color);
                        break;
                    }
                    Span<Vector2> outline = stackalloc Vector2[UiGeometry.CircleSides];
                    int n = UiGeometry.EllipsePolygon(centre, new Vector2(rx, ry), UiGeometry.CircleSides, outline);
                    FillConvex(outline[..n], color);
                    break;
                }
            case SpriteShapeKind.Ring:
                {
                    var centre = UiGeometry.MapUnit(box, (shape.Min + shape.Max) * 0.5f);
                    // The mean of both sides keeps the ring round in any box: 80x40 scales by 60,
                    // so radius 0.5 and thickness 0.1 give 30 outside and 24 inside.
                    float scale = (box.Width + box.Height) * 0.5f;
                    // A thickness beyond the radius gives an inner radius of zero, hence a full
                    // disc.
                    float outer = shape.Radius * scale, inner = MathF.Max(0f, shape.Radius - shape.Thickness) * scale;
                    if (outer > inner) Raylib.DrawRing(centre, inner, outer, 0f, 360f, 0, color);
                    break;
                }
            case SpriteShapeKind.Triangle:
                {
                    var a = UiGeometry.MapUnit(box, shape.A);
                    var b = UiGeometry.MapUnit(box, shape.B);
                    var c = UiGeometry.MapUnit(box, shape.C);
                    // raylib culls triangles wound the wrong way, so the corners are reordered
                    // whatever order the sprite lists them in.
                    UiGeometry.OrderForRaylib(ref a, ref b, ref c);
                    Raylib.DrawTriangle(a, b, c, color);
                    break;
                }
            case SpriteShapeKind.Line:
                {
                    // Scaled by the shorter side: 0.05 in an 80x40 box is 2 pixels.
                    float thickness = shape.Thickness * MathF.Min(box.Width, box.Height);
                    if (thickness > 0f) Raylib.DrawLineEx(UiGeometry.MapUnit(box, shape.A), UiGeometry.MapUnit(box, shape.B), thickness, color);
                    break;
                }
        }
    }

    /// <summary>The part of a circle or ring around the sprite's middle within a pie's arc.</summary>
    private static void DrawCentredArc(in SpriteShape shape, Rectangle box, Vector2 centre, Color tint, float start, float sweep)
    {
        var color = RlMath.ToRaylib(UiGeometry.Tint(shape.Color, tint));
        if (color.A == 0) return;
        // The width alone is enough because the caller comes here only for a square box.
        float outer = shape.Radius * box.Width;
        if (shape.Kind == SpriteShapeKind.Circle)
        {
            if (outer > 0f) Raylib.DrawCircleSector(centre, outer, start, start + sweep, 0, color);
            return;
        }
        float inner = MathF.Max(0f, shape.Radius - shape.Thickness) * box.Width;
        if (outer > inner) Raylib.DrawRing(centre, inner, outer, start, start + sweep, 0, color);
    }

    /// <summary>One shape as polygons cut by the clip: what a rotated or radial fill shows of it.</summary>
    private static void DrawShapeClipped(in SpriteShape shape, Rectangle box, Color tint, in Clip clip)
    {
        var color = RlMath.ToRaylib(UiGeometry.Tint(shape.Color, tint));
        if (color.A == 0) return;
        // Allocated once and reused by every ring piece; a stackalloc inside the loop would keep
        // growing the stack until the method returns.
        Span<Vector2> outline = stackalloc Vector2[UiGeometry.MaxPolygon];
        if (shape.Kind == SpriteShapeKind.Ring)
        {
            // A ring is not convex: it is cut piece by piece.
            var centre = UiGeometry.MapUnit(box, (shape.Min + shape.Max) * 0.5f);
            var outer = new Vector2(shape.Radius * box.Width, shape.Radius * box.Height);
            // The inner edge is a fraction of the outer one: radius 0.4 and thickness 0.1 give
            // 0.75. The small minimum avoids dividing by zero.
            var inner = outer * (MathF.Max(0f, shape.Radius - shape.Thickness) / MathF.Max(shape.Radius, 1e-6f));
            for (int i = 0; i < UiGeometry.CircleSides; i++)
            {
                var d0 = UiGeometry.Direction(360f * i / UiGeometry.CircleSides);
                var d1 = UiGeometry.Direction(360f * (i + 1) / UiGeometry.CircleSides);
                // The corners go along the outer edge and back along the inner one, so each piece
                // is a convex quad that does not cross itself.
                outline[0] = centre + d0 * outer;
                outline[1] = centre + d1 * outer;
                outline[2] = centre + d1 * inner;
                outline[3] = centre + d0 * inner;
                FillClipped(outline[..4], in clip, color);
            }
            return;
        }
        int n = UiGeometry.ShapePolygon(shape, box, outline);
        FillClipped(outline[..n], in clip, color);
    }

    /// <summary>A convex outline cut to the arc of a pie, in halves of at most 180 degrees (each a convex wedge).</summary>
    private static void FillPie(ReadOnlySpan<Vector2> outline, Vector2 centre, float start, float sweep, RlColor color)
    {
        // The outline is clipped afresh for each wedge, so a sweep of up to 180 degrees takes one
        // pass and a longer one, up to 360, takes two.
        for (float done = 0f; done < sweep; done += 180f)
            FillClipped(outline, Clip.Wedge(centre, start + done, MathF.Min(180f, sweep - done)), color);
    }

    private static void FillClipped(ReadOnlySpan<Vector2> outline, in Clip clip, RlColor color)
    {
        // Two buffers are needed because the second cut reads the first one's result while writing
        // its own.
        Span<Vector2> a = stackalloc Vector2[UiGeometry.MaxPolygon];
        Span<Vector2> b = stackalloc Vector2[UiGeometry.MaxPolygon];
        scoped ReadOnlySpan<Vector2> current = outline;
        if (clip.Planes >= 1)
        {
            int n = UiGeometry.ClipToHalfPlane(current, clip.P0, clip.N0, a);
            current = a[..n];
        }
        if (clip.Planes >= 2)
        {
            int n = UiGeometry.ClipToHalfPlane(current, clip.P1, clip.N1, b);
            current = b[..n];
        }
        // A shape wholly outside the clip leaves too few points for a triangle, and FillConvex
        // then draws nothing.
        FillConvex(current, color);
    }

    /// <summary>A convex polygon as a fan of triangles, each put in raylib's winding.</summary>
    private static void FillConvex(ReadOnlySpan<Vector2> polygon, RlColor color)
    {
        // All triangles share the first point, so n points give n - 2 triangles. This covers the
        // outline correctly only when it is convex.
        for (int i = 1; i + 1 < polygon.Length; i++)
        {
            var a = polygon[0];
            var b = polygon[i];
            var c = polygon[i + 1];
            UiGeometry.OrderForRaylib(ref a, ref b, ref c);
            Raylib.DrawTriangle(a, b, c, color);
        }
    }
}
