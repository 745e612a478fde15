/*
 * Tests a countdown that is created under an id, ticked by a manager component and kept in a
 * key-value store. Each test opens a fresh TestWorld, puts a TimeManager in the scene and then
 * creates items, which stay in the manager's list while they run. Frames stepped by hand drive the
 * ticking, whereas a restored item works out its remaining time from the wall clock and its stored
 * start.
 */
using Pellmar.Time;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.AppShell.Jobs;

public class TimeItemTests
{
    private static TimeManager NewManager() => Scenes.ActiveScene.Create("Timers").AddComponent<TimeManager>();

    /// <summary>
    /// A frame takes off at most one second, and time beyond it is dropped, not carried over. With
    /// 0.7 s frames the sum reaches 1.4 on frame 2 and ticks; carrying 0.4 would tick again on
    /// frame 3, but the row expects 2 there.
    /// </summary>
    [Theory]
    // frame length, the countdown's remaining seconds after each frame
    [InlineData(1f, "2,1,0")]
    [InlineData(1.5f, "2,1,0")]
    [InlineData(0.7f, "3,2,2,1,1,0")]
    [InlineData(0.5f, "3,2,2,1,1,0")]
    [InlineData(0.25f, "3,3,3,2,2,2,2,1,1,1,1,0")]
    public void A_three_second_countdown_ticks_once_per_whole_second_of_frames_and_expires_once(float dt, string expected)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Keeps the frame limit above the longest step used here, 1.5 s.
        Time.MaximumDeltaTime = 2f;
        var manager = NewManager();
        var item = TimeItem.Create("Chest", 3);
        var expiredAt = new List<int>();
        item.OnExpire = () => expiredAt.Add(Time.FrameCount);
        var remains = new List<int>();
        var expectedRemains = expected.Split(',').Select(int.Parse).ToArray();
        int lastFrame = expectedRemains.Length;
        for (int frame = 1; frame <= lastFrame; frame++)
        {
            world.Step(1, dt);
            remains.Add(item.RemainTime);
            // The item must leave the manager's list in the same frame that its remaining time
            // reaches 0.
            Assert.Equal(frame == lastFrame ? 0 : 1, manager.Items.Count);
        }
        Assert.Equal(expectedRemains, remains);
        // Ten further frames show that expiry is not reported a second time.
        world.Step(10, dt);
        Assert.Equal(new[] { lastFrame }, expiredAt);
        Assert.True(item.IsExpire);
    }

    [Fact]
    public void A_new_countdown_is_saved_under_its_id_at_once()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        NewManager();
        // The clock may move on during the call, so the stored start is checked against readings
        // from both sides of it.
        int before = DataFormater.Now;
        var item = TimeItem.Create("Chest", 30);
        int after = DataFormater.Now;
        var store = Storage.Instance;
        Assert.Equal(1, store.GetInt("Chest_haveData", 0));
        Assert.Equal(30, store.GetInt("Chest_MaxTime", 0));
        Assert.InRange(store.GetInt("Chest_StartDate", 0), before, after);
        Assert.Equal(item.StartDate, store.GetInt("Chest_StartDate", 0));
        Assert.Equal(30, item.RemainTime);
        Assert.Equal(30, item.MaxTime);
    }

    [Theory]
    // seconds since the stored start, stored length, whether it is still ticking
    [InlineData(10, 30, true)]
    [InlineData(0, 30, true)]
    [InlineData(30, 30, false)]
    [InlineData(400, 30, false)]
    public void A_restored_countdown_counts_from_its_stored_start(int secondsAgo, int maxTime, bool running)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var manager = NewManager();
        var store = Storage.Instance;
        int start = DataFormater.Now - secondsAgo;
        store.SetInt("Chest_haveData", 1);
        store.SetInt("Chest_StartDate", start);
        store.SetInt("Chest_MaxTime", maxTime);

        int before = DataFormater.Now;
        var item = TimeItem.Create("Chest");
        int after = DataFormater.Now;

        Assert.NotNull(item);
        Assert.Equal(start, item!.StartDate);
        Assert.Equal(maxTime, item.MaxTime);
        // Remaining time is start + length - now, not below 0: 10 s into 30 leaves 20, or 19 if
        // the clock just advanced, and 400 s into 30 gives 0.
        Assert.InRange(item.RemainTime, Math.Max(0, start + maxTime - after), Math.Max(0, start + maxTime - before));
        Assert.Equal(running, manager.Items.Contains(item));
        Assert.Equal(!running, item.IsExpire);
    }

    [Fact]
    public void Nothing_is_restored_for_an_id_that_was_never_saved()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var manager = NewManager();
        Assert.Null(TimeItem.Create("Never"));
        Assert.Empty(manager.Items);
    }

    [Fact]
    public void A_countdown_survives_a_restart_of_the_game()
    {
        using var world = new TestWorld();
        NewManager();
        int before = DataFormater.Now;
        TimeItem.Create("Chest", 600).AddRemainTime(-100); // in memory only
        world.Restart();

        var manager = NewManager();
        var item = TimeItem.Create("Chest");
        int after = DataFormater.Now;
        Assert.NotNull(item);
        // The saved length of 600 counts. Had the -100 been stored, about 500 would be left and
        // the lower bound would fail.
        Assert.InRange(item!.RemainTime, 600 - (after - before), 600);
        Assert.Contains(item, manager.Items);
    }
}
