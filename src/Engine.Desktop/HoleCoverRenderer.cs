using System.Numerics;
using Raylib_cs;
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Draws <see cref="ImageType.CircleHole"/> images: the rectangle as a ring of quads between the
/// hole's circle and the rectangle's edge. The rays from the centre go through every corner, so
/// the outer edge follows the rectangle exactly; where the circle pokes out of the rectangle the
/// inner point is held on the edge and that quad has no area. Drawn upright (rotation ignored).
/// </summary>
internal static class HoleCoverRenderer
{
    /// <summary>Rays around the circle, besides the four through the corners.</summary>
    public const int Segments = 96;

    public static void Draw(in UIDrawCommand cmd)
    {
        if (cmd.FillAmount >= 1f) return;
        var half = cmd.Size * 0.5f;
        var centre = cmd.Center;
        float radius = CircleHoleCover.HoleRadius(cmd.Size, cmd.FillAmount);
        var color = RlMath.ToRaylib(cmd.Color);
        Span<float> angles = stackalloc float[Segments + 5];
        int n = Angles(half, angles);

        Ray(half, radius, angles[0], out var inner0, out var outer0);
        for (int i = 1; i < n; i++)
        {
            Ray(half, radius, angles[i], out var inner1, out var outer1);
            Quad(centre + inner0, centre + outer0, centre + outer1, centre + inner1, color);
            inner0 = inner1;
            outer0 = outer1;
        }
    }

    /// <summary>Evenly spaced angles with the four corner angles merged in, in order, closing the loop.</summary>
    internal static int Angles(Vector2 half, Span<float> output)
    {
        float corner = MathF.Atan2(half.Y, half.X);
        Span<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, 2f * MathF.PI - corner };
        int n = 0, c = 0;
        for (int i = 0; i <= Segments; i++)
        {
            float a = 2f * MathF.PI * i / Segments;
            while (c < 4 && corners[c] <= a) output[n++] = corners[c++];
            output[n++] = a;
        }
        return n;
    }

    /// <summary>Where the ray at <paramref name="angle"/> meets the circle (held inside the rectangle) and the rectangle's edge.</summary>
    internal static void Ray(Vector2 half, float radius, float angle, out Vector2 inner, out Vector2 outer)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        float edge = MathF.Min(tx, ty);
        outer = dir * edge;
        inner = dir * MathF.Min(radius, edge);
    }

    /// <summary>Two triangles, each put in raylib's winding; a quad squeezed to nothing is skipped.</summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        if (Vector2.DistanceSquared(a, b) < 0.01f && Vector2.DistanceSquared(c, d) < 0.01f) return;
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        UiGeometry.OrderForRaylib(ref a, ref b, ref c);
        Raylib.DrawTriangle(a, b, c, color);
    }
}
