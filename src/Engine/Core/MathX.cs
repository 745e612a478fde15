/*
 * Converts between quaternions and Euler degrees, builds look rotations and moves values towards a
 * target, all in pure functions with no shared state. ToEulerDegrees undoes FromEulerDegrees and
 * passes its angles through Wrap, while RotateTowards measures its arc with Angle.
 */
using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>Small vector and rotation helpers with degree-based Euler angles (Y up, Z forward).</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * Deg2Rad, euler.X * Deg2Rad, euler.Z * Deg2Rad);

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine past 1, where Asin gives NaN, so pitch is pinned to 90
        // degrees up or down.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    /// <summary>A rotation whose forward (+Z) axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // An up parallel to forward leaves no cross product, so the X axis stands in: f = (0, 1,
        // 0) gives r = (0, 0, 1).
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // Returning the target itself prevents overshoot and keeps a zero length out of the
        // division below.
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        // With 90 degrees to go and a limit of 30, the fraction is 1/3; the cap at 1 stops at the
        // target.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value; the cap keeps rounding from
        // handing Acos more than 1. The dot is the cosine of half the angle, so 0.7071 means 90
        // degrees.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input: -450 becomes -90, then 270.
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }
}
