/*
 * Turns a layout and the loaded config tables into a complete scene in one pass. The tables are
 * checked and the pools made first; then each station, carrier and pad comes from a template, is
 * placed under a group object and is registered with a single GameManager. That manager is created
 * early so it can be filled along the way, but joins the scene only once stations, carriers, pads
 * and HUD are assigned. Sizes come from the largest value among all rows of a station or level
 * table, so slots built once also fit higher levels. Navigation is added last, with bounds taken
 * from the room.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Config;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Ending;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Staff;
using Zephyrine.Game.Restaurant.Unlock;
using Zephyrine.Game.Scenery.Looks;
using Zephyrine.Game.Scenery.Templates;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Pools;
using Zephyrine.Game.Ui;
using Zephyrine.Game.Ui.Fitting;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// Builds the "Restaurant" scene from its layout (<see cref="RestaurantLayout"/>) and the design
/// tables: the room, one object per station the layout places, the carriers, the table line, the
/// spawn point, the unlock pads, the pools every station draws from, and the restaurant controller
/// wired to all of them. Which stations show is the controller's business (the stored unlock list).
/// </summary>
public static class RestaurantScene
{
    /// <summary>Customers of each look made in advance.</summary>
    public const int CustomersPerLook = 2;

    /// <summary>Items of each food made in advance (enough for a full machine, a full counter and a full carrier).</summary>
    public const int ItemsPerFood = 24;

    /// <summary>
    /// For callers without a layout of their own; all the work happens in the other overload.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, RestaurantLayout.Load());

    /// <summary>
    /// Expects the config tables to be loaded and the layout to have a camera and a room. The trash
    /// can, cash register, safe box, spawn point and level pad point may be missing, and each has
    /// its own handling below.
    /// </summary>
    public static void Build(Scene scene, RestaurantLayout layout)
    {
        // Only logs what it finds. The build goes on with too few line points or pads, so the
        // loops below follow the layout's counts and not the tables'.
        CheckTables(layout);
        FoodIcons.Source = GameIcons.For;
        var slots = layout.Slots;

        scene.Add(new SceneObject("Bootstrap")).AddComponent<BasicCheck>();
        var sun = Sun(layout.Sun);
        var light = sun.GetComponent<DirectionalLight>()!;
        light.Ambient = Hex("857A80");
        light.Color = Hex("FFF1DC");
        scene.Add(sun);
        var cameraObj = scene.Add(CameraAt(layout.Camera.Position, layout.Camera.LookAt, layout.Camera.FieldOfView));
        // A portrait window widens the view a little, and the camera follows the waiter sideways.
        cameraObj.GetComponent<Camera>()!.NarrowestAspect = 0.75f;
        scene.Add(BuildPools(layout));
        scene.Add(new SceneObject("Music")).AddComponent<SceneBGM>().Clip = GameSounds.RestaurantMusic;
        scene.Add(RoomBuilder.Build(layout));

        var props = new SceneObject("Props");
        foreach (var prop in layout.Props) Place(PropTemplates.Build(prop.Template), prop, props.Transform);
        scene.Add(props);

        // Stays out of the scene until near the end, so the manager does not enter it with
        // half-filled lists. Code that needs it before then gets it through the local variable.
        var managerObj = new SceneObject("GameManager");
        var manager = managerObj.AddComponent<GameManager>();
        var refs = managerObj.AddComponent<RestaurantRefs>();

        var stations = new SceneObject("Stations");
        var st = stations.Transform;
        var rows = ResourcePointDataConfig.Instance;
        foreach (var s in layout.Machines)
        {
            // Zero when no row of the station lists a raw material, which also helps to sort the
            // machine below.
            int rawSlots = RawSlots(s.ModuleID);
            var machine = StationTemplates.BuildMachine(s.Template, NameOf(s, s.Template), s.ModuleID, slots, Math.Max(1, Capacity(s.ModuleID, 8)), rawSlots);
            Place(machine.SceneObject, s, st);
            SetPoints(machine, s, StationTemplates.MachineServePoint, null);
            // The level 1 row decides whether the machine makes food or raw material. Without that
            // row the recipe decides: a machine with raw slots goes to FoodFactory, one with none
            // to RowMatFactory.
            var row = rows.GetResourcePointDataByModuleID(s.ModuleID, 1);
            bool foodMachine = row != null ? row.Type == (int)ResourceType.FoodProductPoint : rawSlots > 0;
            (foodMachine ? manager.FoodFactory : manager.RowMatFactory).Add(machine);
        }
        foreach (var s in layout.Counters)
        {
            // A station without a level 1 row looks up food id 0. If the goods table has no such
            // id the food name is empty, and an unnamed station's object is called just "Counter".
            string food = FoodNameOf(rows.GetResourcePointDataByModuleID(s.ModuleID, 1)?.FoodID ?? 0);
            var counter = StationTemplates.BuildCounter(NameOf(s, food + "Counter"), s.ModuleID, food, slots, Math.Max(1, Capacity(s.ModuleID, 12)));
            Place(counter.SceneObject, s, st);
            SetPoints(counter, s, StationTemplates.CounterServePoint, null);
            // Customers' waiting place is a child of the counter, so the layout gives it relative
            // to the counter and it turns with the counter's yaw.
            counter.WaitPoint = Node(counter.Transform, "Wait Point", s.WaitPoint ?? StationTemplates.CounterWaitPoint).Transform;
            manager.TakeFoodTanks.Add(counter);
        }
        for (int i = 0; i < layout.Tables.Count; i++)
        {
            var s = layout.Tables[i];
            var chairs = s.Chairs ?? StationTemplates.DefaultChairs(4);
            // The template gets the zero-based index while the fallback name counts from one: the
            // first table is "Table1" with index 0.
            var foodTable = StationTemplates.BuildTable(NameOf(s, "Table" + (i + 1)), s.ModuleID, chairs, slots, i);
            Place(foodTable.SceneObject, s, st);
            // Vector3.Zero puts the unlock pad at the table's own origin instead of at its serve
            // point, unless the layout names a point. Washers do the same.
            SetPoints(foodTable, s, StationTemplates.TableServePoint, Vector3.Zero);
            manager.FoodTables.Add(foodTable);
        }
        for (int i = 0; i < layout.Washers.Count; i++)
        {
            var s = layout.Washers[i];
            var washer = StationTemplates.BuildWasher(NameOf(s, "Washer" + (i + 1)), s.ModuleID, slots, Waiter.WasherPlateLimit + 2);
            Place(washer.SceneObject, s, st);
            SetPoints(washer, s, StationTemplates.WasherServePoint, Vector3.Zero);
            manager.Washers.Add(washer);
        }
        if (layout.TrashCan != null)
        {
            var trash = StationTemplates.BuildTrashCan();
            Place(trash, layout.TrashCan, st);
            manager.TrashCan = trash.Transform;
        }
        if (layout.CashRegister != null)
        {
            var register = StationTemplates.BuildCashRegister(layout.CashRegister, slots);
            Place(register.SceneObject, layout.CashRegister, st);
            manager.CashRegister = register;
            // Found by name among the register's children, so renaming "Staff Point" in the
            // template breaks this link.
            refs.RegisterStaffPoint = register.Transform.Find("Staff Point");
        }
        // Kept in a variable because its money effect belongs to the player, who is built only
        // after the stations.
        SafeBox? safe = null;
        if (layout.SafeBox != null)
        {
            safe = StationTemplates.BuildSafeBox();
            Place(safe.SceneObject, layout.SafeBox, st);
        }
        scene.Add(stations);

        var lineObj = new SceneObject("Table Line");
        var line = lineObj.AddComponent<LiningUpPoints>();
        // The list keeps the layout's order, so reordering LinePoints there reorders the queue's
        // points.
        for (int i = 0; i < layout.LinePoints.Count; i++)
            line._linePoints.Add(Node(lineObj.Transform, "Line Point " + i, layout.LinePoints[i]).Transform);
        scene.Add(lineObj);

        var spawn = new SceneObject("Spawn Point");
        // Without a spawn point in the layout, customers' born point is the world origin.
        spawn.Transform.Position = layout.SpawnPoint ?? Vector3.Zero;
        scene.Add(spawn);
        manager._bornPoint.Add(spawn.Transform);

        // Player and staff get the same number of hold slots, taken from the highest MaxHoldNumber
        // of all levels, so a level gained during play needs no new slots.
        int holdSlots = Math.Max(1, MaxHold());
        var carriers = new SceneObject("Carriers");
        var character = CarrierTemplates.Build(CarrierTemplates.PlayerName, true, 0, slots, holdSlots, Waiter.MaxPlateNumber);
        // The layout stores only a position for the player, so it is wrapped to go through Place;
        // the yaw keeps the PlacedLayout default.
        Place(character.SceneObject, new PlacedLayout { Position = layout.Character }, carriers.Transform);
        manager.Character = character;
        var player = PlayerRig.Attach(character.SceneObject);
        // Prefers the rig's own particle object, then a child named "Money Effect"; with neither,
        // the effect is null.
        if (safe != null) safe.PlayerMoneyEffect = player.MoneyParticle ?? character.Transform.Find("Money Effect")?.SceneObject;
        for (int i = 0; i < layout.Staff.Count; i++)
        {
            var s = layout.Staff[i];
            // Staff differ from the player in the false flag, their own module id and the
            // WaiterBehaviour added below. They go into manager.Waiters, while the player is only
            // manager.Character.
            var staff = CarrierTemplates.Build(NameOf(s, "Staff" + (i + 1)), false, s.ModuleID, slots, holdSlots, Waiter.MaxPlateNumber);
            Place(staff.SceneObject, s, carriers.Transform);
            manager.Waiters.Add(staff);
            staff.SceneObject.AddComponent<WaiterBehaviour>();
        }
        scene.Add(carriers);
        scene.Add(PlayerRig.Elements(player));
        var cameraLayout = layout.Camera!;
        // Null stands for "not given": a distance of zero or less, or equal follow corners. The
        // corners are 3D points whose X and Z become the X and Y of the bounds, so (-4, 0, -2) is
        // passed as (-4, -2).
        manager.CameraController = CameraRig.Attach(cameraObj, character.Transform,
            cameraLayout.Distance > 0f ? cameraLayout.Distance : null,
            cameraLayout.FollowMin != cameraLayout.FollowMax
                ? (new Vector2(cameraLayout.FollowMin.X, cameraLayout.FollowMin.Z), new Vector2(cameraLayout.FollowMax.X, cameraLayout.FollowMax.Z))
                : null);
        manager.CameraController.FollowOffset = cameraLayout.FollowOffset;
        // A lambda, so the area is worked out from the manager whenever it is asked for and can
        // follow stations unlocked later.
        manager.CameraController.ActiveArea = () => RestaurantFraming.ActiveArea(manager);
        // Starts the camera at its view of the player instead of letting it travel there. Keep
        // this after the offset and the area are set, and after the character is placed, since its
        // position is read here.
        manager.CameraController.Transform.LocalPosition = manager.CameraController.ViewPositionFor(manager.CameraController.FollowPoint(character.Transform.Position));
        // The character's own input controller (its Character caches it only once the scene is live).
        var input = character.SceneObject.GetComponent<InputController>()!;
        var joystick = scene.Add(JoystickRig.BuildWithCanvas(input, sortingOrder: 0));
        // BuildWithCanvas returns the outer object, so the controller is searched for below it.
        manager.JoystickController = joystick.GetComponentInChildren<JoystickController>();

        // The pads, handed to the unlock controller in order; each waits hidden until it is given an item.
        var pads = new SceneObject("Unlock Pads");
        // Filled in step with refs.Pads: entry i of both lists belongs to layout.Pads[i].
        var points = new List<UnlockPoint>(layout.Pads.Count);
        for (int i = 0; i < layout.Pads.Count; i++)
        {
            var pad = PadTemplates.Build(PadTemplates.Name + " " + (i + 1));
            pad.Transform.SetParent(pads.Transform, false);
            pad.Transform.LocalPosition = layout.Pads[i];
            var parts = pad.GetComponent<UnlockPadParts>()!;
            // The tip node is required, while the price, icons and up tip are passed on as the
            // template left them.
            var point = UnlockRig.AttachPad(pad, parts.TipNode!, PadTemplates.Size, parts.Price, moneyIcon: parts.MoneyIcon, adIcon: parts.AdIcon, upTip: parts.UpTip);
            point._nameLabel = parts.StationName;
            points.Add(point);
            pad.SetActive(false);
            refs.Pads.Add(pad);
        }
        // Must exist before UnlockRig.Attach, which takes it as an argument. It falls back to the
        // origin when the layout has none.
        refs.LevelPadPoint = Node(pads.Transform, "Level Pad Point", layout.LevelPadPoint ?? Vector3.Zero).Transform;
        manager.unlockController = UnlockRig.Attach(pads, points, refs.LevelPadPoint);
        scene.Add(pads);

        manager.GameStageUi = HudBuilder.Build(scene);
        manager.Guide = BuildGuide(scene);
        var guideArrow = scene.Add(GuideTemplates.Build(scene)).GetComponent<Restaurant.Guidance.GuideArrow>();
        // Built after the guide arrow because the lambda captures it. Like the active area, a
        // landmark is looked up at the time of the call.
        manager.CameraController.Landmark = i => RestaurantFraming.Landmark(manager, guideArrow, i);
        manager.CameraController.LandmarkCount = RestaurantFraming.LandmarkCount;
        scene.Add(new SceneObject("Speech Bubbles")).AddComponent<SpeechBubbleLayout>();
        scene.Add(new SceneObject("Label Ranks")).AddComponent<LabelRanks>();
        PlayTotalsTracker.Build(scene);
        scene.Add(managerObj);

        var navObj = new SceneObject("Navigation");
        var nav = navObj.AddComponent<RestaurantNavigation>();
        var room = layout.Room;
        // Any wall name other than "Right", in any letter case, counts as left. RoomBuilder uses
        // the same test, and the two must agree or the grid would reach out on the side without a
        // door.
        bool doorLeft = !string.Equals(room.Door.Wall, "Right", StringComparison.OrdinalIgnoreCase);
        // The door side reaches across the pavement, the other sides only just past the wall. With
        // MinX -8, MaxX 8, OutsideWidth 4 and a left door, X runs from -12 to 8.6.
        nav.Min = new Vector2(doorLeft ? room.MinX - room.OutsideWidth : room.MinX - 0.6f, room.MinZ - 0.8f);
        nav.Max = new Vector2(doorLeft ? room.MaxX + 0.6f : room.MaxX + room.OutsideWidth, room.MaxZ + 0.6f);
        refs.Navigation = nav;
        // Added after the bounds are set, because the component bakes with them in Start.
        scene.Add(navObj);
    }

    /// <summary>The first-move hint, shown until the player has walked for a second (then never again).</summary>
    private static SceneObject BuildGuide(Scene scene)
    {
        var guide = scene.Add(Zephyrine.Engine.UI.UIFactory.Canvas("Guide", sortingOrder: 5));
        // Under the HUD's top row, clear of the tip panel at the bottom.
        var panel = Zephyrine.Engine.UI.UIFactory.Image("Hint", ScreenFit.Attach(guide).Transform, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(560, 70), Hex("3B2A1Fcc"), roundness: 0.5f);
        Zephyrine.Engine.UI.UIFactory.Text("Text", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 60),
            "Drag anywhere or use WASD to walk", 28, Color.White).Localize(Vexa.Localizetion.LocalizationConst.GUIDE_WALK);
        // The hint is built even for a player who has already done it and is then hidden, so
        // manager.Guide has an object either way.
        guide.SetActive(!PlayerDataStorage.GetIsGuideKey());
        return guide;
    }

    // ---- pools ----------------------------------------------------------------------------

    /// <summary>The pools: one per catalogue food (its name is the id), dirty plates, coins and the ten customers.</summary>
    private static SceneObject BuildPools(RestaurantLayout layout)
    {
        var obj = new SceneObject("Pools");
        var pools = obj.AddComponent<PoolManager>();
        // Names of the foods the placed stations deal in, from their level 1 rows. Only these are
        // made in advance.
        var made = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in layout.ModuleIds())
        {
            var row = ResourcePointDataConfig.Instance.GetResourcePointDataByModuleID(id, 1);
            if (row != null && row.NameTag.Length > 0) made.Add(row.NameTag);
        }
        foreach (var food in GoodsConfig.Instance.All)
        {
            string name = food.FoodName;
            // The name is the pool's id, so unnamed foods are skipped and the first of several
            // foods sharing a name wins.
            if (string.IsNullOrEmpty(name) || pools.PoolInfos.Exists(p => p.ID == name)) continue;
            // A food no placed station uses still gets a pool, with nothing made in advance.
            pools.PoolInfos.Add(new ObjectPoolInfo(name, new Template(name, () => ItemTemplates.BuildItem(name)), made.Contains(name) ? ItemsPerFood : 0));
        }
        pools.PoolInfos.Add(new ObjectPoolInfo(FoodTable.WaitWashedPlate, new Template(FoodTable.WaitWashedPlate, ItemTemplates.BuildPlate), 16));
        pools.PoolInfos.Add(new ObjectPoolInfo(CashRegister.MoneyPool, new Template(CashRegister.MoneyPool, ItemTemplates.BuildCoin), 4));
        pools.PoolInfos.Add(new ObjectPoolInfo(CoinFlyAnim.CoinFlyObjID, HudBuilder.CoinTemplate(), 20));
        pools.PoolInfos.Add(SoundPoint.CreatePoolInfo());
        for (int n = 1; n <= GameManager.CustomerTemplateCount; n++)
        {
            // A copy for the lambda. All lambdas would otherwise share the loop variable and build
            // look CustomerTemplateCount + 1, the value it ends on.
            int look = n;
            pools.PoolInfos.Add(new ObjectPoolInfo(CustomerTemplates.Id(n), new Template(CustomerTemplates.Id(n), () => CustomerTemplates.Build(look)), CustomersPerLook));
        }
        return obj;
    }

    // ---- tables ---------------------------------------------------------------------------

    /// <summary>Reports stations of the layout that the design tables do not know (the tables' own problems are reported when they load).</summary>
    private static void CheckTables(RestaurantLayout layout)
    {
        var set = DesignTableSet.FromLoadedTables();
        var plain = DesignTableCheck.Check(set);
        // The check runs once without and once with the layout's module ids; taking the first
        // result from the second leaves only the problems the layout adds.
        var withScene = DesignTableCheck.Check(set, layout.ModuleIds());
        DesignTableCheck.Report(withScene.Except(plain));

        // Enough places for the busiest stage: a line point per customer, a pad per item on offer.
        int customers = 0, items = 0;
        foreach (var stage in UnlockDataConfig.Instance.All)
        {
            // The two maxima are independent. Stages with 6 customers and 2 items, and 4 customers
            // and 5 items, ask for 6 line points and 5 pads.
            customers = Math.Max(customers, stage.MaxCustomerNumber);
            items = Math.Max(items, stage.UnlockResourceID.Count + stage.UnlockPowerID.Count);
        }
        if (layout.LinePoints.Count < customers)
            Log.Warning($"Layout {RestaurantLayout.FilePath}, field LinePoints: {layout.LinePoints.Count} points for up to {customers} customers; the last point is shared");
        if (layout.Pads.Count < items)
            Log.Warning($"Layout {RestaurantLayout.FilePath}, field Pads: {layout.Pads.Count} pads for up to {items} items in one stage; the rest get none");
    }

    /// <summary>The largest storage any level of the station has, or <paramref name="fallback"/> when it has no rows.</summary>
    private static int Capacity(int moduleId, int fallback)
    {
        int max = 0;
        foreach (var row in ResourcePointDataConfig.Instance.All)
            if (row.ModuleID == moduleId) max = Math.Max(max, row.MaxStorageVolume);
        // Rows with volumes 4, 8 and 12 give 12. The fallback also applies when rows exist but
        // none has a volume above zero.
        return max > 0 ? max : fallback;
    }

    /// <summary>Room for every raw material a machine may hold: four of each kind of its largest recipe.</summary>
    private static int RawSlots(int moduleId)
    {
        int kinds = 0;
        foreach (var row in ResourcePointDataConfig.Instance.All)
            if (row.ModuleID == moduleId) kinds = Math.Max(kinds, row.RowMaterial.Count);
        // One slot per kind beyond MaxRawMaterialOfKind, so changing that constant resizes the
        // machines too. No materials means no slots.
        return kinds * (FoodProductPoint.MaxRawMaterialOfKind + 1);
    }

    /// <summary>
    /// The most any level lets a carrier hold, or 10 when the level table is empty or has no
    /// positive value.
    /// </summary>
    private static int MaxHold()
    {
        int max = 0;
        foreach (var level in LevelDataConfig.Instance.All) max = Math.Max(max, level.MaxHoldNumber);
        return max > 0 ? max : 10;
    }

    /// <summary>
    /// An unknown id gives an empty name instead of an error; the counter loop relies on this.
    /// </summary>
    private static string FoodNameOf(int foodId) =>
        GoodsConfig.Instance.TryGetConfigByID(foodId, out var food) ? food.FoodName : "";

    // ---- placing --------------------------------------------------------------------------

    private static string NameOf(StationLayout s, string fallback) => s.Name.Length > 0 ? s.Name : fallback.Length > 0 ? fallback : "Station" + s.ModuleID;

    /// <summary>
    /// Sets position and yaw (degrees about Y) relative to the parent and leaves the scale alone.
    /// The group objects stay at the origin, so layout coordinates are world coordinates too.
    /// </summary>
    private static void Place(SceneObject obj, PlacedLayout at, Transform parent)
    {
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = at.At;
        obj.Transform.LocalRotation = MathX.FromEulerDegrees(new Vector3(0f, at.Yaw, 0f));
    }

    /// <summary>Where staff serve the station and where its unlock pad stands (the serve point unless given).</summary>
    private static void SetPoints(Module module, StationLayout s, Vector3 serve, Vector3? unlock)
    {
        // Both points are children of the station and move and turn with it. The unlock point
        // takes the layout's value, then the station type's default, then the serve point: a
        // machine passes null and shares its serve point, a table passes zero and does not.
        var servePoint = s.ServePoint ?? serve;
        module.TakeProductPoint = Node(module.Transform, "Serve Point", servePoint).Transform;
        module.UnlockPoint = Node(module.Transform, "Unlock Point", s.UnlockPoint ?? unlock ?? servePoint).Transform;
    }
}
