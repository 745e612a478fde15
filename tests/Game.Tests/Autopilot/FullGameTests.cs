/*
 * Plays whole games through AutopilotRun and checks the result from outside: one run from a fresh
 * start to stage 4, and one that is interrupted in stage 3, restarted and played on. PlayUntil and
 * PlayUntilStage advance the game until their goal is met or a limit in game seconds runs out, and
 * return whether it was met. Progress is read from shared places such as GameManager.Current and
 * PlayerDataStorage, so values to compare across the restart are copied out beforehand.
 */
using Xunit.Abstractions;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Tests.Autopilot;

/// <summary>The autopilot plays the shipped game from a fresh data folder (seed 1, 1/60 s frames).</summary>
public sealed class FullGameTests(ITestOutputHelper output)
{
    [Fact]
    public void From_a_fresh_install_the_autopilot_completes_the_first_three_stages_without_an_error()
    {
        using var run = new AutopilotRun();
        // The limit is 30 * 60 = 1800 game seconds. The result is asserted only after the timeline
        // and counters are written, so a failed run still leaves its story in the test output.
        bool done = run.PlayUntilStage(4, maxGameSeconds: 30 * 60);
        foreach (var line in run.Timeline) output.WriteLine(line);
        output.WriteLine($"paid {RunStats.CustomersPaid}, angry {RunStats.CustomersAngry}, bot errands {run.Driver.Bot?.JobsStarted}, stuck {run.Driver.Bot?.StuckEvents}");
        Assert.True(done, $"stage {run.Stage} after 30 game minutes");

        // What the run report says: every item of stages 1 to 3 bought, the staff level of stage 2 too.
        var report = new RunReport().Build();
        Assert.Equal(4, report.Stage);
        Assert.Equal(2, report.WaiterLevel);
        var bought = Enumerable.Range(1, 3).SelectMany(stage => UnlockDataConfig.Instance.GetConfigByID(stage)!.UnlockResourceID).ToList();
        Assert.Equal(bought.Count, report.UnlockedResources);
        // Both sides are sorted because the bot may buy items in another order than the stage
        // lists give them.
        Assert.Equal(bought.Order(), PlayerDataStorage.GetUnlockedResourceIDs()!.Order());
        Assert.True(report.CustomersPaid >= 20, $"only {report.CustomersPaid} customers paid");
        Assert.Equal(0, report.Errors);
    }

    [Fact]
    public void A_run_stopped_mid_stage_resumes_from_its_saved_stage_pads_and_money_and_still_finishes()
    {
        using var run = new AutopilotRun();
        // Into stage 3, with some of its items bought and money paid into another.
        Assert.True(run.PlayUntil(() => run.Stage == 3 && Bought() > 0 && PaidIn() > 0, 15 * 60), $"stage {run.Stage}: stage 3 never half done");
        // ToList takes copies, so the expected values cannot change along with the collections of
        // the running game.
        var unlocked = PlayerDataStorage.GetUnlockedResourceIDs()!.ToList();
        var open = GameManager.Current!.unlockController!.CurrentResourceUnlockingIDs.ToList();
        var powers = GameManager.Current.unlockController.CurrentPowerUnlockingIDs.ToList();
        int money = AutopilotRun.Model.MoneyNumber.Value;
        int paidIn = PaidIn();
        int stage = run.Stage;

        run.Restart();
        // The restarted game may not have its unlock controller yet, so up to 10 game seconds are
        // played before the state is read.
        run.PlayUntil(() => GameManager.Current?.unlockController != null, 10);
        Assert.Equal(stage, run.Stage);
        Assert.Equal(unlocked, PlayerDataStorage.GetUnlockedResourceIDs());
        Assert.Equal(open, GameManager.Current!.unlockController!.CurrentResourceUnlockingIDs);
        Assert.Equal(powers, GameManager.Current.unlockController.CurrentPowerUnlockingIDs);
        Assert.Equal(money, AutopilotRun.Model.MoneyNumber.Value);
        Assert.Equal(paidIn, PaidIn());
        Assert.NotNull(run.Driver.Bot);

        bool done = run.PlayUntilStage(4, maxGameSeconds: 30 * 60);
        foreach (var line in run.Timeline) output.WriteLine(line);
        Assert.True(done, $"stage {run.Stage} after the restart");
    }

    /// <summary>Items of the current stage bought so far.</summary>
    private static int Bought()
    {
        // Without a controller both helpers return 0, which keeps the "> 0" conditions of the
        // waiting test false.
        var controller = GameManager.Current?.unlockController;
        if (controller == null) return 0;
        int offered = UnlockDataConfig.Instance.GetConfigByID(AutopilotRun.Model.UnlockModuleID.Value)?.UnlockResourceID.Count ?? 0;
        // What is no longer open counts as bought: with 5 items offered and 3 still open, the
        // result is 2.
        return offered - controller.CurrentResourceUnlockingIDs.Count;
    }

    /// <summary>Money paid into the shown pads.</summary>
    private static int PaidIn()
    {
        var controller = GameManager.Current?.unlockController;
        if (controller == null) return 0;
        // A pad whose scene object is inactive is left out of the sum.
        return controller.UnlockPoints.Where(p => p.SceneObject.ActiveSelf).Sum(p => p.UnlockPointMoney);
    }
}
