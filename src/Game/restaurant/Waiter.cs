using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// The carrier stack of the player's character and of every staff member. While the carrier's
/// trigger overlaps a station it exchanges items with it, one item per exchange and pace step:
/// raw materials into food machines, items out of machines, food onto counters, plates off tables
/// and into washers, food into the trash can. A carrier holds either items or plates, never both.
/// </summary>
public sealed class Waiter : Module
{
    public const string WaiterTag = "Waiter";
    public const string FactoryTag = "Factory";
    public const string TakeFoodTankTag = "TakeFoodTank";
    public const string TableTag = "Table";
    public const string WasherTag = "Washer";
    public const string TrashCanTag = "TrashCan";

    /// <summary>The layer of the player's carrier; every other carrier is staff.</summary>
    public const int PlayerLayer = 3;

    public const float ExchangeInterval = 0.2f;
    public const float DiscardInterval = 0.5f;
    public const int MaxPlateNumber = 8;

    /// <summary>A washer takes plates while it holds at most this many.</summary>
    public const int WasherPlateLimit = 8;

    private static readonly Vector3 TrashLanding = new(0f, 0f, -0.5f);

    /// <summary>Items held, in the order they were picked up.</summary>
    public readonly List<Food> HoldFoods = new();

    /// <summary>Staff only: the food the staff member is sent to fetch (0 = none).</summary>
    public int TargetFoodID;

    /// <summary>Staff only: how many of it to fetch.</summary>
    public int TargetFoodNumber;

    public WaiterAnim? WaiterAnim;

    /// <summary>The station whose trigger the carrier entered last.</summary>
    public Module? CurrentModule;

    /// <summary>Stations the carrier is serving; cleared by the staff.</summary>
    public readonly List<Module> ServingModule = new(8);

    private int _holdFoodNumber;
    private float _takeFoodTimer;
    private float _pushFoodTimer;
    private float _takePlateTimer;
    private float _pushPlateTimer;
    private float _discardFoodTimer;
    private float _pushRawMaterialTimer;
    private readonly Stack<Transform> _plates = new(MaxPlateNumber);
    private Tween _maxTipFade;
    private readonly Action _hideMaxTip;

    // Scene parts.
    internal CanvasGroup? _maxTipText;
    internal SceneObject? _holdFood;
    internal RectTransform? _maxText;
    internal List<Transform> _plateNode = new();
    internal List<Transform> _holdFoodNodes = new();

    /// <summary>Screen units above the carrier where the full label sits.</summary>
    public const float MaxTextHeight = 200f;

    public Waiter() => _hideMaxTip = HideMaxTip;

    /// <summary>Holds at least one item (plates do not count).</summary>
    public bool IsHoldSomething => _holdFoodNumber > 0;

    /// <summary>Number of items held; the holding visual is shown while it is not 0.</summary>
    public int HoldFoodNumber
    {
        get => _holdFoodNumber;
        private set
        {
            _holdFoodNumber = value;
            RestaurantUI.SetActive(_holdFood, value != 0);
        }
    }

    /// <summary>Dirty plates carried.</summary>
    public int PlateNumber => _plates.Count;

    /// <summary>True for the player's carrier.</summary>
    public bool IsPlayer => SceneObject.Layer == PlayerLayer;

    /// <summary>The full tip is showing.</summary>
    public bool IsMaxTipShown => _maxTipText != null && _maxTipText.SceneObject.ActiveSelf;

    /// <summary>The carrier can take more.</summary>
    public override bool IsIdle() => _holdFoodNumber < MaxHoldNumber;

    private static int MaxHoldNumber => GameManager.Current?.MaxWaiterHoldNumber ?? 0;

    protected override void Awake()
    {
        WaiterAnim ??= GetComponent<WaiterAnim>();
        RestaurantUI.SetActive(_holdFood, _holdFoodNumber != 0);
        RestaurantUI.ReserveSlots(_holdFoodNodes);
        RestaurantUI.ReserveSlots(_plateNode);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        CurrentModule = other.SceneObject.GetComponentInParent<Module>();
        if (_holdFoodNumber >= _holdFoodNodes.Count) ShowMaxTip();
    }

    protected override void OnTriggerStay(Collider other)
    {
        float dt = Time.DeltaTime;
        var station = other.SceneObject;
        string tag = station.Tag;
        int max = MaxHoldNumber;

        if (tag == FactoryTag)
        {
            var machine = station.GetComponentInParent<FoodProductPoint>();
            if (machine != null)
            {
                PushRawMaterials(machine, dt);
                TakeFood(machine, dt, max);
            }
        }
        else if (tag == TakeFoodTankTag)
        {
            var counter = station.GetComponentInParent<TakeFoodPoint>();
            if (counter != null) PushFood(counter, dt);
        }
        else if (tag == TableTag)
        {
            var table = station.GetComponentInParent<FoodTable>();
            if (table != null) TakePlate(table, dt);
        }
        else if (tag == WasherTag)
        {
            var washer = station.GetComponentInParent<Washer>();
            if (washer != null) PushPlate(washer, dt);
        }
        else if (tag == TrashCanTag)
        {
            DiscardFood(station.Transform, dt);
        }

        if (_holdFoodNumber >= max && _maxText != null) RestaurantUI.Follow(_maxText, Transform.Position, new Vector2(0f, MaxTextHeight));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsMaxTipShown || _maxTipText == null) return;
        _maxTipFade.Kill();
        _maxTipFade = RestaurantUI.FadeTo(_maxTipText, 0f, 1f).OnComplete(_hideMaxTip);
    }

    protected override void Update()
    {
        // The full label shows while the carrier holds its limit.
        if (_maxText != null) RestaurantUI.SetActive(_maxText, MaxHoldNumber > 0 && _holdFoodNumber >= MaxHoldNumber);
    }

    private void PushRawMaterials(FoodProductPoint machine, float dt)
    {
        if (_holdFoodNumber <= 0) return;
        _pushRawMaterialTimer += dt;
        if (!machine.IsNeedRawMaterials || _pushRawMaterialTimer <= ExchangeInterval) return;
        _pushRawMaterialTimer = 0f;
        for (int i = 0; i < HoldFoods.Count; i++)
        {
            var food = HoldFoods[i];
            if (!machine.AddRawMaterials(food)) continue;
            RemoveHeldAt(i);
            return;
        }
    }

    private void TakeFood(FoodProductPoint machine, float dt, int max)
    {
        if (_holdFoodNumber >= max)
        {
            ShowMaxTip();
            return;
        }
        _takeFoodTimer += dt;
        if (_takeFoodTimer <= ExchangeInterval || _plates.Count > 0) return;
        _takeFoodTimer = 0f;
        if (!IsPlayer && (machine.FoodID != TargetFoodID || _holdFoodNumber >= TargetFoodNumber)) return;
        var food = machine.TakeFood();
        if (food == null) return;
        var t = food.Transform;
        t.DOKill();
        t.SetParent(ItemSlot(_holdFoodNumber), true);
        t.DOLocalJump(Vector3.Zero, 1f, 1, 0.5f).SetEase(Ease.Linear);
        HoldFoods.Add(food);
        HoldFoodNumber = _holdFoodNumber + 1;
    }

    private void PushFood(TakeFoodPoint counter, float dt)
    {
        _pushFoodTimer += dt;
        if (_pushFoodTimer <= ExchangeInterval || counter.ProductNumber >= counter.MaxFoodPutNumber) return;
        _pushFoodTimer = 0f;
        for (int i = 0; i < HoldFoods.Count; i++)
        {
            var food = HoldFoods[i];
            if (food.ID != counter.FoodID) continue;
            RemoveHeldAt(i);
            counter.SetFoodPos(food);
            return;
        }
    }

    private void TakePlate(FoodTable table, float dt)
    {
        _takePlateTimer += dt;
        if (_plates.Count >= MaxPlateNumber || _takePlateTimer <= ExchangeInterval || table.ProductNumber <= 0 || _holdFoodNumber > 0) return;
        _takePlateTimer = 0f;
        var plate = table.TakePlate();
        if (plate == null) return;
        plate.DOKill();
        plate.SetParent(PlateSlot(_plates.Count), true);
        _plates.Push(plate);
        plate.DOLocalJump(Vector3.Zero, 2f, 1, 0.5f).SetEase(Ease.Linear);
    }

    private void PushPlate(Washer washer, float dt)
    {
        _pushPlateTimer += dt;
        if (_pushPlateTimer <= ExchangeInterval || _plates.Count == 0 || washer.IsWashing || washer.Plate.Count > WasherPlateLimit) return;
        _pushPlateTimer = 0f;
        var plate = _plates.Pop();
        plate.DOKill();
        washer.AddPlate(plate);
        plate.DOLocalJump(Vector3.Zero, 2f, 1, 0.5f).SetEase(Ease.Linear);
    }

    private void DiscardFood(Transform trashCan, float dt)
    {
        if (_holdFoodNumber <= 0) return;
        _discardFoodTimer += dt;
        if (_discardFoodTimer <= DiscardInterval) return;
        _discardFoodTimer = 0f;
        for (int i = 0; i < HoldFoods.Count; i++)
        {
            var food = HoldFoods[i];
            var t = food.Transform;
            t.DOKill();
            t.SetParent(trashCan, true);
            t.DOLocalJump(TrashLanding, 10f, 1, 1f).OnComplete(FreeToPoolWhenDone.For(food.PoolId, food.SceneObject));
        }
        HoldFoods.Clear();
        HoldFoodNumber = 0;
    }

    /// <summary>Takes the item out of the stack and closes the gap: every item left sits in its slot again.</summary>
    private void RemoveHeldAt(int index)
    {
        HoldFoods.RemoveAt(index);
        HoldFoodNumber = _holdFoodNumber - 1;
        for (int i = 0; i < HoldFoods.Count; i++)
        {
            var t = HoldFoods[i].Transform;
            t.SetParent(ItemSlot(i), false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
        }
    }

    private Transform ItemSlot(int index)
    {
        if (index < _holdFoodNodes.Count) return _holdFoodNodes[index];
        return _holdFoodNodes.Count > 0 ? _holdFoodNodes[^1] : Transform;
    }

    private Transform PlateSlot(int index)
    {
        if (index < _plateNode.Count) return _plateNode[index];
        return _plateNode.Count > 0 ? _plateNode[^1] : Transform;
    }

    private void ShowMaxTip()
    {
        if (_maxTipText == null) return;
        _maxTipFade.Kill();
        _maxTipText.Alpha = 1f;
        RestaurantUI.SetActive(_maxTipText, true);
    }

    private void HideMaxTip() => RestaurantUI.SetActive(_maxTipText, false);
}
