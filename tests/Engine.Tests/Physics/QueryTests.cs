/*
 * Checks shape overlap, ray casts and sphere queries against colliders placed by hand. Shape turns
 * a short text into a collider in the active scene, with Vec and F reading its numbers, so each
 * InlineData row can hold a whole case. A TestWorld is opened before any shape is built. No test
 * here steps the world, so the queries have to work from the transforms as they were just set.
 */
using System.Globalization;
using System.Numerics;

namespace Zephyrine.Engine.Tests.PhysicsTests;

public class QueryTests
{
    /// <summary>
    /// Builds a collider from a short description: "box x,y,z size sx,sy,sz [yaw deg] [trigger]",
    /// "sphere x,y,z r", "capsule x,y,z r h" (positions are the shape's centre).
    /// </summary>
    private static Collider Shape(string name, string shape, int layer = 0)
    {
        // Fields are found by place. "box 1.2,0,0 size 1,1,1 yaw 45" gives the position in
        // parts[1], the word "size" in parts[2], the size in parts[3] and the angle right after
        // "yaw".
        var parts = shape.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var obj = Scenes.ActiveScene.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = Vec(parts[1]);
        Collider c;
        switch (parts[0])
        {
            case "box":
                var box = obj.AddComponent<BoxCollider>();
                box.Size = Vec(parts[3]);
                // IndexOf gives -1 when the word is absent, and index 0 always holds the kind, so
                // a value above zero means a yaw was given.
                int yaw = Array.IndexOf(parts, "yaw");
                if (yaw > 0) obj.Transform.Rotation = MathX.FromEulerDegrees(new Vector3(0, F(parts[yaw + 1]), 0));
                c = box;
                break;
            case "sphere":
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = F(parts[2]);
                c = sphere;
                break;
            // Any kind other than box and sphere is read as a capsule, radius first and then the
            // full height including both caps.
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = F(parts[2]);
                capsule.Height = F(parts[3]);
                c = capsule;
                break;
        }
        c.IsTrigger = parts.Contains("trigger");
        return c;
    }

    /// <summary>
    /// The invariant culture keeps "0.5" a half on machines whose decimal separator is a comma.
    /// </summary>
    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// The three numbers must be joined by commas without spaces, because Shape has already split
    /// the text at spaces.
    /// </summary>
    private static Vector3 Vec(string s)
    {
        var p = s.Split(',');
        return new Vector3(F(p[0]), F(p[1]), F(p[2]));
    }

    /// <summary>
    /// A unit box turned 45 degrees reaches 0.707 along X, so at 1.2 its corner comes to 0.493,
    /// inside the other's 0.5. In the 0.9 case the centres are 1.273 apart along the turned face's
    /// normal, while the boxes reach only 0.5 + 0.707 = 1.207, so they are separate; at 0.8 the
    /// distance is 1.131 and they overlap.
    /// </summary>
    [Theory]
    [InlineData("box 0,0,0 size 1,1,1", "box 1.2,0,0 size 1,1,1", false)]
    [InlineData("box 0,0,0 size 1,1,1", "box 1.2,0,0 size 1,1,1 yaw 45", true)]   // the turned box's corner reaches in
    [InlineData("box 0,0,0 size 1,1,1 yaw 45", "box 1.6,0,0 size 1,1,1 yaw 45", false)]
    [InlineData("box 0,0,0 size 1,1,1", "box 0.8,0.8,0.8 size 1,1,1 yaw 45", true)]
    [InlineData("box 0,0,0 size 1,1,1", "box 0.9,0.9,0.9 size 1,1,1 yaw 45", false)] // bounds overlap, a face separates
    [InlineData("box 0,0,0 size 1,1,1", "sphere 0.9,0,0 0.5", true)]
    [InlineData("box 0,0,0 size 1,1,1", "sphere 0.9,0.9,0.9 0.5", false)] // beyond the corner
    [InlineData("box 0,0,0 size 1,1,1", "capsule 0.75,0,0 0.3 2", true)]
    [InlineData("box 0,0,0 size 1,1,1", "capsule 0.85,0,0 0.3 2", false)]
    [InlineData("box 0,0,0 size 1,1,1", "capsule 0,1.45,0 0.3 2", true)]  // bottom cap dips into the top
    [InlineData("box 0,0,0 size 1,1,1", "capsule 0,1.55,0 0.3 2", false)]
    [InlineData("box 0.35,1.5,0 size 0.2,0.2,0.2", "capsule 0,1,0 0.3 4", true)] // touches the middle of a tall capsule
    [InlineData("box 0.45,1.5,0 size 0.2,0.2,0.2", "capsule 0,1,0 0.3 4", false)]
    [InlineData("capsule 0,0,0 0.3 2", "capsule 0.5,0,0 0.3 2", true)]
    [InlineData("capsule 0,0,0 0.3 2", "capsule 0,2.5,0 0.3 2", false)] // stacked with a gap
    [InlineData("capsule 0,0,0 0.3 2", "capsule 0.3,1.9,0 0.3 2", true)]
    [InlineData("capsule 0,0,0 0.3 2", "sphere 0,1.2,0 0.35", true)]
    [InlineData("capsule 0,0,0 0.3 2", "sphere 0.5,1.2,0 0.2", false)]
    [InlineData("sphere 0,0,0 0.5", "sphere 0.9,0,0 0.5", true)]
    [InlineData("sphere 0,0,0 0.5", "sphere 1.1,0,0 0.5", false)]
    public void Shapes_overlap_exactly_when_they_touch(string a, string b, bool overlap)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var ca = Shape("A", a);
        var cb = Shape("B", b);
        Assert.Equal(overlap, ShapeTests.Overlap(ca.Shape, cb.Shape));
        // The answer must not depend on which shape is passed first.
        Assert.Equal(overlap, ShapeTests.Overlap(cb.Shape, ca.Shape));
    }

    /// <summary>
    /// Near faces lie at 0.8 for Sensor, 1.5 for Near, 4.5 for Middle and 7.5 for Far. The 1 m case
    /// also checks the units: if the limit were scaled by the direction's length of 2, the ray
    /// would reach 2 m and hit Near.
    /// </summary>
    [Theory]
    [InlineData(Zephyrine.Engine.Physics.AllLayers, 100f, true, "Sensor", 0.8f)] // triggers count unless left out
    [InlineData(Zephyrine.Engine.Physics.AllLayers, 100f, false, "Near", 1.5f)]
    [InlineData(~(1 << 4), 100f, false, "Middle", 4.5f)] // the near box's layer is masked out
    [InlineData(Zephyrine.Engine.Physics.AllLayers, 1f, false, null, 0f)]
    public void A_ray_reports_the_nearest_collider_on_its_layers_within_its_length(int mask, float maxDistance, bool hitTriggers, string? expected, float distance)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Shape("Sensor", "box 1,0,0 size 0.4,1,1 trigger");
        // Far and Middle are created before Near, so reporting the first collider found instead of
        // the closest would fail.
        Shape("Far", "box 8,0,0 size 1,1,1");
        Shape("Middle", "box 5,0,0 size 1,1,1");
        Shape("Near", "box 2,0,0 size 1,1,1", layer: 4);
        var ray = new Ray(Vector3.Zero, new Vector3(2, 0, 0)); // not unit length: distances are still in metres

        bool found = Zephyrine.Engine.Physics.Raycast(ray, maxDistance, mask, out var hit, hitTriggers);
        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 4);
        // The ray starts at the origin and runs along X, so the hit point's X equals the distance.
        Assert.Equal(distance, hit.Point.X, 4);
        Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);
    }

    /// <summary>
    /// The numbers are the ray's origin, its direction, the expected distance and the normal's X
    /// and Y. In the first capsule case the ray passes 0.3 above the cap's centre at height 1.5, so
    /// it meets the surface √(0.25 - 0.09) = 0.4 before X 3, at 2.6, with normal (-0.4, 0.3) / 0.5.
    /// The turned box is hit on its vertical edge, where both faces share the normal X of -0.70711;
    /// their Z differs and is not checked.
    /// </summary>
    [Theory]
    [InlineData("sphere 3,1,0 0.5", 0f, 1f, 0f, 1f, 0f, 0f, 2.5f, -1f, 0f)]
    [InlineData("capsule 3,1,0 0.5 2", 0f, 1.8f, 0f, 1f, 0f, 0f, 2.6f, -0.8f, 0.6f)] // meets the top cap
    [InlineData("capsule 3,1,0 0.5 2", 3f, 5f, 0f, 0f, -1f, 0f, 3f, 0f, 1f)]        // from above onto the top
    [InlineData("box 3,0,0 size 1,1,1 yaw 45", 0f, 0f, 0f, 1f, 0f, 0f, 2.29289f, -0.70711f, 0f)]
    [InlineData("box 3,0,0 size 1,1,1", 3f, 5f, 0f, 0f, -1f, 0f, 4.5f, 0f, 1f)]
    public void A_ray_meets_each_shape_on_its_surface(string shape, float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Shape("Target", shape);
        Assert.True(Zephyrine.Engine.Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
    }

    /// <summary>
    /// The room reaches X 2, but its far wall is not reported from within; the first hit is the
    /// pillar, whose face is at 4.5.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Shape("Room", "box 0,0,0 size 4,4,4");
        Shape("Pillar", "box 5,0,0 size 1,4,1");
        Assert.True(Zephyrine.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        Assert.Equal("Pillar", hit.SceneObject.Name);
    }

    [Fact]
    public void OverlapSphere_lists_the_colliders_it_touches_on_its_layers()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Shape("Table", "box 1.4,0,0 size 1,1,1");
        Shape("Chair", "sphere -1.2,0,0 0.5", layer: 6);
        Shape("Pad", "box 0,0,1.2 size 1,0.1,1 trigger");
        Shape("Far", "capsule 4,0,0 0.3 2");
        // Starts with a leftover null entry, so the count of 3 and the names below hold only if
        // the query clears the list first.
        var results = new List<Collider> { null! };

        Assert.Equal(3, Zephyrine.Engine.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        // Sorted by name, so the test does not depend on the order in which the query lists its
        // results.
        Assert.Equal(new[] { "Chair", "Pad", "Table" }, results.Select(c => c.SceneObject.Name).OrderBy(n => n));
        // The mask drops Chair on layer 6 and hitTriggers drops Pad, leaving Table, whose near
        // face at 0.9 is inside the 1 m sphere.
        Zephyrine.Engine.Physics.OverlapSphere(Vector3.Zero, 1f, results, ~(1 << 6), hitTriggers: false);
        Assert.Equal(new[] { "Table" }, results.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Queries_see_colliders_where_they_are_now_and_not_once_disabled()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var crate = Shape("Crate", "box 3,0,0 size 1,1,1");
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);
        Assert.True(Zephyrine.Engine.Physics.Raycast(ray, out _));
        crate.Transform.Position = new Vector3(3, 0, 5);
        Assert.False(Zephyrine.Engine.Physics.Raycast(ray, out _));
        // Back in the ray's path before being disabled, so the last miss can only come from
        // Enabled.
        crate.Transform.Position = new Vector3(3, 0, 0);
        crate.Enabled = false;
        Assert.False(Zephyrine.Engine.Physics.Raycast(ray, out _));
    }
}
