/*
 * Checks the conversions between the engine and raylib that need no window: key codes, matrices,
 * stick and trigger values, and the winding of built meshes. The tests compare RlMath and KeyMap
 * results with values worked out independently, using rotated and unevenly scaled inputs so that
 * swapped axes or a missing transpose would show. Ndc and Build are helpers for the projection and
 * mesh tests.
 */
using System.Numerics;
using Raylib_cs;
using Zephyrine.Engine.Desktop;

namespace Zephyrine.Engine.Tests.Desktop;

public class DesktopMathTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        // Walks the enum by number, so it relies on the keys lying without gaps between None and
        // Count. A key added there without a mapping fails the next check.
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            var rk = KeyMap.ToRaylib(key);
            Assert.True(rk != KeyboardKey.Null, $"{key} has no raylib key");
            Assert.False(seen.TryGetValue(rk, out var other), $"{key} and {other} both map to {rk}");
            seen[rk] = key;
        }
    }

    /// <summary>
    /// The last three rows cover values that are no real key: None, Count and a negative number
    /// must give Null instead of failing.
    /// </summary>
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Alpha0, KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.BackQuote, KeyboardKey.Grave)]
    [InlineData(Key.Quote, KeyboardKey.Apostrophe)]
    [InlineData(Key.Equals, KeyboardKey.Equal)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    [InlineData(Key.None, KeyboardKey.Null)]
    [InlineData(Key.Count, KeyboardKey.Null)]
    [InlineData((Key)(-3), KeyboardKey.Null)]
    public void Keys_map_to_the_raylib_key_of_the_same_meaning(Key key, KeyboardKey expected) =>
        Assert.Equal(expected, KeyMap.ToRaylib(key));

    [Fact]
    public void A_converted_world_matrix_moves_points_as_the_engine_does()
    {
        var engine = Matrix4x4.CreateScale(2f, 0.5f, 3f)
                     * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f)
                     * Matrix4x4.CreateTranslation(4f, -1f, 9f);
        // System.Numerics transforms row vectors and keeps the translation in M41 to M43, whereas
        // the sum below reads it from M14 to M34, so the conversion has to transpose.
        var m = RlMath.ToRaylib(engine);
        var p = new Vector3(0.3f, -1.2f, 2f);
        // raylib multiplies column vectors: x' = m0*x + m4*y + m8*z + m12, with m0, m4, m8, m12 the first row of the struct.
        var raylib = new Vector3(
            m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
            m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
            m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);
        var expected = Vector3.Transform(p, engine);
        Assert.True(Vector3.Distance(expected, raylib) < 1e-4f, $"{raylib} != {expected}");
    }

    [Theory]
    [InlineData(45f, 16f / 9f, 0.1f, 200f)]
    [InlineData(60f, 1f, 0.5f, 50f)]
    [InlineData(20f, 0.5f, 1f, 1000f)]
    public void The_GL_projection_keeps_the_screen_position_and_spans_depth_minus_one_to_one(float fov, float aspect, float near, float far)
    {
        // This projection gives depth 0 at the near plane and 1 at the far one, while OpenGL
        // expects -1 to 1. Only depth may change, so X and Y are compared before and after.
        var engine = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathX.Deg2Rad, aspect, near, far);
        var gl = RlMath.DepthToGl(engine);
        // The engine's camera looks down -Z in view space.
        Assert.Equal(-1f, Ndc(gl, new Vector3(0, 0, -near)).Z, 3);
        Assert.Equal(1f, Ndc(gl, new Vector3(0, 0, -far)).Z, 3);
        var point = new Vector3(1.5f, -0.7f, -(near + far) * 0.3f);
        var a = Ndc(engine, point);
        var b = Ndc(gl, point);
        Assert.Equal(a.X, b.X, 4);
        Assert.Equal(a.Y, b.Y, 4);
    }

    private static Vector3 Ndc(Matrix4x4 projection, Vector3 view)
    {
        // The projection leaves the distance in front of the camera in W, and dividing by it gives
        // screen coordinates. The point must therefore not lie in the camera's own plane, where W
        // is 0.
        var clip = Vector4.Transform(new Vector4(view, 1f), projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>
    /// Rotation and translation do not affect handedness, so only the sign of x * y * z counts:
    /// (-1, -1, 1) gives +1 and is merely a half turn, (1, 1, -2) gives -2 and is mirrored.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 1f, false)]
    [InlineData(1f, 1f, -2f, true)]
    [InlineData(-1f, -1f, -1f, true)]
    public void Mirroring_is_an_odd_number_of_negative_scales_whatever_the_rotation(float x, float y, float z, bool mirrored)
    {
        var m = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateFromYawPitchRoll(1.1f, 0.4f, -0.8f) * Matrix4x4.CreateTranslation(3, 2, 1);
        Assert.Equal(mirrored, RlMath.IsMirrored(m));
    }

    [Fact]
    public void Footprints_follow_rotation_and_scale()
    {
        // A 2 x 1 x 4 box turned a quarter about Y lies 4 wide along X and 2 deep along Z.
        var box = Matrix4x4.CreateScale(2f, 1f, 4f) * Matrix4x4.CreateRotationY(MathF.PI / 2f);
        // The half size 0.5 becomes (1, 0.5, 2) by scaling, and the quarter turn swaps X and Z to
        // give (2, 0.5, 1).
        var half = RlMath.WorldHalfExtents(box, new Vector3(0.5f));
        Assert.Equal(2f, half.X, 4);
        Assert.Equal(0.5f, half.Y, 4);
        Assert.Equal(1f, half.Z, 4);
        // A capsule (height 2) on its side is long along X and low.
        var lying = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        half = RlMath.WorldHalfExtents(lying, new Vector3(0.5f, 1f, 0.5f));
        Assert.Equal(1f, half.X, 4);
        Assert.Equal(0.5f, half.Y, 4);
    }

    /// <summary>
    /// Travel beyond the dead zone is stretched to the full range so that there is no jump at its
    /// edge: with 0.15, a raw 0.575 gives (0.575 - 0.15) / 0.85 = 0.5. Overshoot is limited to 1,
    /// the sign is kept, and NaN reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.14f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_read_zero_inside_the_dead_zone_and_still_reach_full_travel(float raw, float expected) =>
        Assert.Equal(expected, RlMath.ApplyDeadZone(raw, RaylibPlatform.DeadZone), 4);

    /// <summary>
    /// The raw range -1 to 1 is first moved to 0 to 1, then the dead zone applies: raw 0 is 0.5
    /// pressed, and (0.5 - 0.15) / 0.85 = 0.4118.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]     // released
    [InlineData(-0.75f, 0f)]  // 0.125 pressed: inside the dead zone
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.4118f)]
    public void Triggers_rest_at_zero_and_press_to_one(float raw, float expected) =>
        Assert.Equal(expected, RlMath.TriggerValue(raw, RaylibPlatform.DeadZone), 3);

    public static TheoryData<string, Vector3, Vector3> Shapes => new()
    {
        // name, expected min corner, expected max corner (unit sizes of ShapeKind)
        { "Cylinder", new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        { "Cone", new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        { "Sphere", new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        { "Capsule", new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
    };

    /// <summary>
    /// A sphere is a capsule with no straight part. With a straight part of 1 and two caps of
    /// radius 0.5 the capsule is 2 high, which matches its corners at Y -1 and 1.
    /// </summary>
    private static MeshData Build(string name) => name switch
    {
        "Cylinder" => MeshData.Cylinder(0.5f, 1f, 16),
        "Cone" => MeshData.Cone(0.5f, 1f, 16),
        "Sphere" => MeshData.Capsule(0.5f, 0f, 4, 16),
        _ => MeshData.Capsule(0.5f, 1f, 4, 16),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_meshes_have_the_unit_size_and_every_face_turned_outwards(string name, Vector3 min, Vector3 max)
    {
        var mesh = Build(name);
        // Starting from the opposite extremes lets the first vertex replace both corners.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        Assert.True(Vector3.Distance(lo, min) < 1e-3f, $"min {lo}");
        Assert.True(Vector3.Distance(hi, max) < 1e-3f, $"max {hi}");
        // Whole triangles only, which also keeps the i + 2 in the loop below within the list.
        Assert.True(mesh.Indices.Count > 0 && mesh.Indices.Count % 3 == 0);

        // Half the length of the straight part: 1 - 0.5 = 0.5 for the capsule, and 0 for the
        // shapes that are 1 high.
        float halfBand = (max.Y - min.Y) * 0.5f - 0.5f;
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // raylib culls clockwise faces: the counter-clockwise normal must point away from the axis.
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // The nearest point on the axis segment between the cap centres. A capsule face at Y
            // 0.9 is judged from Y 0.5, the centre of its cap, and one at Y 0.2 from its own
            // height. For the other shapes this is the origin, which lies inside them.
            var axisPoint = new Vector3(0f, Math.Clamp(centroid.Y, -halfBand, halfBand), 0f);
            // Strictly greater than zero, so a triangle without area, whose cross product is zero,
            // fails as well.
            Assert.True(Vector3.Dot(face, centroid - axisPoint) > 0f, $"{name}: triangle {i / 3} faces inwards");
        }
    }
}
