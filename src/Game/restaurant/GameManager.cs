using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// The restaurant scene's controller. When it registers it initialises every station in a fixed
/// order, restores which stations are unlocked and reads the staff and customer parameters of the
/// current progress; afterwards it spawns customers on a timer. It answers the lookups customers,
/// carriers and unlock pads use to find stations.
/// </summary>
public sealed class GameManager : ComponentSingleton<GameManager>
{
    /// <summary>Prefix of the customer pool ids: "Customer1" to "Customer10".</summary>
    public const string Customer = "Customer";

    public const int CustomerTemplateCount = 10;

    private static readonly string[] CustomerIds = MakeCustomerIds();

    public CashRegister? CashRegister;

    /// <summary>The carrier of the player's character.</summary>
    public Waiter? Character;

    // The joystick, HUD, camera and guide belong to the player's side of the scene; any may be missing.
    public JoystickController? JoystickController;

    /// <summary>The in-game HUD; the player's side reaches it through <see cref="IGameStageHud"/>.</summary>
    public Component? GameStageUi;
    public UnlockController? unlockController;
    public CameraController? CameraController;
    public SceneObject? Guide;

    /// <summary>Every initialised station, in initialisation order.</summary>
    public readonly List<Module> AllModule = new();

    public int CurrentCustomerNumber;
    public bool IsGuide;
    public int MaxCustomerNumber = 6;
    public float CustomerCreateSpeed = 10f;
    public float CashRegisterSpeed = 1f;
    public int MaxWaiterHoldNumber;
    public float MaxWaiterMoveSpeed;

    private float _timer;
    private float _createCustomerTime;

    /// <summary>Where discarded food flies; staff walk here to throw food away.</summary>
    public Transform? TrashCan;

    public List<FoodProductPoint> RowMatFactory = new();
    public List<FoodProductPoint> FoodFactory = new();
    public List<TakeFoodPoint> TakeFoodTanks = new();
    public List<FoodTable> FoodTables = new();
    public List<Washer> Washers = new();

    /// <summary>Hired staff carriers (the player's carrier is not one of them).</summary>
    public List<Waiter> Waiters = new();

    internal List<Transform> _bornPoint = new();

    private Dictionary<int, int>? _counterModuleByFood;

    /// <summary>Throws into the trash the restaurant expects in the air at once, for its callback reserve.</summary>
    private const int FlightsToTrash = 32;

    /// <summary>Tweens the busiest restaurant runs at once (flights, jumps, pulses), kept ready in the tween pool.</summary>
    private const int TweensAtOnce = 64;
    private bool _warnedSpawn;

    /// <summary>The registered controller, or none; never makes a temporary one.</summary>
    public static GameManager? Current => IsInited ? Instance : null;

    /// <summary>Seconds since the last spawn attempt.</summary>
    public float SpawnTimer => _timer;

    /// <summary>Seconds to wait before the next spawn attempt.</summary>
    public float NextSpawnTime => _createCustomerTime;

    protected override void HandleAwake() => InitAllModule();

    /// <summary>Initialises the stations and the unlock state; runs once when the controller registers.</summary>
    public void InitAllModule()
    {
        unlockController ??= SceneObject.AddComponent<UnlockController>();
        App.Instance.Model.CheckAgainstTables();
        unlockController.UnlockedResourceIDs = PlayerDataStorage.GetUnlockedResourceIDs() ?? new List<int>();
        IsGuide = PlayerDataStorage.GetIsGuideKey();
        AllModule.Clear();
        InitModules(TakeFoodTanks, ResourceType.TakeFoodPoint);
        InitModules(RowMatFactory, ResourceType.RowMatProductPoint);
        InitModules(FoodFactory, ResourceType.FoodProductPoint);
        InitModules(FoodTables, ResourceType.Table);
        InitModules(Washers, ResourceType.Washer);
        InitModules(Waiters, ResourceType.Waiter);
        SetWaiter();
        SetCustomer();
        TrashCan?.EnsureChildCapacity(FlightsToTrash);
        for (int i = 0; i < AllModule.Count; i++) AllModule[i].SetState();
        unlockController.SetUnlockPointState();
        PlayerDataStorage.SetUnlockedResourceIDs(unlockController.UnlockedResourceIDs);
    }

    private void InitModules<T>(List<T> modules, ResourceType type) where T : Module
    {
        for (int i = 0; i < modules.Count; i++)
        {
            var module = modules[i];
            if (module == null) continue;
            module.OnInit(module.ModuleID, type);
            AllModule.Add(module);
        }
    }

    /// <summary>Reads carry cap, move speed and cashier speed of the current staff level.</summary>
    public void SetWaiter()
    {
        var level = LevelDataConfig.Instance.GetConfigByID(App.Instance.Model.WaiterLevel.Value);
        if (level == null) return;
        MaxWaiterHoldNumber = level.MaxHoldNumber;
        MaxWaiterMoveSpeed = level.MoveSpeed;
        CashRegisterSpeed = level.CashierSpeed;
        Character?.HoldFoods.EnsureCapacity(MaxWaiterHoldNumber);
        for (int i = 0; i < Waiters.Count; i++) Waiters[i]?.HoldFoods.EnsureCapacity(MaxWaiterHoldNumber);
    }

    /// <summary>Reads the customer cap and spawn interval of the current stage.</summary>
    public void SetCustomer()
    {
        var stage = UnlockDataConfig.Instance.GetConfigByID(App.Instance.Model.UnlockModuleID.Value);
        if (stage == null) return;
        MaxCustomerNumber = stage.MaxCustomerNumber;
        CustomerCreateSpeed = stage.CreateCustomerSpeed;
        ReserveCustomers();
    }

    protected override void Start() => ReserveCustomers();

    /// <summary>
    /// Makes room for the customer cap up front: every look's pool gets that many customers (the
    /// look of each customer is drawn at random, so any look may be wanted that many times at
    /// once), and the counters, the line and the register can hold them all. Nothing is built or
    /// grown for a customer while the restaurant is open.
    /// </summary>
    private void ReserveCustomers()
    {
        int most = MaxCustomerNumber;
        if (PoolManager.IsInited && PoolManager.Instance is { } pools) pools.Reserve(CustomerIds, most);
        for (int i = 0; i < TakeFoodTanks.Count; i++) TakeFoodTanks[i]?.ReserveWaiting(most);
        CashRegister?.CheckoutingCustomer.EnsureCapacity(most);
        if (LiningUpPoints.IsInited) LiningUpPoints.Instance?.Reserve(most);
        Restaurant.Customer.PrepareTalkLines(this);
        // Flights in the air at once: a few foods per customer, and the carriers' throws into the trash.
        Restaurant.Customer.ReserveFoodFlights(most * 3);
        FreeToPoolWhenDone.Reserve(FlightsToTrash);
        if (Runtime.HasCurrent) Runtime.Current.Tweens.Reserve(TweensAtOnce);
    }

    protected override void Update()
    {
        if (CurrentCustomerNumber >= MaxCustomerNumber) return;
        _timer += Time.DeltaTime;
        if (_timer <= _createCustomerTime) return;
        CreateCustomer();
        _timer = 0f;
        _createCustomerTime = CustomerCreateSpeed;
    }

    private void CreateCustomer()
    {
        if (App.Instance.Model.UnlockModuleID.Value < 2) return;
        string id = CustomerIds[Rand.Range(1, CustomerTemplateCount + 1) - 1];
        if (_bornPoint.Count == 0)
        {
            WarnSpawn("The restaurant has no customer spawn point.");
            return;
        }
        var obj = PoolManager.Instance?.CreateObject(id);
        var customer = obj?.GetComponent<Restaurant.Customer>();
        if (obj == null || customer == null)
        {
            WarnSpawn("No customer could be taken from pool [" + id + "].");
            if (obj != null) PoolManager.Instance?.FreeObject(id, obj);
            return;
        }
        var position = _bornPoint[0].Position;
        obj.Transform.Position = position;
        CurrentCustomerNumber++;
        RestaurantEvents.RaiseCustomerSpawned();
        customer.OnInit(id, position);
    }

    private void WarnSpawn(string message)
    {
        if (_warnedSpawn) return;
        _warnedSpawn = true;
        LDebug.LogError("GameManager", message);
    }

    public TakeFoodPoint? GetFoodTankById(int id)
    {
        for (int i = 0; i < TakeFoodTanks.Count; i++)
            if (TakeFoodTanks[i] != null && TakeFoodTanks[i].ModuleID == id) return TakeFoodTanks[i];
        return null;
    }

    /// <summary>The first active table with a free chair.</summary>
    public FoodTable? GetFreeTable()
    {
        for (int i = 0; i < FoodTables.Count; i++)
        {
            var table = FoodTables[i];
            if (table != null && table.SceneObject.ActiveInHierarchy && table.IsHaveFreeChair()) return table;
        }
        return null;
    }

    /// <summary>Some table holds its limit of dirty plates.</summary>
    public bool IsHaveFullPlateTable()
    {
        for (int i = 0; i < FoodTables.Count; i++)
            if (FoodTables[i] != null && FoodTables[i].IsIdle()) return true;
        return false;
    }

    public Module? GetModuleByID(int id)
    {
        for (int i = 0; i < AllModule.Count; i++)
            if (AllModule[i].ModuleID == id) return AllModule[i];
        return null;
    }

    public Module? GetTakeFoodPointByFoodID(int foodID)
    {
        for (int i = 0; i < AllModule.Count; i++)
        {
            var module = AllModule[i];
            if (module.ResourceType == ResourceType.TakeFoodPoint && module.FoodID == foodID) return module;
        }
        return null;
    }

    /// <summary>
    /// The module id of the counter that serves a food, from the station table: of the counter rows
    /// naming the food, the last in table order. 0 when none does.
    /// </summary>
    public int GetCounterModuleIDByFoodID(int foodID)
    {
        if (_counterModuleByFood == null)
        {
            _counterModuleByFood = new Dictionary<int, int>();
            var rows = ResourcePointDataConfig.Instance.GetResourcePointDataByType(ResourceType.TakeFoodPoint);
            for (int i = 0; i < rows.Count; i++) _counterModuleByFood[rows[i].FoodID] = rows[i].ModuleID;
        }
        return _counterModuleByFood.TryGetValue(foodID, out int moduleID) ? moduleID : 0;
    }

    private static string[] MakeCustomerIds()
    {
        var ids = new string[CustomerTemplateCount];
        for (int i = 0; i < ids.Length; i++) ids[i] = Customer + (i + 1);
        return ids;
    }
}
