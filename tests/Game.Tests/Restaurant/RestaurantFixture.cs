/*
 * Builds a small restaurant in memory for the tests in this namespace. The constructor writes the
 * design tables to files, creates the TestWorld that reads them, and then fills the object pools.
 * The station builders place objects in the active scene and collect them in private lists, which
 * Start copies into the controller before adding it to the scene. After that, tests move carriers,
 * step the world and draw items or customers from the pools. Stations the controller should know
 * about must therefore be built before Start, and disposing the fixture ends the world before its
 * table files.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Pools;
using Zephyrine.Game.Tests.Config;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>
/// A tiny restaurant for one test: small design tables written for the case, the pools the
/// stations draw from, and builders for machines, counters, tables, a washer, a trash can, the
/// register and carriers. Stations are built first; <see cref="Start"/> then brings the
/// restaurant controller up, which initialises them.
/// </summary>
public sealed class RestaurantFixture : IDisposable
{
    /// <summary>
    /// Goods IDs as used in FoodID columns and recipes. The raw materials and dishes here need a
    /// row in GoodsConfig and a pool of the same name.
    /// </summary>
    public const int Cola = 1, Tomato = 4, Lettuce = 7, Potato = 16, Salad = 19, Fries = 25, Soup = 40;
    /// <summary>
    /// Module IDs of the machines. They equal the goods ID of what each machine makes, but they are
    /// looked up in the station table, not among the goods.
    /// </summary>
    public const int ColaMachine = 1, TomatoMachine = 4, LettuceMachine = 7, PotatoMachine = 16, SaladMachine = 19, FriesMachine = 25;
    /// <summary>
    /// Module IDs too. Unlock lists hold row IDs (InitID) instead: module 100 owns rows 100 to 102,
    /// and only its first row shares its number.
    /// </summary>
    public const int ColaCounter = 100, SaladCounter = 103, Table1 = 200, Table2 = 201, WasherId = 300, Staff = 400;

    /// <summary>Frame length used by trigger tests: exactly one physics step per frame.</summary>
    public const float StepDt = 0.02f;

    /// <summary>
    /// Stations stand along the X axis at Z 0, so a carrier parked at Z -40 touches none of them.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, -40);

    private readonly TableFiles _files;
    /// <summary>
    /// The builders fill these lists and Start hands them over. Their order is kept, and it decides
    /// which station is initialised first within its kind.
    /// </summary>
    private readonly List<FoodProductPoint> _rowMat = new();
    private readonly List<FoodProductPoint> _food = new();
    private readonly List<TakeFoodPoint> _counters = new();
    private readonly List<FoodTable> _tables = new();
    private readonly List<Washer> _washers = new();
    private readonly List<Waiter> _staff = new();
    /// <summary>
    /// Number of station spots handed out so far; NextSpot turns it into an X position 12 units
    /// further along for each station.
    /// </summary>
    private int _stationCount;

    /// <summary>
    /// Each argument is JSON row text, with several rows joined by commas. Passing stages or levels
    /// replaces the default rows entirely, while extraStations is added to the default stations.
    /// </summary>
    public RestaurantFixture(string? stages = null, string? levels = null, string? extraStations = null)
    {
        _files = new TableFiles();
        _files.Write("GoodsConfig",
            Goods(Cola, "Cola", 5, 3), Goods(Tomato, "Tomato", 0, 0), Goods(Lettuce, "Lettuce", 0, 0), Goods(Potato, "Potato", 0, 0),
            Goods(Salad, "Salad", 14, 5), Goods(Fries, "Fries", 9, 4), Goods(Soup, "Soup", 7, 2));
        // Rows with the same module ID are its levels in order. The cola machine goes from 2
        // seconds and 5 items to 1 second and 6, then 1 second and 8.
        var stations = new List<string>
        {
            Station(1, ColaMachine, 1, Cola, "Cola", 2, 5), Station(2, ColaMachine, 1, Cola, "Cola", 1, 6), Station(3, ColaMachine, 1, Cola, "Cola", 1, 8),
            Station(4, TomatoMachine, 1, Tomato, "Tomato", 2, 4),
            Station(7, LettuceMachine, 1, Lettuce, "Lettuce", 2, 4),
            Station(16, PotatoMachine, 1, Potato, "Potato", 2, 4),
            Station(19, SaladMachine, 3, Salad, "Salad", 3, 4, "[{\"FoodID\": 4, \"Number\": 1}, {\"FoodID\": 7, \"Number\": 1}]"),
            Station(25, FriesMachine, 3, Fries, "Fries", 2, 4, "[{\"FoodID\": 16, \"Number\": 2}]"),
            Station(100, ColaCounter, 2, Cola, "", 0, 8), Station(101, ColaCounter, 2, Cola, "", 0, 10), Station(102, ColaCounter, 2, Cola, "", 0, 12),
            Station(103, SaladCounter, 2, Salad, "", 0, 6),
            Station(200, Table1, 4, 0, "", 0, 0), Station(201, Table2, 4, 0, "", 0, 0),
            Station(300, WasherId, 5, 0, "", 0, 0), Station(400, Staff, 6, 0, "", 0, 0),
        };
        // Extra rows go last, which matters for lookups where the last matching row wins.
        if (extraStations != null) stations.Add(extraStations);
        _files.Write("ResourcePointDataConfig", stations.ToArray());
        // By default stage 1 allows 2 customers and stage 2 allows 1, both with a 10 second
        // interval and cola as the only order.
        _files.WriteText("UnlockDataConfig", "{\"Rows\": [" + (stages ?? Stage(1, 2, 10, "[1]") + "," + Stage(2, 1, 10, "[1]")) + "]}");
        _files.WriteText("LevelDataConfig", "{\"Rows\": [" + (levels ?? Level(1, 3, 1f)) + "]}");

        // The table files have to be complete before this, since the world is pointed at their
        // folder.
        World = new TestWorld(resourcesPath: _files.Root);
        DesignTableCheck.RunOnLoad = false;
        Pools = BuildPools();
    }

    public TestWorld World { get; }
    public PoolManager Pools { get; }
    /// <summary>
    /// Null until Start has run, as are Line and SpawnPoint; the customer helpers below depend on
    /// it.
    /// </summary>
    public GameManager Manager { get; private set; } = null!;
    /// <summary>
    /// Null unless a test builds a register. If several are built, the last one is passed to the
    /// controller.
    /// </summary>
    public CashRegister? Register { get; private set; }
    public LiningUpPoints Line { get; private set; } = null!;
    public Transform SpawnPoint { get; private set; } = null!;
    public static AppModel Model => App.Instance.Model;

    // ---- tables ---------------------------------------------------------------------------

    public static string Goods(int id, string name, int price, int spend) =>
        $"{{\"FoodName\": \"{name}\", \"Icon\": \"{name.ToLowerInvariant()}\", \"IntID\": {id}, \"Price\": {price}, \"SpendTime\": {spend}}}";

    /// <summary>
    /// The recipe is a JSON array. Leaving it at the empty default makes the module a raw material
    /// machine when Machine sorts it.
    /// </summary>
    public static string Station(int id, int module, int type, int food, string nameTag, int speed, int capacity, string recipe = "[]") =>
        $"{{\"InitID\": {id}, \"ModuleID\": {module}, \"Type\": {type}, \"FoodID\": {food}, \"NameTag\": \"{nameTag}\", \"ProductSpeed\": {speed}, " +
        $"\"MaxStorageVolume\": {capacity}, \"UnlockPrice\": 10, \"RowMaterial\": {recipe}, \"TipTag\": \"\", \"IsFocus\": false, \"UnlockPointWay\": 0}}";

    /// <summary>
    /// The needs argument is a JSON array of goods IDs that customers may order, so "[1]" means
    /// cola only.
    /// </summary>
    public static string Stage(int id, int maxCustomers, int spawnSeconds, string needs) =>
        $"{{\"InitID\": {id}, \"UnlockResourceID\": [], \"UnlockPowerID\": [], \"MaxCustomerNumber\": {maxCustomers}, \"CreateCustomerSpeed\": {spawnSeconds}, \"CustomerNeedIDs\": {needs}}}";

    /// <summary>
    /// The cashier speed is written with the invariant culture; a decimal comma, as in 0,5, would
    /// break the JSON. The move speed is 5 at every level.
    /// </summary>
    public static string Level(int id, int hold, float cashier) =>
        $"{{\"InitID\": {id}, \"Type\": 6, \"Level\": {id}, \"MaxHoldNumber\": {hold}, \"MoveSpeed\": 5, \"CashierSpeed\": {cashier.ToString(System.Globalization.CultureInfo.InvariantCulture)}, " +
        "\"UnlockPrice\": 0, \"IsFocus\": false, \"TipTag\": \"\", \"UnlockPointWay\": 0}";

    // ---- pools ----------------------------------------------------------------------------

    private static PoolManager BuildPools()
    {
        var obj = new SceneObject("Pools");
        var manager = obj.AddComponent<PoolManager>();
        // Pool names must match FoodName in the goods table, because Item finds the pool through
        // that name.
        foreach (var name in new[] { "Cola", "Tomato", "Lettuce", "Potato", "Salad", "Fries", "Soup" })
            manager.PoolInfos.Add(new ObjectPoolInfo(name, ItemTemplate(name), 4));
        manager.PoolInfos.Add(new ObjectPoolInfo(FoodTable.WaitWashedPlate, new Template("Plate", static () => new SceneObject("Plate")), 4));
        // The type is written with its namespace because the plain name would resolve to the
        // CashRegister method of this class here.
        manager.PoolInfos.Add(new ObjectPoolInfo(Zephyrine.Game.Restaurant.CashRegister.MoneyPool, new Template("Money", static () => new SceneObject("Money")), 2));
        // One pool per customer look, numbered from 1, with a single object each; tests can then
        // see the pools grow to the stage cap.
        for (int i = 1; i <= GameManager.CustomerTemplateCount; i++)
            manager.PoolInfos.Add(new ObjectPoolInfo(GameManager.Customer + i, CustomerTemplate(GameManager.Customer + i), 1));
        Scenes.ActiveScene.Add(obj);
        return manager;
    }

    /// <summary>
    /// The lambda runs once per pooled object, so every item gets its own SceneObject and Food
    /// component.
    /// </summary>
    private static Template ItemTemplate(string name) => new(name, () =>
    {
        var item = new SceneObject(name);
        item.AddComponent<Food>();
        return item;
    });

    private static Template CustomerTemplate(string name) => new(name, () =>
    {
        var obj = new SceneObject(name);
        var agent = obj.AddComponent<NavMeshAgent>();
        // High speed and acceleration keep walks short: at 200 units per second squared the agent
        // reaches its speed of 10 in about 0.05 seconds.
        agent.Speed = 10f;
        agent.Acceleration = 200f;
        agent.Enabled = false;
        var obstacle = obj.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(0.5f, 2f, 0.5f);
        obstacle.Enabled = false;
        var customer = obj.AddComponent<Customer>();
        // The mood and money effects start hidden, like the eating bar further down, so a test can
        // tell when the customer shows them.
        customer._angryNode = Child(obj, "Angry", active: false);
        customer._moneyParticle = Child(obj, "Money Effect", active: false);
        var canvas = UIFactory.Canvas("Customer UI");
        canvas.Transform.SetParent(obj.Transform, false);
        customer._needFoodTip = UIFactory.Element("Bubble", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        customer.NeedFoodNumber = UIFactory.Text("Text", customer._needFoodTip.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80), "", 20, Color.Black);
        customer._foodIcon = UIFactory.Image("Icon", customer._needFoodTip.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40, 40), Color.White);
        customer._eatingNode = UIFactory.Element("Eating", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20));
        customer._waitSlider = UIFactory.Image("Bar", customer._eatingNode.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20), Color.White);
        customer._eatingNode.SceneObject.SetActive(false);
        return obj;
    });

    // ---- stations -------------------------------------------------------------------------

    private Vector3 NextSpot() => new(12f * _stationCount++, 0, 0);

    /// <summary>
    /// The parent is set before the local position, so the offset is always relative to the parent.
    /// Without an offset the child sits on the parent's origin.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active = true, Vector3 local = default)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = local;
        if (!active) child.SetActive(false);
        return child;
    }

    /// <summary>
    /// Slots are stacked upwards from height 1 in steps of 0.2, so slot 0 is the lowest and slot 2
    /// is at 1.4.
    /// </summary>
    private static List<Transform> Slots(SceneObject parent, string name, int count)
    {
        var list = new List<Transform>();
        for (int i = 0; i < count; i++) list.Add(Child(parent, name + " " + i, local: new Vector3(0, 1 + 0.2f * i, 0)).Transform);
        return list;
    }

    /// <summary>
    /// The trigger box reaches 1 unit to each side. With stations 12 units apart, a carrier inside
    /// one box cannot touch another.
    /// </summary>
    private static SceneObject StationObject(string name, string tag, Vector3 at)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        return obj;
    }

    /// <summary>
    /// The optional name becomes the SceneObject name, which is part of the key under which the
    /// machine's level is stored.
    /// </summary>
    public FoodProductPoint Machine(int moduleId, string? name = null)
    {
        var obj = StationObject(name ?? "Machine" + moduleId, Waiter.FactoryTag, NextSpot());
        var machine = obj.AddComponent<FoodProductPoint>();
        machine.ModuleID = moduleId;
        // Twelve output slots cover the highest machine capacity in the default rows, which is 8.
        machine._foodNode = Slots(obj, "Output", 12);
        machine._rawMaterialNode = Slots(obj, "Raw", 4);
        // Whether the module has a recipe decides its list: salad and fries go to the food
        // machines, the others to the raw material machines.
        var recipe = ResourcePointDataConfig.Instance.GetRawMaterials(moduleId);
        (recipe.Count > 0 ? _food : _rowMat).Add(machine);
        Scenes.ActiveScene.Add(obj);
        return machine;
    }

    public TakeFoodPoint Counter(int moduleId)
    {
        var obj = StationObject("Counter" + moduleId, Waiter.TakeFoodTankTag, NextSpot());
        var counter = obj.AddComponent<TakeFoodPoint>();
        counter.ModuleID = moduleId;
        // Twelve slots match the cola counter's capacity at its third level.
        counter._foodNode = Slots(obj, "Food", 12);
        counter.WaitPoint = Child(obj, "Wait Point", local: new Vector3(0, 0, -4)).Transform;
        _counters.Add(counter);
        Scenes.ActiveScene.Add(obj);
        return counter;
    }

    public FoodTable Table(int moduleId, int chairs = 2)
    {
        var obj = StationObject("Table" + moduleId, Waiter.TableTag, NextSpot());
        var table = obj.AddComponent<FoodTable>();
        table.ModuleID = moduleId;
        // Chairs stand in a row in front of the table, one unit apart from X -1.5, so the default
        // two are at -1.5 and -0.5.
        for (int i = 0; i < chairs; i++)
            table._chair.Add(Child(obj, "Chair " + i, local: new Vector3(-1.5f + i, 0, -2)).AddComponent<Chair>());
        table._waitWashedPlateNode = Slots(obj, "Plate", 12);
        _tables.Add(table);
        Scenes.ActiveScene.Add(obj);
        return table;
    }

    public Washer Washer()
    {
        var obj = StationObject("Washer", Waiter.WasherTag, NextSpot());
        var washer = obj.AddComponent<Washer>();
        // Every washer gets the same module ID, so a lookup by ID cannot tell two of them apart.
        washer.ModuleID = WasherId;
        washer.PlateNode = Slots(obj, "Plate", 10);
        _washers.Add(washer);
        Scenes.ActiveScene.Add(obj);
        return washer;
    }

    /// <summary>
    /// The trash can is only placed in the scene. It goes into no list, so the controller is not
    /// told about it, and the plain SceneObject is returned for MoveTo.
    /// </summary>
    public SceneObject TrashCan()
    {
        var obj = StationObject("Trash Can", Waiter.TrashCanTag, NextSpot());
        obj.AddComponent<TrashCan>();
        Scenes.ActiveScene.Add(obj);
        return obj;
    }

    public CashRegister CashRegister(int stacks = 8)
    {
        var obj = StationObject("Cash Register", "Untagged", NextSpot());
        var register = obj.AddComponent<CashRegister>();
        register.CheckoutPoint = Child(obj, "Checkout Point", local: new Vector3(0, 0, -4)).Transform;
        register._moneyNodeParent = Child(obj, "Pile", local: new Vector3(1, 1, 0)).Transform;
        // The money stacks start hidden, each 0.1 above the previous one. Their number limits how
        // many the register can show.
        for (int i = 0; i < stacks; i++) register._moneyNode.Add(Child(register._moneyNodeParent.SceneObject, "Stack " + i, active: false, local: new Vector3(0, 0.1f * i, 0)));
        Register = register;
        Scenes.ActiveScene.Add(obj);
        return register;
    }

    /// <summary>A carrier: the player's ("Character", layer 3) or a staff member's, standing far from every station.</summary>
    public Waiter Carrier(bool player = true, int slots = 6)
    {
        // The layer is what separates the two kinds of carrier here; tag and module ID are the
        // same for both.
        var obj = new SceneObject(player ? "Character" : "Staff") { Tag = Waiter.WaiterTag, Layer = player ? Waiter.PlayerLayer : 0 };
        obj.Transform.Position = Away;
        var body = obj.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays exactly where MoveTo or MoveAway puts it.
        body.IsKinematic = true;
        body.UseGravity = false;
        obj.AddComponent<SphereCollider>().Radius = 0.3f;
        var waiter = obj.AddComponent<Waiter>();
        waiter.ModuleID = Staff;
        waiter._holdFoodNodes = Slots(obj, "Hold", slots);
        waiter._plateNode = Slots(obj, "Plate", 8);
        waiter._holdFood = Child(obj, "Tray", active: false);
        var canvas = UIFactory.Canvas("Carrier UI");
        canvas.Transform.SetParent(obj.Transform, false);
        var tip = UIFactory.Element("Max Tip", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        waiter._maxTipText = tip.SceneObject.AddComponent<CanvasGroup>();
        tip.SceneObject.SetActive(false);
        // Only staff are collected for the controller. A player carrier has to be passed to Start
        // as the character.
        if (!player) _staff.Add(waiter);
        Scenes.ActiveScene.Add(obj);
        return waiter;
    }

    /// <summary>
    /// Brings the restaurant up: the stage, the unlocked stations (every level-1 row by default),
    /// the table line, the spawn point and the controller, which initialises the stations.
    /// </summary>
    public GameManager Start(int stage = 1, IEnumerable<int>? unlocked = null, Waiter? character = null, int linePoints = 6)
    {
        // The stage and the unlock list are stored first because the controller reads them as soon
        // as it enters the scene.
        Model.UnlockModuleID.Value = stage;
        // These are row IDs, the first row of each default module. A station added through
        // extraStations stays locked unless the caller passes a list that contains its row.
        PlayerDataStorage.SetUnlockedResourceIDs((unlocked ?? new[] { 1, 4, 7, 16, 19, 25, 100, 103, 200, 201, 300, 400 }).ToList());

        var lineObj = new SceneObject("Table Line");
        lineObj.Transform.Position = new Vector3(0, 0, 20);
        var line = lineObj.AddComponent<LiningUpPoints>();
        // Line points run along X, one unit apart, at Z 20 and so well away from the stations.
        for (int i = 0; i < linePoints; i++) line._linePoints.Add(Child(lineObj, "Line " + i, local: new Vector3(i, 0, 0)).Transform);
        Scenes.ActiveScene.Add(lineObj);
        Line = line;

        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = new Vector3(-10, 0, -10);
        Scenes.ActiveScene.Add(spawn);
        SpawnPoint = spawn.Transform;

        var obj = new SceneObject("GameManager");
        var manager = obj.AddComponent<GameManager>();
        // AddRange copies the entries, so a station built after Start is missing from the
        // controller.
        manager.RowMatFactory.AddRange(_rowMat);
        manager.FoodFactory.AddRange(_food);
        manager.TakeFoodTanks.AddRange(_counters);
        manager.FoodTables.AddRange(_tables);
        manager.Washers.AddRange(_washers);
        manager.Waiters.AddRange(_staff);
        manager.CashRegister = Register;
        manager.Character = character;
        manager._bornPoint.Add(spawn.Transform);
        // Adding the object to the scene starts the controller, so this comes after all its fields
        // are set. The stations are initialised by the time Start returns.
        Scenes.ActiveScene.Add(obj);
        Manager = manager;
        return manager;
    }

    // ---- moving and stepping --------------------------------------------------------------

    /// <summary>Puts a carrier inside a station's trigger (or far away with null); the next physics step reports it.</summary>
    public static void MoveTo(Waiter carrier, Component station) => carrier.Transform.Position = station.Transform.Position;

    /// <summary>Takes a carrier out of every trigger.</summary>
    public static void MoveAway(Waiter carrier) => carrier.Transform.Position = Away;

    /// <summary>
    /// For stations held as a SceneObject, such as the one TrashCan returns.
    /// </summary>
    public static void MoveTo(Waiter carrier, SceneObject station) => carrier.Transform.Position = station.Transform.Position;

    /// <summary>Physics steps (frames of exactly one step each).</summary>
    public void Steps(int count) => World.Step(count, StepDt);

    /// <summary>Steps until the condition holds; returns the number of steps taken, or fails after <paramref name="max"/>.</summary>
    public int StepUntil(Func<bool> condition, int max = 5000, float dt = StepDt)
    {
        // The condition is checked after each step, so at least one step is taken even if it
        // already holds. The defaults allow 5000 steps of 0.02 seconds, or 100 simulated seconds.
        for (int i = 1; i <= max; i++)
        {
            World.Step(1, dt);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {max} steps");
    }

    /// <summary>An item from the food's pool, initialised as a machine would.</summary>
    public Food Item(int foodId)
    {
        var name = GoodsConfig.Instance.GetConfigByID(foodId)!.FoodName;
        // The item is active as soon as it leaves the pool, so it counts in InUse until it is
        // given back.
        var food = Pools.CreateObject(name)!.GetComponent<Food>()!;
        food.Init(foodId);
        return food;
    }

    /// <summary>A customer from the pool with a fixed order, standing at <paramref name="at"/>, counted as the spawner would.</summary>
    public Customer SpawnCustomer(int foodId, int number, Vector3 at, int template = 1)
    {
        string id = GameManager.Customer + template;
        var obj = Pools.CreateObject(id)!;
        obj.Transform.Position = at;
        // The spawner is bypassed, so the count is raised by hand. It also brings the restaurant
        // closer to the stage cap, and the spawner may then add fewer customers of its own.
        Manager.CurrentCustomerNumber++;
        var customer = obj.GetComponent<Customer>()!;
        // The pool name is passed along with the position and the fixed order, so the customer
        // knows which pool it came from.
        customer.OnInit(id, at, foodId, number);
        return customer;
    }

    /// <summary>A customer from the pool that orders from the current stage's list, as the spawner makes them.</summary>
    public Customer SpawnCustomerFromStage(int template = 1)
    {
        string id = GameManager.Customer + template;
        var obj = Pools.CreateObject(id)!;
        obj.Transform.Position = SpawnPoint.Position;
        Manager.CurrentCustomerNumber++;
        var customer = obj.GetComponent<Customer>()!;
        // Without a food and number the customer picks its own order, so the result depends on the
        // needs list of the stage given to Start.
        customer.OnInit(id, SpawnPoint.Position);
        return customer;
    }

    /// <summary>Active objects of a pool (handed out and not yet given back).</summary>
    public int InUse(string poolId) => Pools.GetPool(poolId)!.Objects.Count(o => o.SceneObject.ActiveSelf);

    public void Dispose()
    {
        // The table files are removed even if closing the world throws, so a failing test leaves
        // no folder behind.
        try { World.Dispose(); }
        finally { _files.Dispose(); }
    }
}
