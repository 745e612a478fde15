using System.Globalization;
using System.Text;
using Zephyrine.Engine;
using Zephyrine.Game.Autopilot;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Tests.Autopilot;

/// <summary>
/// A run that draws nothing skips the poses, looks, labels and layout a window needs; the game
/// itself must not notice. The same seed played with and without the drawing-side work must end
/// in the same state: money, customers, every walker's place and the next random draw.
/// </summary>
public sealed class DrawingIndependenceTests
{
    private const int Frames = 4000;

    [Fact]
    public void The_same_seed_plays_the_same_game_whether_or_not_frames_are_drawn()
    {
        var drawn = Play(draws: true);
        var headless = Play(draws: false);
        // Drawn runs lay the UI out every frame; headless ones only when a rule reads a rectangle
        // (a coin burst starting from a badge), a handful of times.
        Assert.True(drawn.Layouts >= Frames - 601);
        Assert.InRange(headless.Layouts, 0, drawn.Layouts / 100);
        Assert.Equal(drawn.State, headless.State);
    }

    [Fact]
    public void A_finished_restaurant_with_all_its_staff_plays_the_same_whether_or_not_frames_are_drawn()
    {
        // Staff carry stacks, machines puff, customers queue and eat: the looks of every station run.
        Assert.Equal(PlayFinished(draws: true), PlayFinished(draws: false));
    }

    private static string PlayFinished(bool draws)
    {
        const int stage = 13;
        using var r = new Zephyrine.Game.Tests.Scene.RealRestaurant(stage, Zephyrine.Game.Tests.Scene.ScreenMatrixTests.UnlockedBefore(stage), beforeLoad: w =>
        {
            w.Draws = draws;
            Rand.Lock(11);
        });
        AutopilotBot.Install();
        r.Step(Frames, AutopilotRun.Frame);
        var text = new StringBuilder();
        var model = AutopilotRun.Model;
        text.Append(CultureInfo.InvariantCulture, $"money {model.MoneyNumber.Value} register {model.CashRegisterMoneyNumber.Value} level {model.WaiterLevel.Value} ");
        text.Append(CultureInfo.InvariantCulture, $"spawned {RunStats.CustomersSpawned} paid {RunStats.CustomersPaid} angry {RunStats.CustomersAngry}\n");
        AppendWalkers(r.World, text);
        Assert.True(RunStats.CustomersPaid > 0, "customers were served");
        return text.ToString();
    }

    private static (string State, int Layouts) Play(bool draws)
    {
        using var run = new AutopilotRun(seed: 7, draws: draws);
        int layoutsBefore = 0;
        for (int i = 0; i < Frames; i++)
        {
            run.World.Step(1, AutopilotRun.Frame);
            if (i == 600) layoutsBefore = run.World.Runtime.UI.LayoutCount;
        }
        int layouts = run.World.Runtime.UI.LayoutCount - layoutsBefore;
        Assert.True(GameManager.Current != null, "the restaurant is open");
        return (Fingerprint(run), layouts);
    }

    private static string Fingerprint(AutopilotRun run)
    {
        var model = AutopilotRun.Model;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"stage {model.UnlockModuleID.Value} money {model.MoneyNumber.Value} register {model.CashRegisterMoneyNumber.Value} ");
        text.Append(CultureInfo.InvariantCulture, $"spawned {RunStats.CustomersSpawned} paid {RunStats.CustomersPaid} angry {RunStats.CustomersAngry}\n");
        AppendWalkers(run.World, text);
        return text.ToString();
    }

    /// <summary>Every customer's and carrier's place, then the next random draw.</summary>
    private static void AppendWalkers(TestWorld world, StringBuilder text)
    {
        var walkers = new List<Component>();
        world.Runtime.World.FindObjectsOfType(walkers);
        foreach (var c in walkers)
        {
            if (c is not (Customer or Waiter)) continue;
            var p = c.Transform.Position;
            text.Append(CultureInfo.InvariantCulture, $"{c.Name} {p.X:0.0000} {p.Y:0.0000} {p.Z:0.0000}\n");
        }
        text.Append(CultureInfo.InvariantCulture, $"next draw {Rand.Range(0, int.MaxValue)}");
    }
}
