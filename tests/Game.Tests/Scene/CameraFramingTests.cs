using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant.Player;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>The restaurant camera frames the waiter: centred from the first frame, never in the outer fifth of the screen.</summary>
public sealed class CameraFramingTests
{
    private static Vector2 OnScreen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X / Screen.Width, s.Y / Screen.Height);
    }

    [Fact]
    public void The_first_frame_shows_the_waiter_near_the_middle()
    {
        using var r = new RealRestaurant(stage: 1);
        var at = OnScreen(r.Character.Transform.Position);
        Assert.InRange(at.X, 0.4f, 0.6f);
        Assert.InRange(at.Y, 0.3f, 0.6f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, -0.7f)]
    public void Where_the_floor_bounds_hold_the_view_the_waiter_still_stays_out_of_the_outer_fifth(float x, float z)
    {
        using var r = new RealRestaurant(stage: 1);
        var camera = r.Manager.CameraController!;
        // After the opening flight to the first pad.
        r.StepUntil(() => camera.CameraState == CameraState.FollowCharacter, 10f, "the camera follows the waiter");
        var start = r.Character.Transform.Position;
        // Bounds that would keep the view on the start for good.
        camera.FollowBounds = (new Vector2(start.X, start.Z), new Vector2(start.X, start.Z));
        var body = r.Character.GetComponent<Rigidbody>()!;
        body.MovePosition(start + new Vector3(x, 0f, z) * 9f);
        r.Step(3);
        var at = OnScreen(r.Character.Transform.Position);
        const float edge = CameraController.EdgeShare - 0.005f;
        Assert.InRange(at.X, edge, 1f - edge);
        Assert.InRange(at.Y, edge, 1f - edge);
    }
}
