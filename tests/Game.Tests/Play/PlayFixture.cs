/*
 * Builds a small playable restaurant for the tests and gives them short calls to drive it. The
 * constructor loads the design tables, then Table, Machine and Counter create stations and
 * remember them in private lists, and Start assembles the player's side and hands those lists to a
 * GameManager. Stations therefore have to exist before Start, and properties such as Manager,
 * Player and Unlock are null until it has run. After that a test moves the character with StandOn
 * or StepOff and advances time with Steps or StepUntil. Restart drops the remembered stations, so
 * they are built again before the next Start.
 */
using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Unlock;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Pools;
using Zephyrine.Game.Tests.Restaurant;
using Zephyrine.Game.Tests.Shell;

namespace Zephyrine.Game.Tests.Play;

/// <summary>
/// A tiny restaurant with the player's side put together as the scene does it: the character
/// (<see cref="PlayerRig"/>), the follow camera, the joystick, a stand-in HUD, the first-move guide,
/// and the unlock controller with its pads (<see cref="UnlockRig"/>). Stations come from the
/// restaurant fixture's builders, each with an unlock marker 5 units in front of it; the design
/// tables are the fixture's plus the pad tables below, with stages and staff levels written per case.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    /// <summary>Extra tables with pads of their own price and kind.</summary>
    public const int CheapTable = 210, DearTable = 211, AdTable = 212, FocusTable = 213, PlainTable = 214, UnsetTipTable = 215, EmptyTipTable = 216;

    public const string FocusTip = "Tip_Focus";

    public static readonly Vector3 LevelPadPoint = new(-30f, 0f, 30f);
    /// <summary>
    /// Where the character waits when it is on no pad: far from the level pad and from the spots
    /// where Start first puts the pads.
    /// </summary>
    public static readonly Vector3 Away = new(-60f, 0f, -60f);

    private readonly List<FoodProductPoint> _rowMat = new();
    private readonly List<FoodProductPoint> _food = new();
    private readonly List<TakeFoodPoint> _counters = new();
    private readonly List<FoodTable> _tables = new();

    /// <summary>
    /// Adds the pad rows to the restaurant fixture's own stations, so a stage may offer either
    /// kind. Without level rows there is a single staff level, with a hold of 3 and a speed of 5.
    /// Analytics starts recording here, before Start, so events raised while the stage is laid out
    /// are caught too.
    /// </summary>
    public PlayFixture(string stages, string? levels = null)
    {
        var pads = string.Join(",",
            PadStation(CheapTable, 4, 5),
            PadStation(DearTable, 4, 200),
            PadStation(AdTable, 4, 10, way: 1),
            PadStation(FocusTable, 4, 10, focus: true, tip: FocusTip),
            PadStation(PlainTable, 4, 10),
            PadStation(UnsetTipTable, 4, 10, focus: true, tip: UnlockPoint.UnsetTag),
            PadStation(EmptyTipTable, 4, 10, focus: true, tip: ""));
        R = new RestaurantFixture(stages: stages, levels: levels ?? LevelRow(1, 3, 5f), extraStations: pads);
        Analytics = new RecordingStatic();
    }

    public RestaurantFixture R { get; }
    public TestWorld World => R.World;
    public RecordingStatic Analytics { get; }
    public static AppModel Model => App.Instance.Model;

    /// <summary>
    /// These are filled by Start and replaced by a second Start after Restart; a reference a test
    /// kept from before then points at the old runtime's objects.
    /// </summary>
    public GameManager Manager { get; private set; } = null!;
    public Waiter Player { get; private set; } = null!;
    public Character Character { get; private set; } = null!;
    public InputController Input { get; private set; } = null!;
    public UnlockController Unlock { get; private set; } = null!;
    public CameraController Camera { get; private set; } = null!;
    public JoystickController Joystick { get; private set; } = null!;
    public FakeHud Hud { get; private set; } = null!;
    public SceneObject Guide { get; private set; } = null!;
    public LiningUpPoints Line { get; private set; } = null!;

    // ---- tables ---------------------------------------------------------------------------

    public static string PadStation(int id, int type, int price, bool focus = false, string tip = "", int way = 0, int module = 0) =>
        $"{{\"InitID\": {id}, \"ModuleID\": {(module == 0 ? id : module)}, \"Type\": {type}, \"FoodID\": 0, \"NameTag\": \"\", \"ProductSpeed\": 0, " +
        $"\"MaxStorageVolume\": 0, \"UnlockPrice\": {price}, \"RowMaterial\": [], \"TipTag\": \"{tip}\", \"IsFocus\": {(focus ? "true" : "false")}, \"UnlockPointWay\": {way}}}";

    /// <summary>A stage offering <paramref name="resources"/> and <paramref name="powers"/> (JSON lists); no customers unless asked.</summary>
    public static string StageRow(int id, string resources, string powers = "[]", int maxCustomers = 0, int spawnSeconds = 10) =>
        $"{{\"InitID\": {id}, \"UnlockResourceID\": {resources}, \"UnlockPowerID\": {powers}, \"MaxCustomerNumber\": {maxCustomers}, \"CreateCustomerSpeed\": {spawnSeconds}, \"CustomerNeedIDs\": [1]}}";

    /// <summary>
    /// The speed is written with the invariant culture, because a decimal comma such as 5,5 would
    /// break the JSON. The id doubles as the level number, so rows numbered 1, 2, 3 form
    /// consecutive levels.
    /// </summary>
    public static string LevelRow(int id, int hold, float speed, int price = 0, bool focus = false, string tip = "", int way = 0) =>
        $"{{\"InitID\": {id}, \"Type\": 6, \"Level\": {id}, \"MaxHoldNumber\": {hold}, \"MoveSpeed\": {speed.ToString(CultureInfo.InvariantCulture)}, \"CashierSpeed\": 1, " +
        $"\"UnlockPrice\": {price}, \"IsFocus\": {(focus ? "true" : "false")}, \"TipTag\": \"{tip}\", \"UnlockPointWay\": {way}}}";

    /// <summary>
    /// Joins rows with commas and adds no brackets; the result is a list body, which is the form
    /// the constructor takes.
    /// </summary>
    public static string Stages(params string[] rows) => string.Join(",", rows);

    // ---- stations -------------------------------------------------------------------------

    private static void Marker(Module module)
    {
        // Parented without keeping the world position, so the marker sits 5 units along the
        // station's own z axis and follows the station if it moves. The station's pad is later
        // found at this point.
        var marker = new SceneObject("Unlock Marker");
        marker.Transform.SetParent(module.Transform, false);
        marker.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        module.UnlockPoint = marker.Transform;
    }

    public FoodTable Table(int moduleId)
    {
        var table = R.Table(moduleId);
        Marker(table);
        _tables.Add(table);
        return table;
    }

    /// <summary>
    /// A machine whose row lists raw materials goes to the manager's food factories, one without
    /// any to the raw material factories. The lookup reads the loaded design tables, so it depends
    /// on the constructor having run.
    /// </summary>
    public FoodProductPoint Machine(int moduleId)
    {
        var machine = R.Machine(moduleId);
        Marker(machine);
        (ResourcePointDataConfig.Instance.GetRawMaterials(moduleId).Count > 0 ? _food : _rowMat).Add(machine);
        return machine;
    }

    public TakeFoodPoint Counter(int moduleId)
    {
        var counter = R.Counter(moduleId);
        Marker(counter);
        _counters.Add(counter);
        return counter;
    }

    // ---- bringing it up -------------------------------------------------------------------

    /// <summary>
    /// Builds the player's side and brings the restaurant controller up, which lays out the stage.
    /// With <paramref name="keepProgress"/> the stored stage and unlocked rows are left as they are (a restart).
    /// </summary>
    public GameManager Start(int stage = 1, IEnumerable<int>? unlocked = null, int pads = 4, bool keepProgress = false, bool loadingPage = false,
        Func<List<UnlockPoint>>? padObjects = null)
    {
        // Progress is written before any controller is built, so the stage is laid out from these
        // values. Only a null list falls back to the default rows; an empty one means that nothing
        // is unlocked.
        if (!keepProgress)
        {
            Model.UnlockModuleID.Value = stage;
            PlayerDataStorage.SetUnlockedResourceIDs((unlocked ?? new[] { 1, 4, 7, 16, 19, 25, 100, 103, 200, 201, 300, 400 }).ToList());
        }
        // A pool manager that is already running is left alone; otherwise a small one holding just
        // the coins is added, since paying takes coins from that pool.
        if (!PoolManager.IsInited) MoneyPool();

        // The player starts at Away so that no pad is entered before a test asks for it. PlayerRig
        // is attached before the input controller is looked up on the same object.
        Player = R.Carrier(player: true);
        Player.Transform.Position = Away;
        Character = PlayerRig.Attach(Player.SceneObject);
        Input = Player.GetComponent<InputController>()!;
        // Leaves steering to the direction a test writes into the input, as the staff level test
        // does.
        Input.DesktopSteering = false;
        Scenes.ActiveScene.Add(PlayerRig.Elements(Character));

        var lineObj = new SceneObject("Table Line");
        lineObj.Transform.Position = new Vector3(0, 0, 20);
        Line = lineObj.AddComponent<LiningUpPoints>();
        // Six places one unit apart along x, starting at (0, 0, 20), for customers who are waiting
        // for a table.
        for (int i = 0; i < 6; i++)
        {
            var point = new SceneObject("Line " + i);
            point.Transform.SetParent(lineObj.Transform, false);
            point.Transform.LocalPosition = new Vector3(i, 0, 0);
            Line._linePoints.Add(point.Transform);
        }
        Scenes.ActiveScene.Add(lineObj);

        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = new Vector3(-10, 0, -10);
        Scenes.ActiveScene.Add(spawn);

        if (padObjects == null)
        {
            // Temporary spots, 10 units apart and far from the character. A pad in use moves to
            // its station's marker, or to LevelPadPoint for a staff level.
            var padSpots = Enumerable.Range(0, pads).Select(i => new Vector3(100f + 10f * i, 0f, 100f)).ToList();
            Unlock = UnlockRig.Build(padSpots, LevelPadPoint);
        }
        else
        {
            var host = new SceneObject("Unlock Controller");
            var levelPoint = new SceneObject("Level Pad Point");
            levelPoint.Transform.Position = LevelPadPoint;
            // Keeps the world position, so the level pad stays at LevelPadPoint wherever the host
            // stands.
            levelPoint.Transform.SetParent(host.Transform, true);
            // The callback runs here, inside Start, so a test's own pad objects are created in the
            // current runtime. The pads argument has no effect on this path; the number of pads is
            // the length of the returned list.
            var made = padObjects();
            foreach (var pad in made) pad.Transform.SetParent(host.Transform, true);
            Unlock = UnlockRig.Attach(host, made, levelPoint.Transform);
        }
        Scenes.ActiveScene.Add(Unlock.SceneObject);

        var cameraObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObj.AddComponent<Camera>();
        // Aims the camera down and forward at 45 degrees, equal parts along -y and z, before the
        // follow rig is attached to it.
        cameraObj.Transform.LookAt(new Vector3(0f, -1f, 1f));
        Camera = CameraRig.Attach(cameraObj, Player.Transform, 10f);
        Scenes.ActiveScene.Add(cameraObj);

        var joystickCanvas = JoystickRig.BuildWithCanvas(Input);
        Joystick = joystickCanvas.GetComponentInChildren<JoystickController>()!;
        Scenes.ActiveScene.Add(joystickCanvas);

        var hudObj = new SceneObject("HUD");
        Hud = hudObj.AddComponent<FakeHud>();
        // Set before the HUD joins the scene, so the loading cover counts as up or down from its
        // first frame.
        Hud.IsLoadingPageShown = loadingPage;
        Scenes.ActiveScene.Add(hudObj);

        Guide = new SceneObject("Guide");
        Scenes.ActiveScene.Add(Guide);

        var obj = new SceneObject("GameManager");
        var manager = obj.AddComponent<GameManager>();
        // The station lists are copied, not shared: a station built after this point is missing
        // from this manager.
        manager.RowMatFactory.AddRange(_rowMat);
        manager.FoodFactory.AddRange(_food);
        manager.TakeFoodTanks.AddRange(_counters);
        manager.FoodTables.AddRange(_tables);
        manager.Character = Player;
        manager.unlockController = Unlock;
        manager.CameraController = Camera;
        manager.JoystickController = Joystick;
        manager.GameStageUi = Hud;
        manager.Guide = Guide;
        manager._bornPoint.Add(spawn.Transform);
        // The manager enters the scene last, once its lists and references are filled and the
        // objects it refers to exist. Moving this up would bring it to life with gaps.
        Scenes.ActiveScene.Add(obj);
        Manager = manager;
        return manager;
    }

    private static void MoneyPool()
    {
        var obj = new SceneObject("Pools");
        var manager = obj.AddComponent<PoolManager>();
        manager.PoolInfos.Add(new ObjectPoolInfo(CashRegister.MoneyPool, new Template("Money", static () => new SceneObject("Money")), 2));
        Scenes.ActiveScene.Add(obj);
    }

    /// <summary>Ends the runtime and starts a new one on the same data; build the stations again, then <see cref="Start"/> with keepProgress.</summary>
    public void Restart()
    {
        World.Restart();
        DesignTableCheck.RunOnLoad = false;
        _rowMat.Clear();
        _food.Clear();
        _counters.Clear();
        _tables.Clear();
    }

    // ---- playing --------------------------------------------------------------------------

    public UnlockPoint Pad(int index) => Unlock.UnlockPoints[index];

    public IEnumerable<UnlockPoint> ShownPads => Unlock.UnlockPoints.Where(p => p.SceneObject.ActiveSelf);

    /// <summary>The shown pad set up for the station row <paramref name="resourceId"/>.</summary>
    public UnlockPoint PadFor(int resourceId) =>
        ShownPads.Single(p => p.UnlockPointType == UnlockPointType.Resource && p.ResourceID == resourceId);

    /// <summary>Puts the character on the pad; the next physics step reports it.</summary>
    public void StandOn(UnlockPoint pad) => Player.Transform.Position = pad.TipNode!.Position;

    public void StepOff() => Player.Transform.Position = Away;

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int count) => R.Steps(count);

    public int StepUntil(Func<bool> condition, int max = 5000) => R.StepUntil(condition, max);

    /// <summary>
    /// Does by hand what a spawn involves: takes an object from the pool named by the prefix and
    /// template number, counts the customer in, and gives it its order. It needs Start to have run
    /// and a pool for that template to exist. Leaving out the increment would put the manager's
    /// customer count below the number present.
    /// </summary>
    public Customer SpawnCustomer(int foodId, int number, Vector3 at, int template = 1)
    {
        string id = GameManager.Customer + template;
        var obj = PoolManager.Instance!.CreateObject(id)!;
        obj.Transform.Position = at;
        Manager.CurrentCustomerNumber++;
        var customer = obj.GetComponent<Customer>()!;
        customer.OnInit(id, at, foodId, number);
        return customer;
    }

    public void Dispose()
    {
        // Taken down in the reverse order of construction, so the recorder goes while the
        // restaurant still stands.
        Analytics.Dispose();
        R.Dispose();
    }
}

/// <summary>Stands in for the in-game HUD: counts the wallet's shakes and says whether the loading cover is up.</summary>
public sealed class FakeHud : Component, IGameStageHud
{
    public readonly List<float> ShakeTimes = new();

    public bool IsLoadingPageShown { get; set; }

    public int Shakes => ShakeTimes.Count;

    /// <summary>
    /// Stores physics time, so the gaps between shakes can be compared with intervals that are
    /// measured in physics steps.
    /// </summary>
    public void NotEnoughMoney() => ShakeTimes.Add(Time.FixedTime);

    /// <summary>The last countdown shown before a video: the frame, what it gives and how full it was.</summary>
    public (int Frame, string Reward, float Progress) LastCountdown { get; private set; } = (-1, "", 0f);

    public void ShowVideoCountdown(System.Numerics.Vector3 world, string reward, float progress) => LastCountdown = (Time.FrameCount, reward, progress);
}
