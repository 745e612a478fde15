/*
 * Holds the shipped tables to the design by reading them in two ways. One test starts a TestWorld,
 * takes the tables as the game loads them and looks at its logs too. The others read the folder
 * into a DesignTableSet through Shipped(), which fails on a reported problem before the caller's
 * own assertions run. Many counts are lower bounds, so added content passes, while the washers,
 * the waiters and stage one's four station types are exact.
 */
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Tests.Config;

/// <summary>The tables the game ships: they pass the check, pace the game, and hold the restaurant we designed.</summary>
public sealed class ShippedTablesTests
{
    private static DesignTableSet Shipped()
    {
        var problems = new List<TableProblem>();
        var set = DesignTableSet.FromFolder(TableFiles.ShippedTables, problems);
        Assert.Empty(problems);
        return set;
    }

    [Fact]
    public void The_shipped_tables_load_without_a_single_problem()
    {
        // The world comes first because the errors and warnings asserted below are the ones it
        // gathers while the tables load.
        using var world = new TestWorld();
        var stations = ResourcePointDataConfig.Instance;
        Assert.NotEmpty(stations.All);
        Assert.Empty(world.Errors);
        Assert.Empty(world.Warnings);
        Assert.Empty(DesignTableCheck.Check(DesignTableSet.FromLoadedTables()));
    }

    [Fact]
    public void A_skilled_player_finishes_all_stages_in_one_to_two_hours()
    {
        var estimate = StagePacing.Estimate(Shipped());
        Assert.InRange(estimate.TotalMinutes, StagePacing.MinTotalMinutes, StagePacing.MaxTotalMinutes);
        Assert.InRange(estimate.TotalMinutes, 60, 120);
        // No stage is a wall: each one is a handful of minutes of its own income.
        Assert.All(estimate.Stages, s => Assert.InRange(s.Minutes, 1, 15));
        // The last stage gets no estimate, as it has nothing to unlock: 12 stages would give 11
        // entries.
        Assert.Equal(Shipped().Stages.Count - 1, estimate.Stages.Count);
    }

    [Fact]
    public void The_restaurant_has_the_stations_the_design_asks_for()
    {
        var set = Shipped();
        var stations = set.Stations.Select(r => r!).ToList();
        var foods = set.Foods.Select(f => f!).ToDictionary(f => f.IntID);
        // Rows can share a ModuleID; the first in file order stands for its module, so the counts
        // below are of stations and not of table rows.
        var modules = stations.GroupBy(r => r.ModuleID).Select(g => g.First()).ToList();
        List<ResourcePointData> Kind(ResourceType t) => modules.Where(m => m.Type == (int)t).ToList();

        var rawMachines = Kind(ResourceType.RowMatProductPoint);
        var foodMachines = Kind(ResourceType.FoodProductPoint);
        var counters = Kind(ResourceType.TakeFoodPoint);
        Assert.True(rawMachines.Count >= 4);
        Assert.True(foodMachines.Count >= 2);
        Assert.True(counters.Count >= 4);
        // Equal counts mean that no two counters sell the same food.
        Assert.Equal(counters.Count, counters.Select(c => c.FoodID).Distinct().Count());
        Assert.All(counters, c => Assert.True(foods[c.FoodID].Price > 0));
        Assert.Contains(foodMachines, m => m.RowMaterial.Count == 2);
        Assert.Contains(foodMachines, m => m.RowMaterial.Count == 1 && m.RowMaterial[0].Number > 1);
        Assert.True(counters.Count(c => foodMachines.Any(m => m.FoodID == c.FoodID)) >= 2);
        Assert.True(Kind(ResourceType.Table).Count >= 4);
        Assert.Equal(2, Kind(ResourceType.Washer).Count);
        Assert.Equal(3, Kind(ResourceType.Waiter).Count);
        Assert.True(foods.ContainsKey(14));

        var levels = set.StaffLevels.Select(l => l!).ToList();
        Assert.True(levels.Count >= 6);
        // Compared in file order, so the IDs must run 1, 2, 3 and on without a gap or a swap.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.InitID));

        var stages = set.Stages.Select(s => s!).ToList();
        Assert.True(stages.Count(s => s.UnlockResourceID.Count > 0) >= 10);
        Assert.Empty(stages[^1].UnlockResourceID);
        Assert.Contains(stations, r => r.UnlockPointWay == 1);
        Assert.Contains(stations, r => r.IsFocus && r.TipTag.StartsWith("Tip_", StringComparison.Ordinal));
    }

    [Fact]
    public void Stage_one_offers_the_first_loop_for_the_starting_money()
    {
        var set = Shipped();
        var stage1 = set.Stages.First(s => s!.InitID == 1)!;
        // First throws for an ID that has no station row, so a dangling unlock fails here.
        var rows = stage1.UnlockResourceID.Select(id => set.Stations.First(r => r!.InitID == id)!).ToList();
        // Machine, counter, table and sink: a carrier with dirty plates can always put them down.
        Assert.Equal(new[] { 1, 2, 4, 5 }, rows.Select(r => r.Type).OrderBy(t => t));
        Assert.True(rows.Sum(r => r.UnlockPrice) <= DesignTableCheck.StartingMoney);
        // Machine and counter must share a food, or the first loop could not sell what it makes.
        Assert.Equal(rows.Single(r => r.Type == 1).FoodID, rows.Single(r => r.Type == 2).FoodID);
    }
}
