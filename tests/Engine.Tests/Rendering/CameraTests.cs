/*
 * Checks that the camera's projection keeps its handedness and can be undone. World points go
 * through WorldToScreenPoint and are compared with the middle of the screen, where y grows
 * downwards, or are sent back into the world through ScreenPointToRay.
 */
using System.Numerics;

namespace Zephyrine.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(1f, 0f, true, false)]   // +X of a camera looking along +Z is on the right
    [InlineData(-1f, 0f, false, false)]
    [InlineData(0f, 1f, false, true)]   // +Y is up, so above the centre (smaller y on screen)
    public void World_axes_keep_their_sides_on_the_screen(float x, float y, bool right, bool up)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var obj = Scenes.ActiveScene.Create("Camera");
        var camera = obj.AddComponent<Camera>();
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.LookAt(new Vector3(0, 0, 10));
        var p = camera.WorldToScreenPoint(new Vector3(x, y, 10));
        Assert.True(p.Z > 0);
        // A point with x or y at zero projects onto the centre line, where neither side is right,
        // so that axis is skipped.
        if (x != 0) Assert.Equal(right, p.X > Screen.Width / 2f);
        if (y != 0) Assert.Equal(up, p.Y < Screen.Height / 2f);
    }

    [Fact]
    public void A_screen_point_casts_a_ray_through_the_world_point_it_shows()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var obj = Scenes.ActiveScene.Create("Camera");
        var camera = obj.AddComponent<Camera>();
        obj.Transform.Position = new Vector3(0, 10, -8);
        obj.Transform.LookAt(Vector3.Zero);
        var target = new Vector3(3, 0, 2);
        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The target lies at height 0, so cutting the ray with that plane must give the target
        // back, within 1 cm to allow for rounding.
        Assert.True(ray.IntersectHorizontalPlane(0, out var hit));
        Assert.True(Vector3.Distance(target, hit) < 0.01f);
    }
}
