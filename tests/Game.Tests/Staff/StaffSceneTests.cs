/*
 * Checks hired staff in the full restaurant scene at stage 11, first for how they are put together
 * and then for what they achieve. Both tests write the unlock list before the scene loads, using
 * one helper that lists the same stations with or without the three staff. The second test plays
 * the same four minutes once with staff and once without, so the gap in paying customers shows
 * what the staff contribute.
 */
using Zephyrine.Engine;
using Zephyrine.Engine.AI;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant.Staff;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Tests.Scene;

namespace Zephyrine.Game.Tests.Staff;

/// <summary>Hired staff in the real restaurant scene, built from the shipped layout and tables.</summary>
public sealed class StaffSceneTests
{
    private static readonly int[] StaffIds = { 400, 401, 402 };

    /// <summary>Every station row of stages 1 to 10 but the staff, and with <paramref name="staff"/> the three staff.</summary>
    private static List<int> Unlocked(bool staff)
    {
        var ids = new List<int>();
        // Staff ids are dropped from the stage rows here and added back in one place below, so
        // false gives no staff and true gives each id once, whatever the rows hold.
        for (int stage = 1; stage <= 10; stage++)
            ids.AddRange(UnlockDataConfig.Instance.GetConfigByID(stage)!.UnlockResourceID.Where(id => !StaffIds.Contains(id)));
        if (staff) ids.AddRange(StaffIds);
        return ids;
    }

    [Fact]
    public void Every_hired_staff_member_walks_with_an_agent_and_runs_the_staff_tree()
    {
        using var r = new RealRestaurant(stage: 11, beforeLoad: _ => PlayerDataStorage.SetUnlockedResourceIDs(Unlocked(staff: true)));
        r.Step(5);
        Assert.Equal(3, r.Manager.Waiters.Count);
        foreach (var staff in r.Manager.Waiters)
        {
            Assert.True(staff.SceneObject.ActiveInHierarchy, staff.Name);
            var behaviour = staff.GetComponent<WaiterBehaviour>();
            Assert.True(behaviour != null, $"{staff.Name} has no staff behaviour");
            Assert.NotNull(staff.GetComponent<NavMeshAgent>());
            var tree = staff.GetComponent<BehaviorTreeOwner>()!.Tree;
            Assert.False(tree.IsEmpty);
            Assert.Equal("Staff", tree.Name);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_player_only_behind_the_register_three_staff_keep_the_full_restaurant_serving(bool hired)
    {
        using var r = new RealRestaurant(stage: 11, beforeLoad: _ =>
        {
            PlayerDataStorage.SetUnlockedResourceIDs(Unlocked(hired));
            App.Instance.Model.WaiterLevel.Value = 6;
        });
        r.Step(5);
        var spot = r.Refs.RegisterStaffPoint!.Position;
        // The test puts the player on the register's staff point and leaves them there, so the
        // register is manned in both cases and the carrying is left to the staff.
        r.Character.Transform.Position = spot;
        r.Step(3);
        Assert.True(r.Manager.CashRegister!.IsHaveWaiter);

        r.StepUntil(() => Time.TimeAsDouble > 240, 250, "four minutes of play");
        if (!hired)
        {
            // The run without staff is the baseline: two payments at most, against fifteen or more
            // with staff.
            Assert.True(RunStats.CustomersPaid <= 2, $"{RunStats.CustomersPaid} customers paid without staff");
            return;
        }
        Assert.True(RunStats.CustomersPaid >= 15, $"only {RunStats.CustomersPaid} customers paid in four minutes");
        Assert.True(RunStats.CustomersAngry < RunStats.CustomersPaid, $"{RunStats.CustomersAngry} angry against {RunStats.CustomersPaid} paid");
        Assert.True(App.Instance.Model.MoneyNumber.Value > 0);
    }
}
