using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Conversions between the engine's maths (System.Numerics, row vectors: v * M) and raylib's
/// (column vectors, stored so that a raylib matrix is the transpose of the engine's).
/// </summary>
public static class RlMath
{
    /// <summary>The raylib form of an engine matrix (model, view or projection).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engineMatrix) => Matrix4x4.Transpose(engineMatrix);

    /// <summary>
    /// A projection with depth mapped to 0..1 (System.Numerics' convention) turned into one with
    /// depth mapped to -1..1 (OpenGL's); X, Y and W are unchanged.
    /// </summary>
    public static Matrix4x4 DepthToGl(in Matrix4x4 p)
    {
        var gl = p;
        gl.M13 = 2f * p.M13 - p.M14;
        gl.M23 = 2f * p.M23 - p.M24;
        gl.M33 = 2f * p.M33 - p.M34;
        gl.M43 = 2f * p.M43 - p.M44;
        return gl;
    }

    /// <summary>
    /// The camera's view and projection (depth 0..1, as <see cref="Camera.WorldToScreenPoint"/> uses them).
    /// Settings the projection cannot be built from (a field of view of 0, near beyond far) are clamped.
    /// </summary>
    public static void CameraMatrices(Camera camera, out Matrix4x4 view, out Matrix4x4 projection)
    {
        view = camera.ViewMatrix;
        float fov = camera.FieldOfView, near = camera.NearClip, far = camera.FarClip;
        bool valid = fov > 0f && fov < 180f && near > 0f && far > near && float.IsFinite(far);
        if (valid && Screen.Width > 0 && Screen.Height > 0)
        {
            projection = camera.ProjectionMatrix;
            return;
        }
        near = float.IsFinite(near) ? MathF.Max(near, 1e-3f) : 0.1f;
        far = float.IsFinite(far) ? MathF.Max(far, near + 1e-2f) : 1000f;
        float aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(float.IsFinite(fov) ? fov : 45f, 1f, 179f) * MathX.Deg2Rad, aspect, near, far);
    }

    public static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Half extents along world X, Y and Z of a box with the given local half extents, moved by
    /// a row-vector world matrix (rotation and scale included).
    /// </summary>
    public static Vector3 WorldHalfExtents(in Matrix4x4 m, Vector3 localHalf) => new(
        localHalf.X * MathF.Abs(m.M11) + localHalf.Y * MathF.Abs(m.M21) + localHalf.Z * MathF.Abs(m.M31),
        localHalf.X * MathF.Abs(m.M12) + localHalf.Y * MathF.Abs(m.M22) + localHalf.Z * MathF.Abs(m.M32),
        localHalf.X * MathF.Abs(m.M13) + localHalf.Y * MathF.Abs(m.M23) + localHalf.Z * MathF.Abs(m.M33));

    /// <summary>True when the matrix mirrors space (an odd number of negative scales), which flips face winding.</summary>
    public static bool IsMirrored(in Matrix4x4 m)
    {
        float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
                  - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
                  + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return det < 0f;
    }

    /// <summary>A stick value with a dead zone around the centre, rescaled so it still reaches ±1.</summary>
    public static float ApplyDeadZone(float value, float deadZone)
    {
        if (!float.IsFinite(value)) return 0f;
        float magnitude = MathF.Abs(value);
        if (magnitude <= deadZone) return 0f;
        float scaled = (MathF.Min(magnitude, 1f) - deadZone) / (1f - deadZone);
        return MathF.CopySign(scaled, value);
    }

    /// <summary>A trigger as raylib reports it (-1 released .. 1 pressed) mapped to 0..1 with a dead zone.</summary>
    public static float TriggerValue(float raw, float deadZone)
    {
        if (!float.IsFinite(raw)) return 0f;
        return ApplyDeadZone(Math.Clamp((raw + 1f) * 0.5f, 0f, 1f), deadZone);
    }
}
