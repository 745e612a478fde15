using System.Numerics;
using Zephyrine.Engine.Desktop;

namespace Zephyrine.Engine.Tests.Desktop;

/// <summary>
/// Culling against a real camera's view: boxes are placed from the camera's own position, axes and
/// field of view (not from the frustum's planes), so a wrong column, sign or depth convention in
/// the plane extraction puts a visible box on the wrong side.
/// </summary>
public class ViewFrustumTests
{
    private readonly record struct Lens(Vector3 Eye, Vector3 Target, float Fov, float Near, float Far);

    private static readonly Lens[] Lenses =
    {
        // Straight down +Z from the origin.
        new(Vector3.Zero, new Vector3(0f, 0f, 10f), 45f, 0.1f, 200f),
        // The game's usual view: high up, looking down across the floor.
        new(new Vector3(3f, 8f, -6f), new Vector3(0f, 1f, 4f), 60f, 0.3f, 80f),
        // Low, looking back along -Z, narrow, with a far near plane.
        new(new Vector3(-20f, 2f, 5f), new Vector3(-14f, 1.5f, -4f), 30f, 1f, 500f),
    };

    /// <summary>A camera as the scene has it, and the frustum the renderer builds from it.</summary>
    private sealed class Shot
    {
        public Vector3 Eye, Forward, Right, Up;
        public float TanHalfHeight, TanHalfWidth, Near, Far;
        public ViewFrustum Gl, ZeroToOne;
    }

    private static Shot Take(Lens lens)
    {
        var obj = Scenes.ActiveScene.Create("Camera");
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = lens.Fov;
        camera.NearClip = lens.Near;
        camera.FarClip = lens.Far;
        obj.Transform.Position = lens.Eye;
        obj.Transform.LookAt(lens.Target);
        RlMath.CameraMatrices(camera, out var view, out var projection);
        float tan = MathF.Tan(lens.Fov * MathX.Deg2Rad * 0.5f);
        return new Shot
        {
            Eye = lens.Eye,
            Forward = obj.Transform.Forward,
            Right = obj.Transform.Right,
            Up = obj.Transform.Up,
            TanHalfHeight = tan,
            TanHalfWidth = tan * camera.Aspect,
            Near = lens.Near,
            Far = lens.Far,
            // As SceneRenderer builds it.
            Gl = new ViewFrustum(RaylibMatrix.Multiply(view, RlMath.DepthToGl(projection))),
            ZeroToOne = new ViewFrustum(view * projection),
        };
    }

    /// <summary>
    /// A point on the plane and its outward unit normal, from the camera's geometry alone. With
    /// 0..1 depth the frustum takes z >= -w as its near plane, which lies at
    /// near * far / (2 * far - near), about half way to the eye: conservative, and what it tests.
    /// </summary>
    private static (Vector3 Point, Vector3 Outward) Plane(Shot s, string side, bool zeroToOne)
    {
        float near = zeroToOne ? s.Near * s.Far / (2f * s.Far - s.Near) : s.Near;
        const float depth = 10f;
        var ahead = s.Eye + s.Forward * depth;
        (Vector3 point, Vector3 outward) = side switch
        {
            "left" => (ahead - s.Right * depth * s.TanHalfWidth, -s.Right - s.Forward * s.TanHalfWidth),
            "right" => (ahead + s.Right * depth * s.TanHalfWidth, s.Right - s.Forward * s.TanHalfWidth),
            "bottom" => (ahead - s.Up * depth * s.TanHalfHeight, -s.Up - s.Forward * s.TanHalfHeight),
            "top" => (ahead + s.Up * depth * s.TanHalfHeight, s.Up - s.Forward * s.TanHalfHeight),
            "near" => (s.Eye + s.Forward * near, -s.Forward),
            "far" => (s.Eye + s.Forward * s.Far, s.Forward),
            _ => throw new ArgumentException(side),
        };
        return (point, Vector3.Normalize(outward));
    }

    /// <summary>
    /// The centre of a world-aligned box whose corner nearest the plane lies <paramref name="gap"/>
    /// straight out from the plane's point (negative: it pokes that far in, inside the view).
    /// </summary>
    private static Vector3 BoxOutside(Shot s, string side, bool zeroToOne, float gap, Vector3 half)
    {
        var (point, n) = Plane(s, side, zeroToOne);
        var towardsOut = new Vector3(MathF.Sign(n.X), MathF.Sign(n.Y), MathF.Sign(n.Z));
        return point + n * gap + towardsOut * half;
    }

    // The margin grows a box along each world axis, so across a tilted plane it is worth between
    // Margin and Margin * sqrt(3): boxes within Margin must stay, boxes beyond sqrt(3) * Margin must go.
    private const float Within = ViewFrustum.Margin * 0.8f;
    private const float Beyond = ViewFrustum.Margin * 2.4f;
    // The far plane also gives way to the GPU's rounding there (a tenth of a unit or so for these lenses).
    private const float BeyondFar = 0.5f;

    public static TheoryData<int, string, bool, float, float, float, float, bool> PlaneCases()
    {
        var data = new TheoryData<int, string, bool, float, float, float, float, bool>();
        var sizes = new[] { new Vector3(0.5f), new Vector3(2f, 0.25f, 1.5f) };
        for (int lens = 0; lens < Lenses.Length; lens++)
            foreach (var zeroToOne in new[] { false, true })
                foreach (var side in new[] { "left", "right", "bottom", "top", "near", "far" })
                    foreach (var half in sizes)
                    {
                        data.Add(lens, side, zeroToOne, side == "far" ? BeyondFar : Beyond, half.X, half.Y, half.Z, false);  // just beyond the plane
                        data.Add(lens, side, zeroToOne, Within, half.X, half.Y, half.Z, true);  // within the margin
                        data.Add(lens, side, zeroToOne, 0f, half.X, half.Y, half.Z, true);       // touching it
                        data.Add(lens, side, zeroToOne, -0.3f, half.X, half.Y, half.Z, true);    // poking through
                    }
        return data;
    }

    [Theory]
    [MemberData(nameof(PlaneCases))]
    public void A_box_is_culled_only_when_clear_of_a_plane_by_the_margin(int lens, string side, bool zeroToOne, float gap, float hx, float hy, float hz, bool visible)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var shot = Take(Lenses[lens]);
        var half = new Vector3(hx, hy, hz);
        var centre = BoxOutside(shot, side, zeroToOne, gap, half);
        Assert.Equal(visible, (zeroToOne ? shot.ZeroToOne : shot.Gl).Intersects(centre, half));
    }

    [Theory]
    [InlineData(0.1f, 200f)]
    [InlineData(0.3f, 80f)]
    [InlineData(1f, 500f)]
    [InlineData(0.01f, 200f)]
    [InlineData(0.1f, 1000f)]
    [InlineData(0.01f, 1000f)]
    [InlineData(0.05f, 500f)]
    public void What_the_GPU_keeps_at_the_far_plane_is_kept(float near, float far)
    {
        // The rasteriser clips at z <= w with the same single-precision view-projection: any
        // point it would keep, the frustum must keep too.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        var vp = RaylibMatrix.Multiply(view, RlMath.DepthToGl(Matrix4x4.CreatePerspectiveFieldOfView(0.8f, 16f / 9f, near, far)));
        var frustum = new ViewFrustum(vp);
        for (float d = far - 0.25f; d <= far + 0.25f; d += 0.005f)
        {
            var clip = Vector4.Transform(new Vector4(0f, 0f, d, 1f), vp);
            if (clip.Z <= clip.W) Assert.True(frustum.Intersects(new Vector3(0f, 0f, d), Vector3.Zero), $"depth {d} culled");
        }
        // The rounding slack stays small next to the range: a point 1% beyond is culled.
        Assert.False(frustum.Intersects(new Vector3(0f, 0f, far * 1.01f), Vector3.Zero));
    }

    public static TheoryData<int, string> PlacedCases()
    {
        var data = new TheoryData<int, string>();
        for (int lens = 0; lens < Lenses.Length; lens++)
            foreach (var name in new[] { "in front", "small and far ahead", "behind the eye", "beyond the far plane",
                                      "straddling the view", "around the eye", "in front, at the edge of the view diagonally" })
                data.Add(lens, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlacedCases))]
    public void Boxes_around_the_camera_are_kept_or_culled_as_the_picture_shows(int lens, string name)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var s = Take(Lenses[lens]);
        (Vector3 centre, Vector3 half, bool visible) = name switch
        {
            "in front" => (s.Eye + s.Forward * 10f, new Vector3(0.5f), true),
            "small and far ahead" => (s.Eye + s.Forward * (s.Far - 1f), new Vector3(0.1f), true),
            "behind the eye" => (s.Eye - s.Forward * 5f, new Vector3(1f), false),
            "beyond the far plane" => (s.Eye + s.Forward * (s.Far + 20f), new Vector3(5f), false),
            // Crosses every plane: bigger than the view in every direction, its centre off to one side.
            "straddling the view" => (s.Eye + s.Forward * (s.Far * 0.5f) + s.Right * 30f, new Vector3(s.Far), true),
            "around the eye" => (s.Eye, new Vector3(3f), true),
            "in front, at the edge of the view diagonally" =>
                (s.Eye + s.Forward * 10f + (s.Right * s.TanHalfWidth + s.Up * s.TanHalfHeight) * 10f * 0.98f, new Vector3(0.02f), true),
            _ => throw new ArgumentException(name),
        };
        Assert.Equal(visible, s.Gl.Intersects(centre, half));
        Assert.Equal(visible, s.ZeroToOne.Intersects(centre, half));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, float.NaN, 0f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, float.NaN, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, -50f, float.NaN, 0.5f, 0.5f)]   // behind the eye, but its size is unknown
    [InlineData(0f, 0f, -50f, 0.5f, 0.5f, float.NaN)]
    [InlineData(0f, 0f, 900f, float.NaN, float.NaN, float.NaN)]
    [InlineData(0f, 0f, -50f, float.PositiveInfinity, 0.5f, 0.5f)]
    [InlineData(float.PositiveInfinity, 0f, 10f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, float.NegativeInfinity, 10f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, float.PositiveInfinity, 0.5f, 0.5f, 0.5f)]
    public void Boxes_with_non_finite_numbers_are_kept(float x, float y, float z, float hx, float hy, float hz)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        foreach (var lens in Lenses)
        {
            var s = Take(lens);
            Assert.True(s.Gl.Intersects(new Vector3(x, y, z), new Vector3(hx, hy, hz)));
            Assert.True(s.ZeroToOne.Intersects(new Vector3(x, y, z), new Vector3(hx, hy, hz)));
        }
    }

    public static TheoryData<string> BrokenMatrices => new() { "zero", "NaN", "infinite" };

    [Theory]
    [MemberData(nameof(BrokenMatrices))]
    public void A_frustum_from_a_broken_matrix_culls_nothing(string name)
    {
        var m = name switch
        {
            "zero" => default,
            "NaN" => Matrix4x4.Identity with { M11 = float.NaN, M22 = float.NaN, M33 = float.NaN, M44 = float.NaN },
            _ => Matrix4x4.Identity with { M11 = float.PositiveInfinity, M22 = float.PositiveInfinity, M33 = float.PositiveInfinity },
        };
        var frustum = new ViewFrustum(m);
        foreach (var centre in new[] { Vector3.Zero, new Vector3(0f, 0f, -100f), new Vector3(1e4f, -3e3f, 5e3f) })
            Assert.True(frustum.Intersects(centre, new Vector3(0.5f)), $"{name}: box at {centre} culled");
    }
}
