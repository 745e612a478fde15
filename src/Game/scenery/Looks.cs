using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Unlock;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// Makes a customer read at a glance: it walks with swinging limbs, faces the counter or the
/// register it waits at, and sits down to eat with what it ordered on the table. It only reads the
/// customer; it changes nothing the customer relies on.
/// </summary>
[DrawingOnly]
public sealed class CustomerLook : Component
{
    private static readonly int WalkHash = Animator.StringToHash("Walk");

    internal Customer? _customer;
    internal PersonPose? _pose;
    internal Transform? _facing;
    internal Animator? _animator;
    internal Transform? _meal;
    internal SceneObject[] _mealLooks = Array.Empty<SceneObject>();

    private Vector3 _last;
    private int _ordered;
    private bool _mealShown;

    protected override void OnEnable()
    {
        _last = Transform.Position;
        _ordered = 0;
        ShowMeal(false);
        if (_facing != null) _facing.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        var customer = _customer;
        if (customer == null) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        float dx = position.X - _last.X, dz = position.Z - _last.Z;
        // A jump (placed at the spawn point, back from the pool) is no step.
        float travelled = MathF.Min(0.5f, MathF.Sqrt(dx * dx + dz * dz));
        _last = position;

        bool walking = _animator != null && _animator.IsInState(WalkHash);
        var state = customer.CustomerState?.CurrentDestinationType ?? CustomerDestinationType.Null;
        var need = customer.CurrentNeedFood;
        int needIndex = need != null ? OrderIndex(need.FoodsData.FoodName) : -1;
        if (needIndex >= 0) _ordered |= 1 << needIndex;

        bool sitting = customer.IsEating || (state == CustomerDestinationType.EatPoint && !walking && customer.IsEatingNodeShown);
        if (_pose != null)
        {
            _pose.Walking = walking;
            _pose.Travelled = travelled;
            _pose.Sitting = sitting;
        }

        Vector3 look = default;
        var chair = sitting ? ChairOf(customer) : null;
        if (chair != null && customer.FoodTable != null) look = customer.FoodTable.Transform.Position - chair.Transform.Position;
        else if (!walking && state == CustomerDestinationType.TakeFoodTank && customer.VisitedCounter != null) look = customer.VisitedCounter.Transform.Position - position;
        else if (!walking && state == CustomerDestinationType.CashRegister && GameManager.Current?.CashRegister != null) look = GameManager.Current.CashRegister.Transform.Position - position;
        Face(look, dt);

        if (chair != null && !_mealShown)
        {
            ShowMeal(true);
            if (_meal != null)
            {
                var dir = look.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(look.X, 0f, look.Z)) : Vector3.UnitZ;
                var at = chair.Transform.Position + dir * 0.72f;
                _meal.Position = new Vector3(at.X, StationTemplates.TableTop, at.Z);
                _meal.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
            }
        }
        else if (chair == null && _mealShown) ShowMeal(false);
    }

    private void Face(Vector3 look, float dt)
    {
        if (_facing == null) return;
        var target = look.X * look.X + look.Z * look.Z > 1e-4f
            ? MathX.LookRotation(new Vector3(look.X, 0f, look.Z), Vector3.UnitY)
            : Transform.Rotation;
        _facing.Rotation = Quaternion.Slerp(_facing.Rotation, target, MathF.Min(1f, dt * 8f));
    }

    private static Chair? ChairOf(Customer customer)
    {
        var table = customer.FoodTable;
        if (table == null) return null;
        var chairs = table.Chairs;
        for (int i = 0; i < chairs.Count; i++)
            if (chairs[i].EatCustomer == customer) return chairs[i];
        return null;
    }

    private static int OrderIndex(string foodName)
    {
        var foods = CustomerTemplates.OrderFoods;
        for (int i = 0; i < foods.Length; i++)
            if (string.Equals(foods[i], foodName, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void ShowMeal(bool value)
    {
        _mealShown = value;
        for (int i = 0; i < _mealLooks.Length; i++) RestaurantLooks.SetActive(_mealLooks[i], value && (_ordered & (1 << i)) != 0);
        if (_meal != null) RestaurantLooks.SetActive(_meal.SceneObject, value);
    }
}

/// <summary>
/// The look of a carrier (the player's character or staff): it turns to where it walks, swings its
/// legs, holds its arms out under the stack it carries, cheers in its victory state, and shows
/// "MAX" while it holds all it may.
/// </summary>
public sealed class CarrierLook : Component
{
    private static readonly int RunHash = Animator.StringToHash("Run");
    private static readonly int VictoryHash = Animator.StringToHash("Victory");

    internal Waiter? _waiter;
    internal PersonPose? _pose;
    internal Transform? _facing;
    internal Animator? _animator;
    internal SceneObject? _maxLabel;

    private Vector3 _last;

    protected override void OnEnable() => _last = Transform.Position;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var position = Transform.Position;
        float dx = position.X - _last.X, dz = position.Z - _last.Z;
        float travelled = MathF.Sqrt(dx * dx + dz * dz);
        _last = position;
        bool moving = travelled / dt > 0.4f;
        if (moving && _facing != null)
        {
            var target = MathX.LookRotation(new Vector3(dx, 0f, dz), Vector3.UnitY);
            _facing.Rotation = Quaternion.Slerp(_facing.Rotation, target, MathF.Min(1f, dt * 14f));
        }
        var waiter = _waiter;
        if (_pose != null)
        {
            _pose.Walking = moving || (_animator != null && _animator.IsInState(RunHash));
            _pose.Travelled = travelled;
            _pose.Carrying = waiter != null && (waiter.IsHoldSomething || waiter.PlateNumber > 0);
            _pose.Cheering = _animator != null && _animator.IsInState(VictoryHash);
        }
        if (_maxLabel != null && waiter != null)
        {
            int max = GameManager.Current?.MaxWaiterHoldNumber ?? 0;
            RestaurantLooks.SetActive(_maxLabel, max > 0 && waiter.HoldFoodNumber >= max);
        }
    }
}

/// <summary>A machine's progress bar and status lamp, and a little shake while it works.</summary>
[DrawingOnly]
public sealed class MachineLook : Component
{
    private static readonly Color Working = Color.FromHex("7CD14E");
    private static readonly Color Full = Color.FromHex("F2C94C");
    private static readonly Color Waiting = Color.FromHex("9AA0A6");

    internal FoodProductPoint? _machine;
    internal SceneObject? _bar;
    internal Transform? _barFill;
    internal float _barWidth = 1f;
    internal ShapeRenderer? _lamp;
    internal Transform? _shaker;

    private float _time;

    protected override void Awake() => RestaurantLooks.FaceFront(_bar);

    protected override void Update()
    {
        var machine = _machine;
        if (machine == null) return;
        _time += Time.DeltaTime;
        bool full = machine.ProductNumber >= machine.MaxFoodPutNumber;
        bool producing = !full && (!machine.IsNeedRawMaterials || machine.IsIngredientsSufficient);
        float t = machine.ProductSpeed > 0 ? Math.Clamp(machine.ProductionTimer / machine.ProductSpeed, 0f, 1f) : 0f;
        if (_bar != null) RestaurantLooks.SetActive(_bar, producing && t > 0f);
        if (_barFill != null && producing) RestaurantLooks.Fill(_barFill, t, _barWidth);
        if (_lamp != null) _lamp.Color = producing ? Working : full ? Full : Waiting;
        if (_shaker != null)
            _shaker.LocalRotation = producing && machine.IsNeedRawMaterials
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_time * 28f) * 0.02f)
                : Quaternion.Identity;
    }
}

/// <summary>The washer's running water and its wash progress bar.</summary>
[DrawingOnly]
public sealed class WasherLook : Component
{
    internal Washer? _washer;
    internal SceneObject? _water;
    internal SceneObject? _bar;
    internal Transform? _barFill;
    internal float _barWidth = 1f;

    protected override void Awake() => RestaurantLooks.FaceFront(_bar);

    protected override void Update()
    {
        var washer = _washer;
        if (washer == null) return;
        bool washing = washer.IsWashing;
        RestaurantLooks.SetActive(_water, washing);
        RestaurantLooks.SetActive(_bar, washing);
        if (washing && _barFill != null) RestaurantLooks.Fill(_barFill, Math.Clamp(washer.WashTimer / Washer.WashTime, 0f, 1f), _barWidth);
    }
}

/// <summary>The register's payment progress bar, over the checkout point.</summary>
[DrawingOnly]
public sealed class RegisterLook : Component
{
    internal CashRegister? _register;
    internal Transform? _sign;
    internal SceneObject? _bar;
    internal Transform? _barFill;
    internal float _barWidth = 1f;

    protected override void Awake()
    {
        RestaurantLooks.FaceFront(_bar);
        if (_sign != null) _sign.Rotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        var register = _register;
        if (register == null) return;
        float speed = GameManager.Current?.CashRegisterSpeed ?? 1f;
        bool paying = register.isCheckouting && register.CashTimer > 0f;
        RestaurantLooks.SetActive(_bar, paying);
        if (paying && _barFill != null) RestaurantLooks.Fill(_barFill, speed > 0f ? Math.Clamp(register.CashTimer / speed, 0f, 1f) : 1f, _barWidth);
    }
}

/// <summary>The safe box's tag: what standing on it gives, or that it is resting.</summary>
[DrawingOnly]
public sealed class SafeBoxLook : Component
{
    public const string OfferText = "+100";
    public const string RestingText = "...";

    internal SafeBox? _safe;
    internal WorldLabel? _label;

    protected override void Update()
    {
        if (_safe == null || _label == null) return;
        _label.Text = _safe.IsCoolingDown ? RestingText : OfferText;
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
[DrawingOnly]
public sealed class Spin : Component
{
    public float DegreesPerSecond = 90f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathX.Deg2Rad * Time.DeltaTime);
}

/// <summary>
/// A puff of cream smoke and gold sparks when a station appears after the restaurant opened (an
/// unlock), not when the restaurant is built with it already bought.
/// </summary>
public sealed class UnlockPuff : Component
{
    /// <summary>Stations shown this soon after they were built are part of the opening, not unlocks.</summary>
    public const float OpeningSeconds = 1f;

    internal float _builtAt;
    internal ParticleEmitter? _smoke;
    internal ParticleEmitter? _sparks;

    protected override void OnEnable()
    {
        if (Time.UnscaledTime - _builtAt < OpeningSeconds) return;
        _smoke?.Play();
        _sparks?.Play();
    }

    /// <summary>Gives a station its unlock effect (also its module's <c>UnlockParticle</c>).</summary>
    public static void Attach(Module module)
    {
        var node = Parts.Node(module.Transform, "Unlock Puff", new Vector3(0f, 0.3f, 0f));
        var puff = module.SceneObject.AddComponent<UnlockPuff>();
        puff._builtAt = Time.UnscaledTime;
        puff._smoke = node.AddComponent<ParticleEmitter>();
        Configure(puff._smoke, Color.FromHex("FFF4DC"), 26, 1.0f, 1.2f, 2.8f, 0.75f, 0.2f, ShapeKind.Sphere);
        puff._smoke.StartRadius = 0.8f;
        puff._smoke.Gravity = new Vector3(0f, 0.6f, 0f);
        puff._sparks = node.AddComponent<ParticleEmitter>();
        Configure(puff._sparks, Color.FromHex("F5C542"), 18, 0.9f, 3f, 5.5f, 0.2f, 0.06f, ShapeKind.Box);
        puff._sparks.SpreadAngle = 55f;
        module.UnlockParticle = puff._smoke;
    }

    private static void Configure(ParticleEmitter e, Color color, int burst, float life, float minSpeed, float maxSpeed, float startSize, float endSize, ShapeKind shape)
    {
        e.PlayOnEnable = false;
        e.BurstCount = burst;
        e.RatePerSecond = 0f;
        e.Lifetime = life;
        e.MinSpeed = minSpeed;
        e.MaxSpeed = maxSpeed;
        e.SpreadAngle = 80f;
        e.StartSize = startSize;
        e.EndSize = endSize;
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0f);
        e.Shape = shape;
        e.MaxParticles = burst;
    }
}

/// <summary>Bobs its object up and down about where it was placed and turns it slowly, like a prize waiting to be taken.</summary>
[DrawingOnly]
public sealed class Hover : Component
{
    public float Height = 0.1f;
    public float Period = 1.6f;
    public float DegreesPerSecond = 50f;

    private Vector3 _home;
    private float _phase;

    protected override void Awake() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        _phase = (_phase + Time.DeltaTime / Period) % 1f;
        Transform.LocalPosition = _home + new Vector3(0f, Height * MathF.Sin(_phase * MathF.Tau), 0f);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathX.Deg2Rad * Time.DeltaTime);
    }
}

/// <summary>
/// The parts of an unlock pad that its behaviour uses: the pulsing square (<see cref="TipNode"/>),
/// the price label, the icon holder, the level-up arrow and the money and advertisement marks.
/// The pad's behaviour is added by the unlock progression; until then pads stay hidden.
/// </summary>
public sealed class UnlockPadParts : Component
{
    public Transform? TipNode;
    public WorldLabel? Price;

    /// <summary>"Unlock" or "LevelUp".</summary>
    public WorldLabel? Tip;

    /// <summary>The station's name.</summary>
    public WorldLabel? StationName;
    public Transform? Icon;
    public SceneObject? UpTip;
    public SceneObject? MoneyIcon;
    public SceneObject? AdIcon;
}

/// <summary>Shows on a pad the food of the item it sells (the pad's icon name), as a small model.</summary>
[DrawingOnly]
public sealed class PadLook : Component
{
    private readonly List<string> _icons = new();
    private readonly List<SceneObject> _looks = new();
    private UnlockPoint? _point;
    private string _shown = "";
    internal Transform? _paid;
    private float _paidShown = -1f;

    /// <summary>The pad's coloured squares (tinted by the kind of station) and the counter pads' tray.</summary>
    internal ShapeRenderer? _outer;
    internal ShapeRenderer? _inner;
    internal SceneObject? _tray;
    private ResourceType _kindShown = (ResourceType)(-1);
    private bool _levelShown;

    internal void Add(string icon, SceneObject look)
    {
        _icons.Add(icon);
        _looks.Add(look);
    }

    protected override void Update()
    {
        _point ??= GetComponent<UnlockPoint>();
        ShowPaid();
        ShowKind();
        string icon = _point?.IconName ?? "";
        if (ReferenceEquals(icon, _shown) || string.Equals(icon, _shown, StringComparison.Ordinal)) return;
        _shown = icon;
        for (int i = 0; i < _looks.Count; i++) RestaurantLooks.SetActive(_looks[i], string.Equals(_icons[i], icon, StringComparison.Ordinal));
    }

    /// <summary>Machines green, counters amber (with a tray under the food), tables brown, sinks blue, staff purple.</summary>
    private void ShowKind()
    {
        if (_point == null) return;
        var kind = _point.StationKind;
        bool level = _point.UnlockPointType == UnlockPointType.Level;
        if (kind == _kindShown && level == _levelShown) return;
        _kindShown = kind;
        _levelShown = level;
        var color = kind switch
        {
            ResourceType.TakeFoodPoint => Color.FromHex("D9822B"),
            ResourceType.Table => Color.FromHex("A86F43"),
            ResourceType.Washer => Color.FromHex("3A8FC4"),
            ResourceType.Waiter => Color.FromHex("8E5CC4"),
            _ => level ? Color.FromHex("8E5CC4") : Color.FromHex("3FA66B"),
        };
        if (_outer != null) _outer.Color = color;
        if (_inner != null) _inner.Color = color.Scaled(0.8f);
        RestaurantLooks.SetActive(_tray, kind == ResourceType.TakeFoodPoint);
    }

    /// <summary>The bright square grows (eased, so each coin shows) with the part of the price paid.</summary>
    private void ShowPaid()
    {
        if (_paid == null || _point == null) return;
        float target = _point.Price > 0 ? Math.Clamp(_point.UnlockPointMoney / (float)_point.Price, 0f, 1f) : 0f;
        float shown = _paidShown < 0f ? target : _paidShown + (target - _paidShown) * MathF.Min(1f, Time.DeltaTime * 12f);
        if (MathF.Abs(shown - _paidShown) < 0.0005f) return;
        _paidShown = shown;
        _paid.LocalScale = new Vector3(shown, 1f, shown);
    }
}

/// <summary>
/// Bakes the walkable grid once the scene's stations stand, and again whenever a station is shown
/// or hidden (an unlock), so customers walk around exactly what is there.
/// </summary>
public sealed class RestaurantNavigation : Component
{
    public Vector2 Min;
    public Vector2 Max;
    public float CellSize = 0.25f;
    public float AgentRadius = 0.3f;

    private uint _signature;

    /// <summary>How many times the grid was baked.</summary>
    public int BakeCount { get; private set; }

    protected override void Start() => Bake();

    protected override void LateUpdate()
    {
        if (Signature() != _signature) Bake();
    }

    public void Bake()
    {
        _signature = Signature();
        Runtime.Current.Navigation.Bake(Min, Max, CellSize, AgentRadius);
        BakeCount++;
    }

    /// <summary>Which stations are shown, as a number that changes when any of them is shown or hidden.</summary>
    private static uint Signature()
    {
        var manager = GameManager.Current;
        if (manager == null) return 0;
        uint hash = 2166136261;
        var modules = manager.AllModule;
        for (int i = 0; i < modules.Count; i++)
            hash = (hash ^ (modules[i].SceneObject.ActiveInHierarchy ? (uint)i * 2u + 1u : (uint)i * 2u)) * 16777619u;
        return hash;
    }
}

/// <summary>What the restaurant scene was built from, for the parts of the game that come after it (pads, camera, staff).</summary>
public sealed class RestaurantRefs : Component
{
    public RestaurantLayout Layout = new();
    public readonly List<SceneObject> Pads = new();
    public Transform? LevelPadPoint;
    public Transform? SpawnPoint;
    public Transform? RegisterStaffPoint;
    public Waiter? Character;
    public RestaurantNavigation? Navigation;
}

internal static class RestaurantLooks
{
    /// <summary>Turns a bar to face the front of the room (world −Z), so it fills left to right on screen.</summary>
    public static void FaceFront(SceneObject? bar)
    {
        if (bar != null) bar.Transform.Rotation = Quaternion.Identity;
    }

    public static void SetActive(SceneObject? obj, bool value)
    {
        if (obj != null && obj.ActiveSelf != value) obj.SetActive(value);
    }

    /// <summary>Stretches a bar's fill (a box of width 1 along X, left-aligned in a bar of <paramref name="width"/>).</summary>
    public static void Fill(Transform fill, float t, float width)
    {
        float w = MathF.Max(0.001f, t * width);
        var scale = fill.LocalScale;
        fill.LocalScale = new Vector3(w, scale.Y, scale.Z);
        var p = fill.LocalPosition;
        fill.LocalPosition = new Vector3(-width * 0.5f + w * 0.5f, p.Y, p.Z);
    }
}
