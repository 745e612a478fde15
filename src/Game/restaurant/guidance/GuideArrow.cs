using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Unlock;
using Zephyrine.Game.Scenery;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Restaurant.Guidance;

/// <summary>The steps of the restaurant's loop the guide arrow teaches, in the order a new player meets them.</summary>
public enum GuideStep
{
    None = 0,
    /// <summary>Walk onto the next pad and pay for it.</summary>
    Pad = 1,
    /// <summary>Pick food up at the machine that makes what a counter lacks.</summary>
    Fetch = 2,
    /// <summary>Carry what is held to its counter (or the machine that cooks with it, or the trash).</summary>
    Deliver = 3,
    /// <summary>Take the dirty plates to the sink.</summary>
    Plates = 4,
    /// <summary>Stand behind the register while customers wait to pay.</summary>
    Register = 5,
}

/// <summary>
/// The guide arrow: a chevron on the floor in front of the player's character pointing to where
/// the next step of the loop happens, a marker bouncing over that spot, and a pointer at the edge
/// of the screen while the spot is out of sight. Each step stops being shown once the player has
/// done it a few times (remembered across restarts), and every step is shown again after a minute
/// without moving. Picks its target each frame from the stations' state, without allocating.
/// </summary>
public sealed class GuideArrow : Component
{
    /// <summary>Seconds without moving after which the arrow comes back for every step.</summary>
    public const float IdleSeconds = 60f;

    /// <summary>Within this many metres of the spot the arrow rests: the player is there.</summary>
    public const float ArriveDistance = 1.3f;

    /// <summary>Metres from the character to the floor chevron.</summary>
    public const float ChevronDistance = 1.5f;

    /// <summary>Canvas units kept between the edge pointer and the screen's edge.</summary>
    public const float EdgeMargin = 70f;

    /// <summary>A spot this many canvas units inside the window's edge counts as in sight (no edge pointer).</summary>
    public const float VisibleMargin = 12f;

    /// <summary>How many times each step is done before its arrow stops showing (indexed by <see cref="GuideStep"/>).</summary>
    private static readonly int[] LearnAfter = { 0, 4, 3, 3, 2, 2 };

    /// <summary>Entries of <see cref="GuideStep"/>, None included.</summary>
    public const int StepCount = 6;

    internal Transform? _chevron;
    /// <summary>The marker's silhouettes per <see cref="GuideStep"/> (colour-safe guidance); null entries show none.</summary>
    internal SceneObject?[] _badges = [];
    internal Transform? _marker;
    internal RectTransform? _edgePointer;

    private readonly int[] _done = new int[StepCount];
    private int _learned;
    private bool _reminding;
    private float _idle;
    private float _clock;

    // What was seen last frame, to notice the player doing each step.
    private int _lastHeld;
    private int _lastPlates;
    private int _lastUnlocks;
    private int _lastMoney;
    private bool _primed;

    /// <summary>The step pointed at, worked out on drawn frames (the steps done are counted on every frame).</summary>
    public GuideStep Step { get; private set; }

    /// <summary>Where the step happens, worked out on drawn frames.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>The arrow (chevron, marker or edge pointer) is showing this frame (drawn frames only).</summary>
    public bool IsShown { get; private set; }

    /// <summary>The arrow's spot is off screen, so the edge pointer shows the way.</summary>
    public bool IsPointingOffScreen { get; private set; }

    /// <summary>The marker shows a silhouette for its step (colour-safe guidance) this frame.</summary>
    public bool IsBadgeShown => IsShown && ComfortSettings.ColourSafe && (int)Step < _badges.Length && _badges[(int)Step] != null;

    /// <summary>The step is no longer shown unless the player idles.</summary>
    public bool IsLearned(GuideStep step) => (_learned & (1 << (int)step)) != 0;

    public bool IsReminding => _reminding;

    protected override void Awake() => _learned = PlayerDataStorage.GetGuideLearned();

    protected override void LateUpdate()
    {
        var manager = GameManager.Current;
        var player = manager?.Character;
        if (manager == null || player == null)
        {
            Hide();
            return;
        }
        _clock += Time.DeltaTime;
        NoticeDoneSteps(manager, player);

        var character = player.GetComponent<Character>();
        bool moving = character != null && character.DesiredVelocity.LengthSquared() > 1e-6f;
        _idle = moving ? 0f : _idle + Time.DeltaTime;
        if (_idle >= IdleSeconds) _reminding = true;
        // What to point at, and where, only a drawn frame shows (and the camera's framing reads).
        if (!Application.IsDrawing) return;

        var (step, target) = PickTarget(manager, player);
        Step = step;
        Target = target;
        var at = player.Transform.Position;
        var flat = new Vector2(target.X - at.X, target.Z - at.Z);
        bool flying = manager.CameraController != null && manager.CameraController.CameraState != CameraState.FollowCharacter;
        bool show = step != GuideStep.None && !flying && (_reminding || !IsLearned(step)) && flat.Length() > ArriveDistance;
        if (!show)
        {
            Hide();
            return;
        }
        IsShown = true;
        ShowChevron(at, flat);
        ShowMarker(target);
        ShowEdgePointer(target);
    }

    // ---- what to show -------------------------------------------------------------------------

    /// <summary>The step the player should do next and where, or <see cref="GuideStep.None"/>.</summary>
    public static (GuideStep Step, Vector3 Target) PickTarget(GameManager manager, Waiter player)
    {
        var at = player.Transform.Position;

        if (player.PlateNumber > 0)
        {
            var washer = Nearest(manager.Washers, at);
            if (washer != null) return (GuideStep.Plates, ServeSpot(washer));
        }

        var register = manager.CashRegister;
        if (register != null && register.CheckoutingCustomer.Count > 0 && !register.IsHaveWaiter)
        {
            var spot = manager.GetComponent<RestaurantRefs>()?.RegisterStaffPoint ?? register.Transform;
            return (GuideStep.Register, spot.Position);
        }

        if (player.HoldFoods.Count > 0)
        {
            int food = player.HoldFoods[0].ID;
            var counter = CounterFor(manager, food);
            if (counter != null && !counter.IsFull()) return (GuideStep.Deliver, ServeSpot(counter));
            var cook = MachineCookingWith(manager, food);
            if (cook != null) return (GuideStep.Deliver, ServeSpot(cook));
            if (manager.TrashCan != null) return (GuideStep.Deliver, manager.TrashCan.Position);
        }
        else
        {
            var machine = MachineToFetchFrom(manager);
            if (machine != null) return (GuideStep.Fetch, ServeSpot(machine));
        }

        var pad = NextPad(manager);
        if (pad?.TipNode != null) return (GuideStep.Pad, pad.TipNode.Position);

        // Nothing to buy yet: earning comes first, and dirty plates keep tables from new customers.
        if (manager.Washers.Count > 0)
        {
            var table = NearestWithPlates(manager.FoodTables, at);
            if (table != null) return (GuideStep.Plates, ServeSpot(table));
        }
        return (GuideStep.None, at);
    }

    /// <summary>
    /// The pad to pay next: the first affordable focus pad, else the first affordable pad, in the
    /// stage's order. With <paramref name="anyPrice"/> the money in hand does not matter (the pad a
    /// tip talks about stays in view while the player earns its price).
    /// </summary>
    public static UnlockPoint? NextPad(GameManager manager, bool anyPrice = false)
    {
        var controller = manager.unlockController;
        if (controller == null) return null;
        int money = App.Instance.Model.MoneyNumber.Value;
        UnlockPoint? any = null;
        var pads = controller.UnlockPoints;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (pad == null || !pad.SceneObject.ActiveInHierarchy || pad.UnlockPointWay != UnlockPointWay.Money) continue;
            if (!anyPrice && pad.RemainingPrice > money) continue;
            if (IsFocus(pad)) return pad;
            any ??= pad;
        }
        return any;
    }

    private static bool IsFocus(UnlockPoint pad)
    {
        if (pad.UnlockPointType == UnlockPointType.Resource) return pad.ResourcePointData?.IsFocus ?? false;
        return LevelDataConfig.Instance.GetConfigByID(pad.LevelID)?.IsFocus ?? false;
    }

    /// <summary>A machine with food for a counter whose customers wait for it (or the raw machine a cooking machine lacks).</summary>
    private static Module? MachineToFetchFrom(GameManager manager)
    {
        var counters = manager.TakeFoodTanks;
        for (int i = 0; i < counters.Count; i++)
        {
            var counter = counters[i];
            if (!Open(counter) || counter.WaitingCustomers.Count == 0 || counter.IsFull()) continue;
            var machine = MachineMaking(manager, counter.FoodID);
            if (machine == null) continue;
            if (machine.ProductNumber > 0 || !machine.IsNeedRawMaterials) return machine;
            // A cooking machine that waits for ingredients: fetch one it lacks.
            foreach (var need in machine.NeedRawMaterials)
            {
                machine.RawMaterials.TryGetValue(need.Key, out int have);
                if (have >= need.Value) continue;
                var raw = MachineMaking(manager, need.Key);
                if (raw != null) return raw;
            }
            return machine;
        }
        return null;
    }

    private static FoodProductPoint? MachineMaking(GameManager manager, int food)
    {
        var found = FirstOpen(manager.RowMatFactory, food);
        return found ?? FirstOpen(manager.FoodFactory, food);
    }

    private static FoodProductPoint? FirstOpen(List<FoodProductPoint> machines, int food)
    {
        for (int i = 0; i < machines.Count; i++)
            if (machines[i].FoodID == food && Open(machines[i])) return machines[i];
        return null;
    }

    private static TakeFoodPoint? CounterFor(GameManager manager, int food)
    {
        var counters = manager.TakeFoodTanks;
        for (int i = 0; i < counters.Count; i++)
            if (counters[i].FoodID == food && Open(counters[i])) return counters[i];
        return null;
    }

    private static FoodProductPoint? MachineCookingWith(GameManager manager, int food)
    {
        var machines = manager.FoodFactory;
        for (int i = 0; i < machines.Count; i++)
            if (Open(machines[i]) && machines[i].NeedRawMaterials.ContainsKey(food) && !machines[i].IsFull()) return machines[i];
        return null;
    }

    private static T? Nearest<T>(List<T> modules, Vector3 at) where T : Module
    {
        T? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < modules.Count; i++)
        {
            if (!Open(modules[i])) continue;
            float d = Vector3.DistanceSquared(ServeSpot(modules[i]), at);
            if (d < bestDistance) { bestDistance = d; best = modules[i]; }
        }
        return best;
    }

    private static FoodTable? NearestWithPlates(List<FoodTable> tables, Vector3 at)
    {
        FoodTable? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < tables.Count; i++)
        {
            if (!Open(tables[i]) || tables[i].ProductNumber == 0) continue;
            float d = Vector3.DistanceSquared(ServeSpot(tables[i]), at);
            if (d < bestDistance) { bestDistance = d; best = tables[i]; }
        }
        return best;
    }

    private static bool Open(Module module) => module.SceneObject.ActiveInHierarchy;

    private static Vector3 ServeSpot(Module module) => (module.TakeProductPoint ?? module.Transform).Position;

    // ---- learning -----------------------------------------------------------------------------

    private void NoticeDoneSteps(GameManager manager, Waiter player)
    {
        int held = player.HoldFoodNumber;
        int plates = player.PlateNumber;
        int unlocks = (manager.unlockController?.UnlockedResourceIDs.Count ?? 0) + App.Instance.Model.WaiterLevel.Value;
        int money = App.Instance.Model.MoneyNumber.Value;
        if (_primed)
        {
            if (held > _lastHeld) Done(GuideStep.Fetch);
            if (held < _lastHeld) Done(GuideStep.Deliver);
            if (plates < _lastPlates) Done(GuideStep.Plates);
            if (unlocks > _lastUnlocks) Done(GuideStep.Pad);
            if (money > _lastMoney && Step == GuideStep.Register) Done(GuideStep.Register);
        }
        _primed = true;
        _lastHeld = held;
        _lastPlates = plates;
        _lastUnlocks = unlocks;
        _lastMoney = money;
    }

    private void Done(GuideStep step)
    {
        _reminding = false;
        int i = (int)step;
        if (IsLearned(step) || ++_done[i] < LearnAfter[i]) return;
        _learned |= 1 << i;
        PlayerDataStorage.SetGuideLearned(_learned);
    }

    // ---- looks --------------------------------------------------------------------------------

    private void ShowChevron(Vector3 at, Vector2 flat)
    {
        if (_chevron == null) return;
        var direction = Vector2.Normalize(flat);
        // The chevron glides forward and back, so it reads as "this way"; with reduced motion it stays put.
        float glide = ComfortSettings.ReducedMotion ? ChevronDistance : ChevronDistance + 0.25f * MathF.Sin(_clock * 5f);
        _chevron.Position = new Vector3(at.X + direction.X * glide, 0.03f, at.Z + direction.Y * glide);
        _chevron.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Y));
        RestaurantUI.SetActive(_chevron.SceneObject, true);
    }

    private void ShowMarker(Vector3 target)
    {
        if (_marker == null) return;
        float bounce = ComfortSettings.ReducedMotion ? 0.15f : 0.3f * MathF.Abs(MathF.Sin(_clock * 3f));
        _marker.Position = new Vector3(target.X, 2.4f + bounce, target.Z);
        RestaurantUI.SetActive(_marker.SceneObject, true);
        bool colourSafe = ComfortSettings.ColourSafe;
        for (int i = 0; i < _badges.Length; i++) RestaurantUI.SetActive(_badges[i], colourSafe && i == (int)Step);
    }

    private void ShowEdgePointer(Vector3 target)
    {
        IsPointingOffScreen = false;
        // Screen-edge placement only matters to a drawn frame; reading the layout would lay it out.
        if (_edgePointer == null || !Application.IsDrawing) return;
        var camera = Camera.Main;
        var canvas = _edgePointer.ParentRect;
        if (camera == null || canvas == null)
        {
            RestaurantUI.SetActive(_edgePointer.SceneObject, false);
            return;
        }
        var screen = camera.WorldToScreenPoint(target);
        var size = canvas.Rect.Size;
        // Canvas units from the centre (y up); behind the camera the point is mirrored.
        var local = RectTransformUtility.ScreenToAnchoredPosition(_edgePointer, new Vector2(screen.X, screen.Y));
        if (screen.Z < 0f) local = -local * 1000f;
        var half = size / 2f - new Vector2(EdgeMargin, EdgeMargin);
        // While the spot is in the window the marker over it shows the way; the pointer would only cover it.
        var visible = size / 2f - new Vector2(VisibleMargin, VisibleMargin);
        bool inside = screen.Z > 0f && MathF.Abs(local.X) <= visible.X && MathF.Abs(local.Y) <= visible.Y;
        if (inside || half.X <= 0f || half.Y <= 0f)
        {
            RestaurantUI.SetActive(_edgePointer.SceneObject, false);
            return;
        }
        IsPointingOffScreen = true;
        float scale = MathF.Min(half.X / MathF.Max(1e-3f, MathF.Abs(local.X)), half.Y / MathF.Max(1e-3f, MathF.Abs(local.Y)));
        _edgePointer.AnchoredPosition = local * scale;
        _edgePointer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(local.Y, local.X) - MathF.PI / 2f);
        RestaurantUI.SetActive(_edgePointer.SceneObject, true);
    }

    private void Hide()
    {
        IsShown = false;
        IsPointingOffScreen = false;
        if (_chevron != null) RestaurantUI.SetActive(_chevron.SceneObject, false);
        if (_marker != null) RestaurantUI.SetActive(_marker.SceneObject, false);
        if (_edgePointer != null) RestaurantUI.SetActive(_edgePointer.SceneObject, false);
    }
}
