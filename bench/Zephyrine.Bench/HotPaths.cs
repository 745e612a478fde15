/*
 * Times separate parts of the engine with BenchmarkDotNet: transforms, component updates,
 * triggers, path finding, UI and label layout, and the save store. Each bench class builds its
 * scene once in Setup, runs its benchmark many times on that same scene and disposes the world in
 * Cleanup. Setup makes the BenchWorld first, because the objects then go into the static
 * Scenes.ActiveScene. Nothing is reset between calls, so moved objects and counters go on from
 * where the last call left them. BenchmarkDotNet consumes a returned number, so the work behind it
 * cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Engine.UI;

namespace Zephyrine.Bench;

/// <summary>A component that does a little work every frame, as most of the restaurant's do.</summary>
public sealed class Ticker : Component
{
    public int Ticks;
    protected override void Update() => Ticks++;
}

/// <summary>Moving people: local moves and turns down a limb hierarchy, then reading world poses.</summary>
[MemoryDiagnoser]
public class TransformBench
{
    private BenchWorld _world = null!;
    private readonly List<Transform> _roots = new();
    /// <summary>
    /// Only the lowest level is kept: 120 people × 4 limbs × 2 parts = 960 leaves, whose world
    /// positions depend on both levels above them.
    /// </summary>
    private readonly List<Transform> _leaves = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        // 120 people of 12 limbs in three levels, like the customers at full load.
        for (int p = 0; p < 120; p++)
        {
            var root = Scenes.ActiveScene.Create("Person" + p).Transform;
            _roots.Add(root);
            for (int l = 0; l < 4; l++)
            {
                var limb = new SceneObject("Limb").Transform;
                limb.SetParent(root, false);
                for (int s = 0; s < 2; s++)
                {
                    var part = new SceneObject("Part").Transform;
                    part.SetParent(limb, false);
                    _leaves.Add(part);
                }
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public float MoveTurnAndRead()
    {
        float sum = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            // Adds up over the calls, so people drift along X by 0.01 each time, while the turn
            // below is set afresh from the index.
            root.LocalPosition += new Vector3(0.01f, 0, 0);
            root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f);
        }
        // Runs after all the roots have moved, so each world position read here has to take in a
        // changed ancestor.
        for (int i = 0; i < _leaves.Count; i++)
        {
            _leaves[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.001f);
            sum += _leaves[i].Position.X;
        }
        return sum;
    }
}

/// <summary>One frame over thousands of components, three quarters of them idle (pooled, switched off).</summary>
[MemoryDiagnoser]
public class DispatchBench
{
    private BenchWorld _world = null!;

    [Params(2000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        for (int i = 0; i < Components; i++)
        {
            var obj = Scenes.ActiveScene.Create("T" + i);
            obj.AddComponent<Ticker>();
            // Leaves every fourth object active: of 2000, 500 tick and 1500 are switched off.
            if (i % 4 != 0) obj.SetActive(false);
        }
        // Steps taken here keep the work of the first frames out of the measured ones.
        _world.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step();
}

/// <summary>Fixed steps of walkers moving through stations' trigger volumes.</summary>
[MemoryDiagnoser]
public class TriggerBench
{
    private BenchWorld _world = null!;
    private readonly List<Rigidbody> _walkers = new();
    /// <summary>
    /// Counts calls and drives the walkers' sine, which repeats after about 126 of them (2π /
    /// 0.05).
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        for (int i = 0; i < 60; i++)
        {
            var station = Scenes.ActiveScene.Create("Station" + i);
            // Ten to a row, 3 units apart. The integer division picks the row, so station 37
            // stands at x = 21, z = 9.
            station.Transform.Position = new Vector3(i % 10 * 3f, 0, i / 10 * 3f);
            var box = station.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 1, 2);
            box.IsTrigger = true;
        }
        for (int i = 0; i < 40; i++)
        {
            var walker = Scenes.ActiveScene.Create("Walker" + i);
            // The same grid as the stations, so each walker starts in the middle of one; the last
            // two rows of stations get none.
            walker.Transform.Position = new Vector3(i % 10 * 3f, 0, i / 10 * 3f);
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            var body = walker.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            _walkers.Add(body);
        }
        _world.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Frame()
    {
        _frame++;
        // Swings between -2 and 2, enough to make pairs begin and end. A station reaches 1 unit
        // from its centre and a walker 0.3, so a walker leaves its own beyond 1.3 and touches a
        // neighbour 3 units away beyond 1.7.
        float x = MathF.Sin(_frame * 0.05f) * 2f;
        // The target is worked out from the grid and not from the last position, so walkers do not
        // drift. It is set before the step that is to use it.
        for (int i = 0; i < _walkers.Count; i++)
            _walkers[i].MovePosition(new Vector3(i % 10 * 3f + x, 0, i / 10 * 3f));
        _world.Step();
        return _world.Runtime.Physics.TriggerPairCount;
    }
}

/// <summary>Paths across a room with a counter in the middle, as the customers ask for them.</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private BenchWorld _world = null!;
    /// <summary>
    /// Passed to every path query, so the benchmark itself makes no new list per path.
    /// </summary>
    private readonly List<Vector3> _corners = new(64);

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        var wall = Scenes.ActiveScene.Create("Counter");
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 1.2f, 10f);
        // Lifts the box by half its height, so the counter stands on the floor from y = 0 to 1.2.
        box.Center = new Vector3(0, 0.6f, 0);
        _world.Step();
        // Baked after the counter exists and a step has run. The area reaches z = ±10 and the
        // counter only ±5, which leaves a way round at both ends.
        _world.Runtime.Navigation.Bake(new Vector2(-12, -10), new Vector2(12, 10));
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int AcrossTheRoom()
    {
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            // Start and end mirror each other, so each straight line crosses x = 0 at z = 0, in
            // the middle of the counter, and the path has to bend. For i = 0 it goes from z = -8
            // to 8, for i = 7 from 6 to -6.
            _world.Runtime.Navigation.CalculatePath(new Vector3(-10, 0, -8 + i * 2), new Vector3(10, 0, 8 - i * 2), _corners);
            n += _corners.Count;
        }
        return n;
    }
}

/// <summary>Laying out a HUD of a few hundred elements.</summary>
[MemoryDiagnoser]
public class UILayoutBench
{
    private BenchWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        for (int i = 0; i < 300; i++)
        {
            // Fills a grid of 20 columns and 15 rows: item 45 is in column 5, row 2, at anchor
            // (0.25, 0.133).
            var anchor = new Vector2(i % 20 / 20f, i / 20 / 15f);
            UIFactory.Image("Item" + i, canvas.Transform, anchor, Vector2.Zero, new Vector2(40, 40), Color.White);
        }
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int LayOut()
    {
        _world.Runtime.UI.LayoutNow();
        return _world.Runtime.UI.DrawList.Count;
    }
}

/// <summary>
/// The label layout of a busy stage-13 frame, twice over: 40 world labels and 40 pinned pills
/// and bubbles over a kitchen row and a dining room, crowded so most of them meet, with the
/// HUD's five rectangles and a banner strip kept clear.
/// </summary>
[MemoryDiagnoser]
public class LabelLayoutBench
{
    private BenchWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        var camera = Scenes.ActiveScene.Create("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 14, -11);
        camera.Transform.LookAt(new Vector3(0, 0, 2));
        var hud = Scenes.ActiveScene.Add(UIFactory.Canvas("HUD", sortingOrder: 10));
        var top = new Vector2(0.5f, 1f);
        // Centres lie 250 apart from -500 to 500 and each pill is 220 wide, so 30 units stay open
        // between them.
        for (int i = 0; i < 5; i++)
            UIFactory.Element("Pill" + i, hud.Transform, top, top, new Vector2(-500 + i * 250, -40), new Vector2(220, 60)).SceneObject.AddComponent<KeepLabelsClear>();
        // Static state that outlives this world, which is why Cleanup sets it back to None.
        Screen.OverlayInsets = new ScreenInsets(0, 0, 0, 90);
        var world = Scenes.ActiveScene.Add(UIFactory.Canvas("Machine UI", sortingOrder: 2));
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 40; i++)
        {
            // Four rows of ten, from x = -8 to 6.4 and z = 0 to 7.5; label 23 is at (-3.2, 1.5,
            // 5).
            var at = new Vector3(i % 10 * 1.6f - 8f, 1.5f, i / 10 * 2.5f);
            var label = Scenes.ActiveScene.Create("Label" + i).AddComponent<WorldLabel>();
            label.Transform.Position = at;
            label.Text = i % 2 == 0 ? "Tomato machine" : "120";
            // Priorities run from 0 to 600 and repeat, so some labels tie; the pins' run from 0 to
            // 480 in steps of 120 and fall among them.
            label.Priority = i % 7 * 100;
            var node = UIFactory.Element("Pin" + i, world.Transform, centre, centre, Vector2.Zero, i % 3 == 0 ? new Vector2(160, 52) : new Vector2(84, 32));
            // The same i % 3 test sets size and movement: the 14 large pins are Attached, the 26
            // small ones Free.
            var pin = WorldPin.On(node, i % 5 * 120, i % 3 == 0 ? LabelMove.Attached : LabelMove.Free);
            // Close to the label of the same index, so the two compete for room on the screen.
            pin.Pin(at + new Vector3(0.4f, 0.5f, 0f), new Vector2(0, 30));
        }
        _world.Step();
        // The HUD and pins get their rectangles here, so the benchmark times the label layout
        // alone.
        _world.Runtime.UI.LayoutNow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Screen.OverlayInsets = ScreenInsets.None;
        _world.Dispose();
    }

    [Benchmark]
    public int LayOut()
    {
        _world.Runtime.Rendering.Labels.LayOutNow();
        return _world.Runtime.Rendering.Labels.ShownCount;
    }
}

/// <summary>The save store: values set every frame, written behind to the database on disk.</summary>
[MemoryDiagnoser]
public class SaveStoreBench
{
    private BenchWorld _world = null!;
    private int _value;

    /// <summary>
    /// Turns off in-memory prefs, so that the values reach a database on disk.
    /// </summary>
    [GlobalSetup]
    public void Setup() => _world = new BenchWorld(inMemoryPrefs: false);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void SetValues()
    {
        // Goes up on each call, so Money is new every time; RegisterMoney changes only on every
        // second call, as 6 and 7 both give 3.
        _value++;
        Prefs.SetInt("Money", _value);
        Prefs.SetInt("RegisterMoney", _value / 2);
        Prefs.SetFloat("PlayTime", _value * 0.016f);
    }

    /// <summary>
    /// Does the same sets and then saves, so the difference from SetValues is the price of the
    /// flush.
    /// </summary>
    [Benchmark]
    public void SetAndFlush()
    {
        SetValues();
        Prefs.Save();
    }
}
