using Zephyrine.Engine;
using Zephyrine.Game.Autopilot;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Tests.Autopilot;

/// <summary>
/// The real game, booted as the executable boots it (first scene, start without a player, the
/// restaurant), played by the autopilot on a fixed frame length. Steps until a stage is reached
/// or the game-time budget runs out.
/// </summary>
public sealed class AutopilotRun : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly List<string> _timeline = new();
    private int _lastStage;
    private readonly bool _installBot;

    /// <param name="draws">Run the drawing-side work as a window does (poses, looks, labels, layout before drawing).</param>
    public AutopilotRun(string? dataPath = null, int seed = 1, bool installBot = true, bool draws = false)
    {
        World = new TestWorld(dataPath: dataPath) { Draws = draws };
        Seed = seed;
        _installBot = installBot;
        Boot();
    }

    /// <summary>The seed of every random draw, as <c>--seed</c> gives it.</summary>
    public int Seed { get; }

    public TestWorld World { get; }
    public AutopilotDriver Driver { get; private set; } = null!;
    public static AppModel Model => App.Instance.Model;

    /// <summary>When each stage was reached, in game minutes.</summary>
    public IReadOnlyList<string> Timeline => _timeline;

    public int Stage => Model.UnlockModuleID.Value;

    private void Boot()
    {
        Rand.Lock(Seed);
        GameBoot.Register();
        FirstSceneUI.AutoStart = true;
        Scenes.LoadScene(GameBoot.FirstScene);
        if (_installBot) Driver = AutopilotBot.Install();
        _lastStage = 0;
    }

    /// <summary>Ends the process's runtime and boots the game again on the same data, as a restart does.</summary>
    public void Restart()
    {
        World.Restart();
        Boot();
    }

    /// <summary>Steps until <paramref name="stage"/> is reached; false when <paramref name="maxGameSeconds"/> of game time pass first.</summary>
    public bool PlayUntilStage(int stage, double maxGameSeconds) => PlayUntil(() => Stage >= stage, maxGameSeconds);

    public bool PlayUntil(Func<bool> done, double maxGameSeconds)
    {
        double end = Time.TimeAsDouble + maxGameSeconds;
        while (Time.TimeAsDouble < end)
        {
            World.Step(1, Frame);
            if (App.HasInstance && Stage != _lastStage)
            {
                _lastStage = Stage;
                _timeline.Add($"stage {Stage} at {Time.TimeAsDouble / 60:0.0} min (money {Model.MoneyNumber.Value}, paid {RunStats.CustomersPaid}, angry {RunStats.CustomersAngry})");
            }
            if (App.HasInstance && GameManager.Current != null && done()) return true;
        }
        return false;
    }

    public void Dispose() => World.Dispose();
}
