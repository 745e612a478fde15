using System.Numerics;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// The six planes of what a camera sees, taken from its view-projection matrix, for skipping
/// shapes that lie wholly outside the picture. The test is conservative: a box is only reported
/// outside when it is clear of a plane by a margin, so nothing that could light a pixel is skipped.
/// </summary>
internal readonly struct ViewFrustum
{
    /// <summary>Extra room around each box, in world units, so rounding at a plane never culls a visible edge.</summary>
    public const float Margin = 0.05f;

    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>A plane a·x + b·y + c·z + d = 0 with a unit normal pointing into the view.</summary>
    private readonly record struct Plane(double A, double B, double C, double D);

    /// <param name="viewProjection">
    /// Engine (row-vector) view * projection, with depth either 0..1 or GL's -1..1 (both are
    /// accepted: the near plane is taken as z ≥ -w, which holds for both; the far one as z ≤ w).
    /// </param>
    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // clip = (x, y, z, 1) * m, so each clip coordinate is a dot product with a column. The
        // planes are sums and differences of columns; the far one (w - z) nearly cancels, so they
        // are worked out in double precision, where the single-precision matrix is exact.
        Span<double> cx = stackalloc double[] { m.M11, m.M21, m.M31, m.M41 };
        Span<double> cy = stackalloc double[] { m.M12, m.M22, m.M32, m.M42 };
        Span<double> cz = stackalloc double[] { m.M13, m.M23, m.M33, m.M43 };
        Span<double> cw = stackalloc double[] { m.M14, m.M24, m.M34, m.M44 };
        _left = Make(cw, cx, 1);
        _right = Make(cw, cx, -1);
        _bottom = Make(cw, cy, 1);
        _top = Make(cw, cy, -1);
        _near = Make(cw, cz, 1);
        _far = WithRoundingSlack(Make(cw, cz, -1), cw, cz);
    }

    /// <summary>
    /// The GPU tests z ≤ w in single precision, and z and w nearly cancel at the far plane: their
    /// rounding (about a unit in the last place of w) moves where it clips by that error over how
    /// fast w − z changes. The far plane is moved out by that much, so nothing it keeps is culled.
    /// </summary>
    private static Plane WithRoundingSlack(Plane far, ReadOnlySpan<double> w, ReadOnlySpan<double> z)
    {
        double a = w[0] - z[0], b = w[1] - z[1], c = w[2] - z[2];
        double slope = Math.Sqrt(a * a + b * b + c * c);
        // Every point of the far plane has the same w; take the one nearest the origin.
        var p = (-far.D * far.A, -far.D * far.B, -far.D * far.C);
        double wThere = Math.Abs(w[0] * p.Item1 + w[1] * p.Item2 + w[2] * p.Item3 + w[3]);
        double slack = 2.0 * SingleUlp * wThere / slope;
        return double.IsFinite(slack) && slope > 0 ? far with { D = far.D + slack } : far;
    }

    /// <summary>The relative rounding of a single-precision number (2^-24).</summary>
    private const double SingleUlp = 1.0 / (1 << 24);

    /// <summary>
    /// False when the axis-aligned box (centre, half extents along world X, Y, Z) lies wholly
    /// outside. Boxes with non-finite numbers count as visible: they are drawn as before.
    /// </summary>
    public bool Intersects(Vector3 centre, Vector3 halfExtents)
    {
        if (!float.IsFinite(centre.X + centre.Y + centre.Z)) return true;
        var e = halfExtents + new Vector3(Margin);
        return !(Outside(_left, centre, e) || Outside(_right, centre, e) || Outside(_bottom, centre, e)
                 || Outside(_top, centre, e) || Outside(_near, centre, e) || Outside(_far, centre, e));
    }

    private static bool Outside(in Plane plane, Vector3 c, Vector3 e)
    {
        double distance = plane.A * c.X + plane.B * c.Y + plane.C * c.Z + plane.D;
        double reach = Math.Abs(plane.A) * e.X + Math.Abs(plane.B) * e.Y + Math.Abs(plane.C) * e.Z;
        // NaN compares false: not outside.
        return distance + reach < 0.0;
    }

    /// <summary>w + sign · column, scaled so its normal has unit length (the margin is then in world units).</summary>
    private static Plane Make(ReadOnlySpan<double> w, ReadOnlySpan<double> column, int sign)
    {
        double a = w[0] + sign * column[0], b = w[1] + sign * column[1], c = w[2] + sign * column[2], d = w[3] + sign * column[3];
        double length = Math.Sqrt(a * a + b * b + c * c);
        return length > 1e-20 && double.IsFinite(length) ? new Plane(a / length, b / length, c / length, d / length) : new Plane(0, 0, 0, 1);
    }
}
