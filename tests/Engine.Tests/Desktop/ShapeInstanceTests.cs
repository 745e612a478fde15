using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zephyrine.Engine.Desktop;

namespace Zephyrine.Engine.Tests.Desktop;

/// <summary>
/// The instanced shaders must put a shape on the same pixels, with the same shading, as raylib's
/// own DrawMesh. These compare our matrix maths against raylib's raymath (the native library's
/// MatrixMultiply and MatrixInvert, which need no window) bit for bit.
/// </summary>
public class ShapeInstanceTests
{
    private static Matrix4x4 Trs(Vector3 scale, float yaw, float pitch, float roll, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll) * Matrix4x4.CreateTranslation(position);

    /// <summary>World matrices of the kinds the scene hands the renderer (engine layout).</summary>
    private static Matrix4x4 World(string name) => name switch
    {
        "identity" => Matrix4x4.Identity,
        "translation" => Matrix4x4.CreateTranslation(4.25f, -1.1f, 9.7f),
        "rotation" => Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f),
        "quarter turn" => Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(1f, 0f, -3f),
        "non-uniform scale" => Trs(new Vector3(2f, 0.5f, 3.3f), 1.1f, 0.4f, -0.8f, new Vector3(3f, 2f, 1f)),
        "mirrored scale" => Trs(new Vector3(-1.5f, 0.75f, 1f), -2.3f, 0.1f, 0.6f, new Vector3(-7f, 0.3f, 12f)),
        "all axes mirrored" => Trs(new Vector3(-0.3f, -0.7f, -1.9f), 0.3f, -1.2f, 2.5f, new Vector3(0.01f, 100f, -0.5f)),
        "tiny and far" => Trs(new Vector3(0.013f, 0.021f, 0.017f), 2.9f, 0.2f, 0.1f, new Vector3(1234.5f, -0.25f, 987.6f)),
        "parented" => Trs(new Vector3(1f, 2f, 1f), 0.5f, 0f, 0f, new Vector3(1f, 0f, 0f)) * Trs(new Vector3(0.8f), -1.4f, 0.3f, 0f, new Vector3(-2f, 4f, 6f)),
        "flattened" => Trs(new Vector3(1f, 0f, 1f), 0.4f, 0.2f, 0f, new Vector3(2f, 0f, 3f)),
        "zero scale" => Trs(Vector3.Zero, 0.4f, 0f, 0f, new Vector3(2f, 1f, 3f)),
        _ => throw new ArgumentException(name),
    };

    public static TheoryData<string> Worlds => new()
    {
        "identity", "translation", "rotation", "quarter turn", "non-uniform scale", "mirrored scale",
        "all axes mirrored", "tiny and far", "parented", "flattened", "zero scale",
    };

    public static TheoryData<string> InvertibleWorlds => new()
    {
        "identity", "translation", "rotation", "quarter turn", "non-uniform scale", "mirrored scale",
        "all axes mirrored", "tiny and far", "parented",
    };

    /// <summary>A camera's view and GL projection, built as the renderer builds them.</summary>
    private static (Matrix4x4 View, Matrix4x4 Projection) CameraAt(Vector3 eye, Vector3 target, float fov, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        var projection = RlMath.DepthToGl(Matrix4x4.CreatePerspectiveFieldOfView(fov * MathX.Deg2Rad, aspect, near, far));
        return (view, projection);
    }

    private static readonly (Matrix4x4 View, Matrix4x4 Projection)[] Cameras =
    {
        CameraAt(new Vector3(0f, 12f, -14f), new Vector3(0f, 0f, 2f), 45f, 16f / 9f, 0.1f, 200f),
        CameraAt(new Vector3(-3.3f, 1.7f, 8.1f), new Vector3(5f, 0.5f, -2f), 70f, 4f / 3f, 0.5f, 60f),
    };

    /// <summary>A float that is exact in no binary power, so every product rounds.</summary>
    private static Matrix4x4 Awkward(Random random)
    {
        float F() => (float)(random.NextDouble() * 20.0 - 10.0);
        return new Matrix4x4(F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F(), F());
    }

    /// <summary>
    /// Element by element, by bits; two NaNs count as equal whatever their payload (the shader
    /// cannot tell them apart), but a NaN never equals a number.
    /// </summary>
    private static void AssertSameBits(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        var differences = new List<string>();
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                float e = expected[r, c], a = actual[r, c];
                if (float.IsNaN(e) && float.IsNaN(a)) continue;
                int eb = BitConverter.SingleToInt32Bits(e), ab = BitConverter.SingleToInt32Bits(a);
                if (eb != ab) differences.Add($"M{r + 1}{c + 1}: raylib {e:R} (0x{eb:X8}), ours {a:R} (0x{ab:X8}), {Math.Abs((long)eb - ab)} ulp");
            }
        Assert.True(differences.Count == 0, $"{what}:\n" + string.Join("\n", differences));
    }

    [Fact]
    public void Raymath_is_the_native_library_and_runs_without_a_window()
    {
        // What the comparisons below stand on: raylib's own compiled maths, not a managed copy of it.
        var method = typeof(Raymath).GetMethod(nameof(Raymath.MatrixMultiply))!;
        Assert.True(method.Attributes.HasFlag(System.Reflection.MethodAttributes.PinvokeImpl));
        var two = Matrix4x4.CreateScale(2f);
        Assert.Equal(Matrix4x4.CreateScale(4f), Raymath.MatrixMultiply(two, two));
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_product_matches_raymath_bit_for_bit(string name)
    {
        var world = World(name);
        foreach (var (view, projection) in Cameras)
        {
            // The renderer's order: model * view, then that * projection.
            var modelView = RaylibMatrix.Multiply(world, view);
            var raylibModelView = Raymath.MatrixMultiply(RlMath.ToRaylib(world), RlMath.ToRaylib(view));
            AssertSameBits(raylibModelView, RlMath.ToRaylib(modelView), $"{name}: model * view");

            var mvp = RaylibMatrix.Multiply(modelView, projection);
            var raylibMvp = Raymath.MatrixMultiply(raylibModelView, RlMath.ToRaylib(projection));
            AssertSameBits(raylibMvp, RlMath.ToRaylib(mvp), $"{name}: model * view * projection");
        }
    }

    [Fact]
    public void Products_of_awkward_numbers_match_raymath_bit_for_bit()
    {
        // Summing the four terms in any other order, or with a fused multiply-add, shows up here.
        var random = new Random(20240611);
        for (int i = 0; i < 200; i++)
        {
            var a = Awkward(random);
            var b = Awkward(random);
            var raylib = Raymath.MatrixMultiply(RlMath.ToRaylib(a), RlMath.ToRaylib(b));
            AssertSameBits(raylib, RlMath.ToRaylib(RaylibMatrix.Multiply(a, b)), $"pair {i}");
        }
    }

    [Fact]
    public void The_product_is_the_engine_product()
    {
        // Same maths as System.Numerics (row vectors, a then b), whatever the rounding.
        var a = World("non-uniform scale");
        var b = Cameras[0].View;
        var expected = a * b;
        var actual = RaylibMatrix.Multiply(a, b);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void The_inverse_matches_raymath_bit_for_bit(string name)
    {
        var world = World(name);
        AssertSameBits(Raymath.MatrixInvert(RlMath.ToRaylib(world)), RaylibMatrix.InvertOfTransposed(world), name);
    }

    [Fact]
    public void Inverses_of_awkward_numbers_match_raymath_bit_for_bit()
    {
        var random = new Random(77);
        for (int i = 0; i < 200; i++)
        {
            var m = Awkward(random);
            AssertSameBits(Raymath.MatrixInvert(RlMath.ToRaylib(m)), RaylibMatrix.InvertOfTransposed(m), $"matrix {i}");
        }
    }

    [Theory]
    [InlineData("flattened")]
    [InlineData("zero scale")]
    public void A_singular_world_gives_non_finite_numbers_on_both_sides(string name)
    {
        var world = World(name);
        var ours = RaylibMatrix.InvertOfTransposed(world);
        var raylib = Raymath.MatrixInvert(RlMath.ToRaylib(world));
        bool Finite(Matrix4x4 m)
        {
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    if (!float.IsFinite(m[r, c])) return false;
            return true;
        }
        Assert.False(Finite(raylib), "raylib's inverse of a singular matrix is expected to blow up");
        Assert.False(Finite(ours));
        AssertSameBits(raylib, ours, name);
    }

    [Theory]
    [MemberData(nameof(InvertibleWorlds))]
    public void The_normal_matrix_is_the_inverse_transpose_the_shader_expects(string name)
    {
        // Stored in raylib's layout, the engine reading of Normal is the engine inverse transposed:
        // a row-vector normal n * Normal is the usual inverse-transpose normal transform.
        var world = World(name);
        Assert.True(Matrix4x4.Invert(world, out var inverse));
        var expected = Matrix4x4.Transpose(inverse);
        var normal = RaylibMatrix.InvertOfTransposed(world);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - normal[r, c]) <= 1e-4f * MathF.Max(1f, MathF.Abs(expected[r, c])),
                    $"{name} M{r + 1}{c + 1}: {normal[r, c]} != {expected[r, c]}");
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void An_instance_holds_what_DrawMesh_would_upload(string name)
    {
        var world = World(name);
        var color = new Raylib_cs.Color(0, 37, 128, 255);
        foreach (var (view, projection) in Cameras)
        {
            var instance = ShapeInstance.Create(world, view, projection, color);

            // DrawMesh with the camera's matrices set on rlgl and no push/pop transform:
            // model = transform * identity, mvp = (model * view) * projection, normal = transpose(invert(model)).
            var transform = RlMath.ToRaylib(world);
            var model = Raymath.MatrixMultiply(transform, Raymath.MatrixIdentity());
            var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, RlMath.ToRaylib(view)), RlMath.ToRaylib(projection));
            var normal = Raymath.MatrixTranspose(Raymath.MatrixInvert(model));

            // The shader reads each stored row of floats as a column, so what it sees in raylib's
            // terms is the transpose of the stored engine matrix.
            AssertSameBits(mvp, RlMath.ToRaylib(instance.Mvp), $"{name}: mvp");
            AssertSameBits(transform, RlMath.ToRaylib(instance.Model), $"{name}: model");
            // raylib uploads transpose(invert(model)) column by column: its floats in memory order
            // are those of invert(model) in raylib's struct layout, which is what Normal holds.
            AssertSameBits(Raymath.MatrixTranspose(normal), instance.Normal, $"{name}: normal");
            Assert.Equal(new Vector4(0f, 37f / 255f, 128f / 255f, 1f), instance.Color);
        }
    }

    [Fact]
    public void The_instance_layout_matches_its_declared_offsets()
    {
        // The instance buffer's vertex attributes are set up from these numbers.
        Assert.Equal(ShapeInstance.Stride, Unsafe.SizeOf<ShapeInstance>());
        Assert.Equal(ShapeInstance.Stride, Marshal.SizeOf<ShapeInstance>());
        Assert.Equal(ShapeInstance.MvpOffset, (int)Marshal.OffsetOf<ShapeInstance>(nameof(ShapeInstance.Mvp)));
        Assert.Equal(ShapeInstance.ModelOffset, (int)Marshal.OffsetOf<ShapeInstance>(nameof(ShapeInstance.Model)));
        Assert.Equal(ShapeInstance.NormalOffset, (int)Marshal.OffsetOf<ShapeInstance>(nameof(ShapeInstance.Normal)));
        Assert.Equal(ShapeInstance.ColorOffset, (int)Marshal.OffsetOf<ShapeInstance>(nameof(ShapeInstance.Color)));
    }
}
