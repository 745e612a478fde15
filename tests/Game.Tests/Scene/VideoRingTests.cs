/*
 * Steps the real restaurant frame by frame and reads the HUD's ring to check the countdown that
 * comes before a video or a bonus. The ring tests build a stage-3 save, wait until the camera
 * follows the waiter, teleport him onto a spot and compare the ring's progress with the time
 * stepped. Waits are written as seconds divided by RealRestaurant.Dt, which turns them into frame
 * counts. The start-spot test uses no ring: it builds a save per stage and measures the waiter's
 * distance to the active pads.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Restaurant.Player;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>The ring that announces a video: it fills while the waiter stands on the spot, empties when he steps off, and the video follows it.</summary>
public sealed class VideoRingTests
{
    private static readonly int[] StagesOneAndTwo = { 1, 100, 200, 300, 201 };

    /// <summary>
    /// Looked up again on each read, so a restaurant with its HUD must exist before a test touches
    /// it.
    /// </summary>
    private static VideoRing Ring => GameStageUI.Current!.VideoRing!;

    /// <summary>
    /// Takes only X and Z from the target and keeps the waiter at height 0. The two frames let the
    /// game react to the new position before the ring is read.
    /// </summary>
    private static void Teleport(RealRestaurant r, Vector3 to)
    {
        r.Character.Transform.Position = new Vector3(to.X, 0f, to.Z);
        r.Step(2);
    }

    private static void WaitForFollow(RealRestaurant r) =>
        r.StepUntil(() => r.Manager.CameraController!.CameraState == CameraState.FollowCharacter, 10f, "the camera follows the waiter");

    [Fact]
    public void On_a_video_pad_the_ring_fills_before_the_video_and_stepping_off_empties_it()
    {
        using var r = new RealRestaurant(stage: 3, unlocked: StagesOneAndTwo, beforeLoad: static _ => IADDelegate.Use(new NullableADDelegate()));
        WaitForFollow(r);
        RealRestaurant.Model.MoneyNumber.Value = 10;   // a video pad wants the waiter to hold some money
        var pad = r.Manager.unlockController!.UnlockPoints.First(p => p.UnlockPointWay == UnlockPointWay.WatchAD && p.SceneObject.ActiveSelf);
        int id = pad.ResourceID;
        var away = r.Refs.RegisterStaffPoint!.Position;
        Teleport(r, away);
        Assert.False(Ring.IsShowing);

        Teleport(r, pad.TipNode!.Position);
        // About one second on the pad; the progress expected below, around a third, fits a fill of
        // roughly three seconds.
        r.Step((int)(1f / RealRestaurant.Dt));
        Assert.True(Ring.IsShowing, $"standing at {r.Character.Transform.Position} on pad {id} at {pad.TipNode.Position}, hud {r.Manager.GameStageUi?.GetType().Name}, unlocked {string.Join(",", r.Manager.unlockController.UnlockedResourceIDs)}");
        Assert.InRange(Ring.Progress, 0.2f, 0.45f);
        Assert.Equal(pad.RewardText, Ring.Reward);
        Assert.DoesNotContain(id, r.Manager.unlockController.UnlockedResourceIDs);

        // Stepping off cancels the countdown; coming back starts it again from empty.
        Teleport(r, away);
        r.Step();
        Assert.False(Ring.IsShowing);
        Teleport(r, pad.TipNode.Position);
        // Two seconds fill about two thirds. Had the earlier third been kept, the ring would be
        // about full by now and the pad could have opened.
        r.Step((int)(2f / RealRestaurant.Dt));
        Assert.DoesNotContain(id, r.Manager.unlockController.UnlockedResourceIDs);
        Assert.InRange(Ring.Progress, 0.55f, 0.75f);

        // Full: the video plays (watched at once here) and the pad opens.
        r.StepUntil(() => r.Manager.unlockController.UnlockedResourceIDs.Contains(id), 2f, "the video pad opens once its ring is full");
        r.Step();
        Assert.False(Ring.IsShowing);
    }

    [Fact]
    public void On_the_safe_box_the_ring_shows_the_bonus_and_fills_for_its_three_seconds()
    {
        using var r = new RealRestaurant(stage: 3, unlocked: StagesOneAndTwo, beforeLoad: static _ => IADDelegate.Use(new NullableADDelegate()));
        WaitForFollow(r);
        var safe = Runtime.Current.World.FindObjectOfType<SafeBox>()!;
        Teleport(r, safe.Transform.Position + new Vector3(0f, 0f, 0.6f));
        // Half of the three seconds, so the countdown is running but not yet paid.
        r.Step((int)(1.5f / RealRestaurant.Dt));
        Assert.True(safe.IsCountingDown);
        Assert.True(Ring.IsShowing);
        Assert.Equal("+" + SafeBox.Bonus, Ring.Reward);
        Assert.InRange(Ring.Progress, 0.1f, 0.95f);

        r.StepUntil(() => safe.IsCoolingDown, 2f, "the bonus is paid once the ring is full");
        r.Step();
        Assert.False(Ring.IsShowing);
    }
}

/// <summary>Where the waiter starts: on no pad at any stage, so nothing is paid for and no video starts before the player moves.</summary>
public sealed class StartSpotTests
{
    public static TheoryData<int> Stages()
    {
        var stages = new TheoryData<int>();
        for (int s = 1; s <= 13; s++) stages.Add(s);
        return stages;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_waiter_starts_clear_of_every_pad(int stage)
    {
        using var r = new RealRestaurant(stage, ScreenMatrixTests.UnlockedBefore(stage));
        var at = r.Character.Transform.Position;
        foreach (var pad in r.Manager.unlockController!.UnlockPoints.Where(p => p.SceneObject.ActiveSelf && p.TipNode != null))
        {
            var spot = pad.TipNode!.Position;
            // Distance along the floor, height ignored: a pad 1.2 m and 1.6 m away on the two axes
            // is 2.0 m off, which fails because the limit is strict.
            float d = new Vector2(spot.X - at.X, spot.Z - at.Z).Length();
            Assert.True(d > 2f, $"stage {stage}: the waiter starts at {at}, {d:0.00} m from pad {pad.ResourceID} at {spot}");
        }
    }
}
