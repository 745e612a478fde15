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

    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <param name="viewProjection">
    /// Engine (row-vector) view * projection, with depth either 0..1 or GL's -1..1 (both are
    /// accepted: the near plane is taken as z ≥ -w, which holds for both; the far one as z ≤ w).
    /// </param>
    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // clip = (x, y, z, 1) * m, so each clip coordinate is a dot product with a column.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(cw + cx);
        _right = Normalize(cw - cx);
        _bottom = Normalize(cw + cy);
        _top = Normalize(cw - cy);
        _near = Normalize(cw + cz);
        _far = Normalize(cw - cz);
    }

    /// <summary>
    /// False when the axis-aligned box (centre, half extents along world X, Y, Z) lies wholly
    /// outside. Boxes with non-finite numbers count as visible: they are drawn as before.
    /// </summary>
    public bool Intersects(Vector3 centre, Vector3 halfExtents)
    {
        var e = halfExtents + new Vector3(Margin);
        return !(Outside(_left, centre, e) || Outside(_right, centre, e) || Outside(_bottom, centre, e)
                 || Outside(_top, centre, e) || Outside(_near, centre, e) || Outside(_far, centre, e));
    }

    private static bool Outside(Vector4 plane, Vector3 c, Vector3 e)
    {
        float distance = plane.X * c.X + plane.Y * c.Y + plane.Z * c.Z + plane.W;
        float reach = MathF.Abs(plane.X) * e.X + MathF.Abs(plane.Y) * e.Y + MathF.Abs(plane.Z) * e.Z;
        // NaN compares false: not outside.
        return distance + reach < 0f;
    }

    /// <summary>Scales the plane so its normal has unit length (the margin is then in world units).</summary>
    private static Vector4 Normalize(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-20f && float.IsFinite(length) ? plane / length : new Vector4(0f, 0f, 0f, 1f);
    }
}
