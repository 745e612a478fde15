using System.Numerics;
using Xunit.Abstractions;
using Zephyrine.Engine;
using Zephyrine.Game.Autopilot;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Tests.Autopilot;

/// <summary>
/// A new player who does things in the wrong order: pays a little into whatever pad they cross,
/// picks up plates and food they have no use for yet, walks into walls and stands around, with
/// spells of sensible play (the autopilot) in between. From a fresh save, at every moment the
/// restaurant must still be able to earn (a whole serving loop is open) or the money in hand
/// must buy the next piece of it; and in the end plain play must still reach the later stages.
/// </summary>
public sealed class ClumsyPlayerTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_clumsy_player_never_reaches_a_state_without_money_or_progress(int seed)
    {
        using var run = new AutopilotRun(seed: seed, installBot: false);
        // Clumsy or not, the player closes the full-screen ads (they stop the game while up).
        Input.AddSource(new AdWatcher());
        var clumsy = new ClumsyInput(seed);
        string? deadEnd = null;
        double nextCheck = 0;
        // Eight game minutes of clumsy play; it may not get far, but it must never get stuck.
        run.PlayUntil(() =>
        {
            clumsy.AttachTo(GameManager.Current!);
            if (Time.TimeAsDouble >= nextCheck)
            {
                nextCheck = Time.TimeAsDouble + 0.5;
                deadEnd ??= DeadEnd(GameManager.Current!);
            }
            return deadEnd != null;
        }, maxGameSeconds: 8 * 60);
        foreach (var line in run.Timeline) output.WriteLine(line);
        output.WriteLine(clumsy.Summary);
        Assert.True(deadEnd == null, $"dead end at {Time.TimeAsDouble:0} s: {deadEnd}");
        Assert.True(clumsy.PlatesTakenEarly + clumsy.PadsDithered > 0, "the clumsy player never did anything clumsy");

        // From wherever the clumsy player left it, plain play still gets on.
        int stage = run.Stage;
        clumsy.Sensible = true;
        bool done = run.PlayUntil(() =>
        {
            clumsy.AttachTo(GameManager.Current!);
            return run.Stage >= Math.Max(3, stage + 1);
        }, maxGameSeconds: 30 * 60);
        foreach (var line in run.Timeline) output.WriteLine(line);
        Assert.True(done, $"stuck in stage {run.Stage} after the clumsy start (was {stage})");
    }

    /// <summary>Why the restaurant can neither earn nor buy what it lacks, or null while it can.</summary>
    private static string? DeadEnd(GameManager manager)
    {
        var me = manager.Character;
        var controller = manager.unlockController;
        if (me == null || controller == null) return null;
        int money = App.Instance.Model.MoneyNumber.Value + App.Instance.Model.CashRegisterMoneyNumber.Value;
        bool washer = manager.Washers.Any(Open);
        int cheapest = int.MaxValue;
        int cheapestWasher = int.MaxValue;
        foreach (var pad in controller.UnlockPoints)
        {
            if (pad == null || !pad.SceneObject.ActiveInHierarchy || pad.UnlockPointWay != UnlockPointWay.Money) continue;
            cheapest = Math.Min(cheapest, pad.RemainingPrice);
            if (pad.StationKind == ResourceType.Washer) cheapestWasher = Math.Min(cheapestWasher, pad.RemainingPrice);
        }
        if (me.PlateNumber > 0 && !washer && money < cheapestWasher)
            return $"carrying {me.PlateNumber} plates, no sink and {money} money (a sink costs {(cheapestWasher == int.MaxValue ? "-" : cheapestWasher)})";
        if (LoopOpen(manager) || money >= cheapest || cheapest == int.MaxValue) return null;
        return $"no serving loop is open and {money} money buys no pad (cheapest {cheapest})";
    }

    /// <summary>A dish of the stage can be made, sold, eaten and its plate washed.</summary>
    private static bool LoopOpen(GameManager manager)
    {
        if (!manager.FoodTables.Any(Open) || !manager.Washers.Any(Open)) return false;
        var stage = UnlockDataConfig.Instance.GetConfigByID(App.Instance.Model.UnlockModuleID.Value);
        if (stage == null) return false;
        return stage.CustomerNeedIDs.Any(food => manager.TakeFoodTanks.Any(c => c.FoodID == food && Open(c)) && CanMake(manager, food));
    }

    private static bool CanMake(GameManager manager, int food)
    {
        var machine = manager.RowMatFactory.Concat(manager.FoodFactory).FirstOrDefault(m => m.FoodID == food && Open(m));
        if (machine == null) return false;
        return machine.NeedRawMaterials.Keys.All(raw => manager.RowMatFactory.Any(m => m.FoodID == raw && Open(m)));
    }

    private static bool Open(Module module) => module.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The clumsy player: spells of a few seconds each, drawn from a seeded random source, of
    /// walking to a random pad and stepping off it again, fetching plates or food from a random
    /// station, pushing into a wall, standing still, or playing sensibly for a while.
    /// </summary>
    private sealed class ClumsyInput : InputAbstract
    {
        private enum Spell { Sensible, Dither, Fetch, Wall, Stand }

        private readonly Random _random;
        private readonly AutopilotInput _bot = new();
        private readonly List<Vector3> _corners = new();
        private InputController? _controller;
        private Spell _spell = Spell.Stand;
        private double _until;
        private Vector3 _goal;
        private bool _hasGoal;
        private int _corner;
        private Vector2 _wall;

        public ClumsyInput(int seed) => _random = new Random(seed);

        /// <summary>Only sensible play from now on.</summary>
        public bool Sensible;

        public int PlatesTakenEarly;
        public int PadsDithered;
        private int _lastPlates;

        public string Summary => $"clumsy: {PadsDithered} pads dithered on, {PlatesTakenEarly} plate pick-ups without a sink";

        /// <summary>Steers the live character (again after a scene load).</summary>
        public void AttachTo(GameManager manager)
        {
            var controller = manager.Character?.GetComponent<InputController>();
            if (controller == null || (ReferenceEquals(controller, _controller) && ReferenceEquals(controller.InputAbstract, this))) return;
            _controller = controller;
            _bot.Controller = controller;
            controller.InputAbstract = this;
            controller.DesktopSteering = false;
        }

        public override void OnStart() { }

        public override void OnUpdate()
        {
            var manager = GameManager.Current;
            var me = manager?.Character;
            if (manager == null || me == null) return;
            if (me.PlateNumber > _lastPlates && !manager.Washers.Any(Open)) PlatesTakenEarly++;
            _lastPlates = me.PlateNumber;
            if (Sensible)
            {
                _bot.OnUpdate();
                Direction = _bot.Direction;
                return;
            }
            if (Time.TimeAsDouble >= _until) Pick(manager);
            switch (_spell)
            {
                case Spell.Sensible:
                    _bot.OnUpdate();
                    Direction = _bot.Direction;
                    break;
                case Spell.Wall:
                    Direction = _wall;
                    break;
                case Spell.Stand:
                    Direction = Vector2.Zero;
                    break;
                default:
                    Direction = _hasGoal ? Walk(me.Transform.Position) : Vector2.Zero;
                    break;
            }
        }

        private void Pick(GameManager manager)
        {
            double now = Time.TimeAsDouble;
            _spell = (Spell)_random.Next(5);
            _hasGoal = false;
            switch (_spell)
            {
                case Spell.Sensible:
                    _until = now + 10 + _random.NextDouble() * 20;
                    break;
                case Spell.Dither:
                    var pads = manager.unlockController!.UnlockPoints.Where(p => p != null && p.SceneObject.ActiveInHierarchy && p.TipNode != null).ToList();
                    if (pads.Count > 0)
                    {
                        // Long enough to reach it and pay a little, not always enough to buy it.
                        SetGoal(pads[_random.Next(pads.Count)].TipNode!.Position);
                        PadsDithered++;
                    }
                    _until = now + 3 + _random.NextDouble() * 5;
                    break;
                case Spell.Fetch:
                    var stations = manager.FoodTables.Cast<Module>().Concat(manager.RowMatFactory).Concat(manager.FoodFactory).Where(Open).ToList();
                    if (stations.Count > 0) SetGoal(stations[_random.Next(stations.Count)].TakeProductPoint!.Position);
                    _until = now + 4 + _random.NextDouble() * 6;
                    break;
                case Spell.Wall:
                    float angle = (float)(_random.NextDouble() * Math.PI * 2);
                    _wall = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    _until = now + 1 + _random.NextDouble() * 3;
                    break;
                default:
                    _until = now + 1 + _random.NextDouble() * 6;
                    break;
            }
        }

        private void SetGoal(Vector3 goal)
        {
            _goal = goal;
            _hasGoal = true;
            _corners.Clear();
            _corner = 0;
        }

        private Vector2 Walk(Vector3 at)
        {
            if (_corners.Count == 0)
            {
                if (Runtime.Current.Navigation.CalculatePath(at, _goal, _corners) == NavPathStatus.Invalid || _corners.Count == 0)
                {
                    _corners.Clear();
                    _corners.Add(_goal);
                }
            }
            while (_corner < _corners.Count - 1 && Flat(at, _corners[_corner]) < 0.2f) _corner++;
            var target = _corners[_corner];
            var d = new Vector2(target.X - at.X, target.Z - at.Z);
            return d.Length() < 0.15f ? Vector2.Zero : Vector2.Normalize(d);
        }

        private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
    }
}
