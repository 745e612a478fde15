using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Ui.Fitting;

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
        // The kitchen row keeps to the top of the view, so the waiter in the aisle sits a little below the middle.
        Assert.InRange(at.Y, 0.3f, 0.7f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, -0.7f)]
    public void Where_the_floor_bounds_hold_the_view_the_waiter_still_stays_out_of_the_outer_fifth(float x, float z)
    {
        // The framing shapes the picture, so it runs on drawn frames.
        using var r = new RealRestaurant(stage: 1, beforeLoad: static w => w.Draws = true);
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

    [Theory]
    // Fits: moved only as far as needed to lie inside, or not at all.
    [InlineData(100f, 300f, 0f, 500f, false, 0f)]
    [InlineData(-50f, 150f, 0f, 500f, false, 50f)]
    [InlineData(400f, 600f, 0f, 500f, false, -100f)]
    // Longer than the window: it covers it, by the least move or with its low end at the edge.
    [InlineData(50f, 800f, 0f, 500f, false, -50f)]
    [InlineData(-100f, 800f, 0f, 500f, false, 0f)]
    [InlineData(-100f, 800f, 0f, 500f, true, 100f)]
    public void An_area_moves_into_the_free_span_when_it_fits_and_over_it_when_it_does_not(float low, float high, float from, float to, bool alignLow, float shift) =>
        Assert.Equal(shift, CameraController.AreaShift(low, high, from, to, alignLow), 3);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 640)]
    public void At_stage_13_the_whole_kitchen_row_shows_below_the_hud(int width, int height)
    {
        var unlocked = ScreenMatrixTests.UnlockedBefore(13);
        using var r = new RealRestaurant(stage: 13, unlocked: unlocked, beforeLoad: w =>
        {
            w.Draws = true;
            ((HeadlessPlatform)w.Runtime.Platform).ScreenWidth = width;
            ((HeadlessPlatform)w.Runtime.Platform).ScreenHeight = height;
        });
        r.StepUntil(() => r.Manager.CameraController!.CameraState == CameraState.FollowCharacter, 10f, "the camera follows the waiter");
        // Down among the first row of tables, as far from the kitchen as the serving loop goes.
        r.WalkTo(new Vector3(1.5f, 0f, 0f));
        r.Step(60);
        var free = FreeArea.Current;
        Assert.True(free.Y > 0f, "the HUD's top row is left out of the free area");
        // The machines stand at the back; the count over each is about 2.6 m up.
        var machines = r.Manager.FoodFactory.Concat(r.Manager.RowMatFactory).Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(machines);
        int inside = 0;
        foreach (var machine in machines)
        {
            var top = Camera.Main!.WorldToScreenPoint(machine.Transform.Position + new Vector3(0f, 2.6f, 0f));
            if (top.Y >= free.Y && top.Y <= free.YMax) inside++;
            // Sideways a narrow window follows the waiter; the row's height always fits.
            if (width > height) Assert.InRange(top.X, free.X, free.XMax);
        }
        Assert.Equal(machines.Count, inside);
    }
}
