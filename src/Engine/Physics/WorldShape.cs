/*
 * Builds colliders' solid shapes in world space and answers three questions about them: do two
 * overlap, where does a ray enter one, and how far must one floor outline move to leave another.
 * The Box, Sphere and Capsule factories derive the bounds and the Footprint from the same inputs
 * as the shape, so a moved or resized shape has to be built again, not edited field by field.
 * ShapeTests works in 3D, rejecting pairs by their bounds before a test chosen by the two types,
 * while Footprint works only in the XZ plane. Touching counts as an overlap in ShapeTests but
 * gives no push in Footprint. Nothing here keeps state between calls; results depend only on the
 * arguments.
 */
using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// The switches in SqrDistanceTo and Ray treat any value other than Box and Sphere as a capsule,
/// and Overlap sends unlisted pairs to the box test, so a new value needs its own case in each.
/// </summary>
internal enum ShapeType : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape in world space, refreshed when its transform or settings change.
/// Boxes are oriented boxes; spheres are round; capsules stand upright along world Y.
/// </summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which fields below carry data: the factories leave the axes and HalfExtents zero for
    /// round shapes, and the radius and HalfSegment zero for a box.
    /// </summary>
    public ShapeType Type;
    public Vector3 Center;
    /// <summary>Unit axes of a box.</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Half sizes of a box along its axes.</summary>
    public Vector3 HalfExtents;
    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius;
    /// <summary>Half the length of a capsule's core segment (0 for a capsule no taller than its width).</summary>
    public float HalfSegment;
    /// <summary>
    /// World-aligned bounds. They must enclose the whole shape, because Overlap gives up as soon as
    /// two bounds are apart.
    /// </summary>
    public Vector3 Min, Max;
    /// <summary>
    /// The shape seen from above, with height dropped; world Z is stored as the Y of its vectors.
    /// </summary>
    public Footprint Foot;

    /// <summary>
    /// The rotation must be of unit length: the distance, overlap and ray code projects onto these
    /// axes without normalising them.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new WorldShape
        {
            Type = ShapeType.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        var h = s.HalfExtents;
        // The reach along each world axis is the sum of what the three box axes contribute to it.
        // Half sizes (2, 1, 1) turned 45 degrees about Y reach 0.707 × 2 + 0.707 × 1 = 2.12 along
        // X.
        var extent = Vector3.Abs(s.AxisX) * h.X + Vector3.Abs(s.AxisY) * h.Y + Vector3.Abs(s.AxisZ) * h.Z;
        s.Min = center - extent;
        s.Max = center + extent;
        // Upright boxes keep their turned rectangle on the floor; tilted ones use their bounds.
        if (MathF.Abs(s.AxisY.Y) > 0.999f)
        {
            // The limit above lets through a tilt of about 2.5 degrees, upside down included.
            // AxisX is then almost level, and normalising its XZ part takes out the slight
            // shortening.
            var u = Vector2.Normalize(new Vector2(s.AxisX.X, s.AxisX.Z));
            s.Foot = Footprint.Rect(new Vector2(center.X, center.Z), u, new Vector2(h.X, h.Z));
        }
        else s.Foot = Footprint.Rect(new Vector2(center.X, center.Z), Vector2.UnitX, new Vector2(extent.X, extent.Z));
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        // A negative radius counts by its size; otherwise Min and Max would swap and the bounds
        // tests would fail.
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            Type = ShapeType.Sphere,
            Center = center,
            Radius = radius,
            Min = center - new Vector3(radius),
            Max = center + new Vector3(radius),
            Foot = Footprint.Circle(new Vector2(center.X, center.Z), radius),
        };
    }

    public static WorldShape Capsule(Vector3 center, float radius, float height)
    {
        radius = MathF.Abs(radius);
        // Half the full height, never less than the radius, so HalfSegment can't go negative.
        // Radius 0.5 and height 1.8 give 0.9 and a half segment of 0.4; height 0.6 gives 0.5 and
        // 0, which is a sphere.
        float half = MathF.Max(MathF.Abs(height) * 0.5f, radius);
        return new WorldShape
        {
            Type = ShapeType.Capsule,
            Center = center,
            Radius = radius,
            HalfSegment = half - radius,
            Min = center - new Vector3(radius, half, radius),
            Max = center + new Vector3(radius, half, radius),
            Foot = Footprint.Circle(new Vector2(center.X, center.Z), radius),
        };
    }

    /// <summary>
    /// Bounds that only touch still pass, to match the inclusive tests that follow in Overlap.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>The point of a box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p)
    {
        // Measures p along the box's own axes, clamps each coordinate to the half size, then turns
        // the result back into world space. A coordinate already in range is left as it is.
        var d = p - Center;
        float x = Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
        float y = Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
        float z = Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
        return Center + AxisX * x + AxisY * y + AxisZ * z;
    }

    /// <summary>Squared distance from a point to the solid shape (0 inside).</summary>
    public readonly float SqrDistanceTo(Vector3 p)
    {
        switch (Type)
        {
            case ShapeType.Box:
                return Vector3.DistanceSquared(p, ClosestPointOnBox(p));
            case ShapeType.Sphere:
                {
                    float d = MathF.Max(0f, Vector3.Distance(p, Center) - Radius);
                    return d * d;
                }
            default:
                {
                    // The nearest core point of an upright capsule is p's height clamped to the
                    // segment. From there the capsule measures like a sphere.
                    float y = Math.Clamp(p.Y, Center.Y - HalfSegment, Center.Y + HalfSegment);
                    float d = MathF.Max(0f, Vector3.Distance(p, new Vector3(Center.X, y, Center.Z)) - Radius);
                    return d * d;
                }
        }
    }

    /// <summary>
    /// A point on the surface counts as inside.
    /// </summary>
    public readonly bool Contains(Vector3 p) => SqrDistanceTo(p) <= 0f;
}

/// <summary>The floor outline of a shape in the XZ plane: a turned rectangle or a circle.</summary>
internal struct Footprint
{
    public bool IsCircle;
    public Vector2 Center;
    /// <summary>Unit axes of a rectangle (V is U turned a quarter).</summary>
    public Vector2 U, V;
    /// <summary>
    /// Half.X runs along U and Half.Y along V; for an upright box these are its X and Z half sizes.
    /// </summary>
    public Vector2 Half;
    public float Radius;

    public static Footprint Circle(Vector2 center, float radius) => new() { IsCircle = true, Center = center, Radius = radius, U = Vector2.UnitX, V = Vector2.UnitY };

    public static Footprint Rect(Vector2 center, Vector2 u, Vector2 half)
    {
        // Normalising a zero vector gives NaN, which would spread into every later projection, so
        // an unusable direction falls back to world X.
        if (!float.IsFinite(u.X) || u.LengthSquared() < 1e-12f) u = Vector2.UnitX;
        return new Footprint { Center = center, U = u, V = new Vector2(-u.Y, u.X), Half = Vector2.Abs(half) };
    }

    /// <summary>Half size of the outline's bounding square along X and Z.</summary>
    public readonly Vector2 Extent => IsCircle
        ? new Vector2(Radius)
        : new Vector2(MathF.Abs(U.X) * Half.X + MathF.Abs(V.X) * Half.Y, MathF.Abs(U.Y) * Half.X + MathF.Abs(V.Y) * Half.Y);

    /// <summary>Distance from a point to the outline's area (0 inside).</summary>
    public readonly float DistanceTo(Vector2 p)
    {
        if (IsCircle) return MathF.Max(0f, Vector2.Distance(p, Center) - Radius);
        // In the rectangle's own axes, only the part beyond each half size counts. With Half (2,
        // 1), a point at (5, 5) is 3 and 4 outside, so the distance is 5.
        var d = p - Center;
        float u = Vector2.Dot(d, U), v = Vector2.Dot(d, V);
        float du = MathF.Max(0f, MathF.Abs(u) - Half.X), dv = MathF.Max(0f, MathF.Abs(v) - Half.Y);
        return MathF.Sqrt(du * du + dv * dv);
    }

    /// <summary>
    /// How far this outline must move to stop overlapping <paramref name="o"/>, or false when they do not overlap.
    /// The push points away from <paramref name="o"/>.
    /// </summary>
    public readonly bool Penetration(in Footprint o, out Vector2 push)
    {
        push = default;
        if (IsCircle && o.IsCircle)
        {
            var d = Center - o.Center;
            float r = Radius + o.Radius, len = d.Length();
            // Circles that just touch need no push.
            if (len >= r) return false;
            // With the centres together there is no direction to push along, and dividing by len
            // would give NaN, so X is used.
            var n = len > 1e-6f ? d / len : Vector2.UnitX;
            push = n * (r - len);
            return true;
        }
        if (IsCircle) return CircleOutOfRect(Center, Radius, o, out push);
        if (o.IsCircle)
        {
            // Solved with the roles swapped: the result moves the other circle out of this
            // rectangle, so its negative moves this rectangle away.
            if (!CircleOutOfRect(o.Center, o.Radius, this, out var p)) return false;
            push = -p;
            return true;
        }
        return RectOutOfRect(this, o, out push);
    }

    /// <summary>
    /// Finds the push that moves the circle, never the rectangle. A centre outside is pushed away
    /// from the nearest rectangle point, a centre inside through the nearest side.
    /// </summary>
    private static bool CircleOutOfRect(Vector2 c, float radius, in Footprint rect, out Vector2 push)
    {
        push = default;
        var d = c - rect.Center;
        float u = Vector2.Dot(d, rect.U), v = Vector2.Dot(d, rect.V);
        float cu = Math.Clamp(u, -rect.Half.X, rect.Half.X), cv = Math.Clamp(v, -rect.Half.Y, rect.Half.Y);
        // Clamp returns an in-range value unchanged, so an exact difference means the centre lies
        // outside, and off below has a length to divide by.
        if (cu != u || cv != v)
        {
            var off = rect.U * (u - cu) + rect.V * (v - cv);
            float len = off.Length();
            if (len >= radius) return false;
            push = off / len * (radius - len);
            return true;
        }
        // The centre is inside: leave through the nearest side.
        float pu = rect.Half.X - MathF.Abs(u), pv = rect.Half.Y - MathF.Abs(v);
        // The push covers the way to the side plus the radius. With Half (2, 1), radius 0.5 and
        // the centre at (1.5, 0.2), the sides are 0.5 and 0.8 away, so it moves 1.0 along U and
        // ends at 2.5, just touching.
        push = pu < pv
            ? rect.U * ((pu + radius) * (u < 0 ? -1f : 1f))
            : rect.V * ((pv + radius) * (v < 0 ? -1f : 1f));
        return true;
    }

    /// <summary>
    /// Separating-axis test over both rectangles' side directions. One axis without overlap proves
    /// them apart; otherwise the axis with the least overlap gives the shortest push.
    /// </summary>
    private static bool RectOutOfRect(in Footprint a, in Footprint b, out Vector2 push)
    {
        push = default;
        float best = float.MaxValue;
        Vector2 bestAxis = default;
        var d = a.Center - b.Center;
        for (int i = 0; i < 4; i++)
        {
            var axis = i switch { 0 => a.U, 1 => a.V, 2 => b.U, _ => b.V };
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.U, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.V, axis));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.U, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.V, axis));
            float dist = Vector2.Dot(d, axis);
            // Two squares of half size 1 whose centres differ by (1.5, 0.2) overlap by 0.5 on X
            // and 1.8 on Z, so the push is 0.5 along X.
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0) return false;
            if (overlap < best)
            {
                best = overlap;
                // d points from b to a, so flipping the axis when dist is negative makes the push
                // lead away from b.
                bestAxis = dist < 0 ? -axis : axis;
            }
        }
        push = bestAxis * best;
        return true;
    }
}

/// <summary>Overlap and ray tests between world shapes.</summary>
internal static class ShapeTests
{
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        // The order of the arms matters: the sphere arms come first and take any partner, so the
        // capsule arms only ever meet capsules and boxes, and the last arm is left with two boxes.
        return (a.Type, b.Type) switch
        {
            (ShapeType.Sphere, ShapeType.Sphere) => Vector3.DistanceSquared(a.Center, b.Center) <= Sq(a.Radius + b.Radius),
            (ShapeType.Sphere, _) => b.SqrDistanceTo(a.Center) <= a.Radius * a.Radius,
            (_, ShapeType.Sphere) => a.SqrDistanceTo(b.Center) <= b.Radius * b.Radius,
            (ShapeType.Capsule, ShapeType.Capsule) => CapsuleCapsule(a, b),
            (ShapeType.Capsule, ShapeType.Box) => CapsuleBox(a, b),
            (ShapeType.Box, ShapeType.Capsule) => CapsuleBox(b, a),
            _ => BoxBox(a, b),
        };
    }

    private static float Sq(float x) => x * x;

    /// <summary>
    /// Both core segments are vertical, so their distance is the level offset combined with the
    /// height gap between their ends, which is 0 where the heights overlap.
    /// </summary>
    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b)
    {
        float dx = a.Center.X - b.Center.X, dz = a.Center.Z - b.Center.Z;
        float gap = MathF.Max(0f, MathF.Abs(a.Center.Y - b.Center.Y) - a.HalfSegment - b.HalfSegment);
        return dx * dx + dz * dz + gap * gap <= Sq(a.Radius + b.Radius);
    }

    /// <summary>
    /// The distance from the capsule's core segment to the box is convex along the segment,
    /// so a golden-section search finds its smallest value.
    /// </summary>
    private static bool CapsuleBox(in WorldShape capsule, in WorldShape box)
    {
        float r2 = capsule.Radius * capsule.Radius;
        var c = capsule.Center;
        // With no core segment the capsule is a sphere, and one distance decides.
        if (capsule.HalfSegment <= 1e-6f) return box.SqrDistanceTo(c) <= r2;
        // Exact zeros are wanted here: the closed form treats height apart from the floor plane,
        // which holds only for a box with no tilt.
        if (box.AxisY.X == 0f && box.AxisY.Z == 0f)
        {
            // An upright box is its floor rectangle over a height range, so the core segment's
            // distance to it has a closed form. A clear gap decides at once; a near or touching one
            // is left to the search below, which decides it as it always has.
            float dx = c.X - box.Center.X, dz = c.Z - box.Center.Z;
            float du = MathF.Max(0f, MathF.Abs(dx * box.AxisX.X + dz * box.AxisX.Z) - box.HalfExtents.X);
            float dv = MathF.Max(0f, MathF.Abs(dx * box.AxisZ.X + dz * box.AxisZ.Z) - box.HalfExtents.Z);
            float dy = MathF.Max(0f, MathF.Abs(c.Y - box.Center.Y) - capsule.HalfSegment - box.HalfExtents.Y);
            // The margin above r2 keeps rounding from rejecting a touching pair. This branch can
            // only answer no.
            if (du * du + dv * dv + dy * dy > r2 * 1.001f + 1e-6f) return false;
        }
        const float invPhi = 0.618034f;
        float lo = -capsule.HalfSegment, hi = capsule.HalfSegment;
        // Two inner samples split the range so that one can be reused after each narrowing, which
        // costs one new distance per pass. A half segment of 1 starts with samples at -0.236 and
        // 0.236.
        float x1 = hi - invPhi * (hi - lo), x2 = lo + invPhi * (hi - lo);
        float f1 = box.SqrDistanceTo(c + new Vector3(0, x1, 0)), f2 = box.SqrDistanceTo(c + new Vector3(0, x2, 0));
        for (int i = 0; i < 28; i++)
        {
            // Any core point within the radius proves the overlap, so the exact minimum isn't
            // needed.
            if (f1 <= r2 || f2 <= r2) return true;
            // On a convex curve, f1 below f2 means the minimum can't lie beyond x2, so that end is
            // cut off; the other branch mirrors this.
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - invPhi * (hi - lo); f1 = box.SqrDistanceTo(c + new Vector3(0, x1, 0)); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + invPhi * (hi - lo); f2 = box.SqrDistanceTo(c + new Vector3(0, x2, 0)); }
        }
        // The last pass leaves a sample the loop hasn't tested, and the minimum may sit at an end
        // of the segment, which the inner samples only approach.
        return MathF.Min(f1, f2) <= r2 || box.SqrDistanceTo(c + new Vector3(0, lo, 0)) <= r2 || box.SqrDistanceTo(c + new Vector3(0, hi, 0)) <= r2;
    }

    /// <summary>Separating-axis test of two oriented boxes (the 15 axes).</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var t = b.Center - a.Center;
        // The six face directions go first: they are cheaper than the nine edge cross products and
        // may settle the answer early.
        for (int i = 0; i < 3; i++)
            if (Separated(aa[i], a, b, t)) return false;
        for (int i = 0; i < 3; i++)
            if (Separated(ba[i], a, b, t)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(aa[i], ba[j]);
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
                if (Separated(axis, a, b, t)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the two boxes' summed reach. Cross-product
    /// axes needn't be of unit length, since both sides scale alike. The small allowance makes
    /// touching boxes count as overlapping.
    /// </summary>
    private static bool Separated(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t)
    {
        float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis))
                   + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis))
                   + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb + 1e-6f;
    }

    /// <summary>
    /// Where a ray (unit direction) first enters the shape. A ray that starts inside a shape
    /// does not hit it, so a camera inside a trigger volume still sees past it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        switch (s.Type)
        {
            case ShapeType.Box: return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            case ShapeType.Sphere:
                // RaySphere knows no range limit, so it is applied here. Use distance and normal
                // only when the result is true.
                if (!RaySphere(s.Center, s.Radius, origin, dir, out distance) || distance > maxDistance) return false;
                normal = Vector3.Normalize(origin + dir * distance - s.Center);
                return true;
            default: return RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Slab test: the ray is inside the box while it is between all three pairs of faces, so it
    /// enters at the latest entry and leaves at the earliest exit.
    /// </summary>
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = origin - s.Center;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        Vector3 enterNormal = default;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;
            float h = i == 0 ? s.HalfExtents.X : i == 1 ? s.HalfExtents.Y : s.HalfExtents.Z;
            float po = Vector3.Dot(o, axis), pd = Vector3.Dot(dir, axis);
            // Parallel to this pair of faces: the ray either misses for good or is never limited
            // by them, and the division below must be skipped.
            if (MathF.Abs(pd) < 1e-9f)
            {
                if (po < -h || po > h) return false;
                continue;
            }
            float t1 = (-h - po) / pd, t2 = (h - po) / pd;
            var n = -axis;
            // t1 has to be the entry. Travelling along +axis the ray enters by the -axis face;
            // travelling the other way the times come out reversed and the normal flips with them.
            if (t1 > t2) { (t1, t2) = (t2, t1); n = axis; }
            if (t1 > tMin) { tMin = t1; enterNormal = n; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative entry time means the box is behind the ray or the origin is inside it;
        // neither is a hit.
        if (tMin < 0 || tMin > maxDistance) return false;
        distance = tMin;
        normal = enterNormal;
        return true;
    }

    /// <summary>
    /// Solves the ray against the sphere as a quadratic whose leading factor is 1, so dir must be
    /// of unit length. From 5 away straight at a radius of 1, b is -5, c is 24 and disc is 1, so t
    /// is 4.
    /// </summary>
    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0;
        var m = origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0) return false; // starts inside
        float b = Vector3.Dot(m, dir);
        // The origin is outside by now, so a ray heading away from the centre can't hit.
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        // Outside the capsule means outside both cap spheres too, so RaySphere's own inside check
        // can't hide a cap below.
        if (s.Contains(origin)) return false;
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        float bottom = s.Center.Y - s.HalfSegment, top = s.Center.Y + s.HalfSegment;
        // The side: an upright cylinder between the cap centres.
        float ox = origin.X - s.Center.X, oz = origin.Z - s.Center.Z;
        float a = dir.X * dir.X + dir.Z * dir.Z;
        // A vertical ray never crosses the side, and a would be a zero divisor; the caps alone
        // decide it.
        if (a > 1e-12f)
        {
            float b = ox * dir.X + oz * dir.Z, c = ox * ox + oz * oz - s.Radius * s.Radius;
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = origin.Y + dir.Y * t;
                // The quadratic describes an endless cylinder, so a hit counts only between the
                // cap centres. Beyond them the surface belongs to the caps.
                if (t >= 0 && y >= bottom && y <= top)
                {
                    best = t;
                    bestNormal = Vector3.Normalize(new Vector3(ox + dir.X * t, 0, oz + dir.Z * t));
                }
            }
        }
        for (int i = 0; i < 2; i++)
        {
            var cap = new Vector3(s.Center.X, i == 0 ? bottom : top, s.Center.Z);
            // Part of each cap sphere lies within the cylinder, but a ray reaching it from outside
            // has already crossed the capsule's surface at a smaller t, so keeping the nearest hit
            // gives the true entry.
            if (RaySphere(cap, s.Radius, origin, dir, out float t) && t < best)
            {
                best = t;
                bestNormal = Vector3.Normalize(origin + dir * t - cap);
            }
        }
        if (best > maxDistance) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }
}
