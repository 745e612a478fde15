using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Scenery.Looks;
using Zephyrine.Game.Ui;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>
/// The stations of the restaurant, built in code: the nine machines (each looks like what it
/// makes), the take-food counter, the table with its chairs, the washer, the trash can, the cash
/// register and the safe box. Every station's local +Z faces its service side, where carriers
/// stand; its tagged object carries the trigger carriers exchange through, and a child carries
/// the solid body walkers and the navigation grid stop at. Slots come from <see cref="SlotLayouts"/>.
/// </summary>
public static class StationTemplates
{
    /// <summary>Height of a table's top.</summary>
    public const float TableTop = 0.8f;

    public static readonly string[] MachineTemplates =
        { "ColaMachine", "TomatoCrate", "LettuceCrate", "BunOven", "PattyGrill", "PotatoSacks", "SaladBar", "BurgerStation", "Fryer" };

    // Default points of each station kind, in the station's space.
    public static readonly Vector3 MachineServePoint = new(0f, 0f, 1.55f);
    public static readonly Vector3 CounterServePoint = new(0f, 0f, 1.0f);
    public static readonly Vector3 CounterWaitPoint = new(0f, 0f, -1.5f);
    public static readonly Vector3 TableServePoint = new(0f, 0f, -1.35f);
    public static readonly Vector3 WasherServePoint = new(0f, 0f, 1.3f);

    internal static readonly Color Steel = Hex("C9CED6");
    private static readonly Color DarkSteel = Hex("5E6670");
    private static readonly Color Wood = Hex("C8794B");
    private static readonly Color WoodDark = Hex("8A5230");
    internal static readonly Color Cream = Hex("F6EBDD");
    private static readonly Color BarBack = Hex("3A2A1E");
    private static readonly Color BarFill = Hex("7CD14E");

    private static readonly Color[] ChairColors = { Hex("3FA66B"), Hex("E8483C"), Hex("2D9CDB"), Hex("F2994A"), Hex("9B51E0"), Hex("F2C94C") };

    public static bool IsMachineTemplate(string? name) => name != null && Array.IndexOf(MachineTemplates, name) >= 0;

    public static string MachineTemplateNames => string.Join(", ", MachineTemplates);

    /// <summary>Chairs around a round table: east, west, north, south, in that order.</summary>
    public static List<Vector3> DefaultChairs(int count)
    {
        Vector3[] all = { new(1.15f, 0, 0), new(-1.15f, 0, 0), new(0, 0, 1.15f), new(0, 0, -1.15f) };
        var list = new List<Vector3>();
        for (int i = 0; i < Math.Clamp(count, 2, all.Length); i++) list.Add(all[i]);
        return list;
    }

    // ---- machines -------------------------------------------------------------------------

    /// <summary>
    /// A machine of one of the <see cref="MachineTemplates"/>: output slots on a tray in front,
    /// raw-material slots on its top (food machines), a progress bar and a status lamp.
    /// </summary>
    public static FoodProductPoint BuildMachine(string template, string name, int moduleId, SlotLayouts slots, int outputSlots, int rawSlots)
    {
        var obj = new SceneObject(name) { Tag = Waiter.FactoryTag };
        Trigger(obj, new Vector3(0f, 1f, 0.8f), new Vector3(2.1f, 2f, 2.0f));
        Solid(obj.Transform, new Vector3(0f, 0.7f, -0.05f), new Vector3(1.7f, 1.4f, 1.15f));
        var machine = obj.AddComponent<FoodProductPoint>();
        machine.ModuleID = moduleId;

        var model = Node(obj.Transform, "Model", Vector3.Zero).Transform;
        float height = MachineModels.Build(template, model);

        // The output tray in front, on a little stand.
        var tray = slots.MachineOutput.Origin;
        Box(model, DarkSteel, new Vector3(0f, tray.Y - 0.025f, tray.Z), new Vector3(0.82f, 0.05f, 0.48f), shadow: true);
        Box(model, Steel, new Vector3(0f, tray.Y + 0.01f, tray.Z + 0.23f), new Vector3(0.82f, 0.04f, 0.03f));
        Box(model, DarkSteel, new Vector3(0f, (tray.Y - 0.05f) * 0.5f, tray.Z - 0.1f), new Vector3(0.12f, tray.Y - 0.05f, 0.12f));

        machine._foodNode = SlotNodes(obj.Transform, "Output", slots.MachineOutput, outputSlots);
        machine._rawMaterialNode = SlotNodes(obj.Transform, "Raw", slots.MachineRaw, rawSlots);

        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle");
        animator.AddState("Production");
        animator.AddParameter("Production", AnimatorParameterType.Trigger);
        animator.AddParameter("Idle", AnimatorParameterType.Trigger);
        animator.AddTransition(Animator.AnyState, "Production", "Production");
        animator.AddTransition(Animator.AnyState, "Idle", "Idle");
        machine._animator = animator;

        machine._modelNode = Node(obj.Transform, "UI Anchor", new Vector3(0f, height + 0.5f, 0f)).Transform;
        machine._uiPos = new Vector2(0f, 30f);
        var canvas = UIFactory.Canvas("Machine UI", sortingOrder: 2);
        canvas.Transform.SetParent(obj.Transform, false);
        var center = new Vector2(0.5f, 0.5f);
        // The screen part shows the output count; the progress is the bar over the machine.
        // On a dark pill, large enough to read at 1280x720 over the white kitchen floor.
        machine._uiNode = UIFactory.Element("Count", canvas.Transform, center, center, Vector2.Zero, new Vector2(84, 32));
        var pill = UIFactory.Image("Back", machine._uiNode.Transform, center, Vector2.Zero, new Vector2(84, 32), Hex("3B2A1Fcc"), roundness: 0.5f);
        pill.RaycastTarget = false;
        machine._text = UIFactory.Text("Text", machine._uiNode.Transform, center, Vector2.Zero, new Vector2(84, 32), "", 23, Color.White);
        WorldPin.On(machine._uiNode, LabelRanks.Pill);

        var look = obj.AddComponent<MachineLook>();
        look._machine = machine;
        (look._bar, look._barFill) = Bar(obj.Transform, new Vector3(0f, height + 0.3f, 0.45f), 1.0f);
        look._barWidth = 1.0f;
        look._lamp = Sphere(model, Hex("9AA0A6"), new Vector3(0.72f, height + 0.08f, 0.35f), new Vector3(0.14f));
        look._lamp.Unlit = true;
        look._shaker = model;
        UnlockPuff.Attach(machine);
        return machine;
    }

    // ---- counter --------------------------------------------------------------------------

    /// <summary>A take-food counter: food slots on its top, a sign with its food towards the customers.</summary>
    public static TakeFoodPoint BuildCounter(string name, int moduleId, string foodName, SlotLayouts slots, int foodSlots)
    {
        var obj = new SceneObject(name) { Tag = Waiter.TakeFoodTankTag };
        Trigger(obj, new Vector3(0f, 1f, 0.4f), new Vector3(2.5f, 2f, 2.0f));
        Solid(obj.Transform, new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1.0f, 0.9f));
        var counter = obj.AddComponent<TakeFoodPoint>();
        counter.ModuleID = moduleId;
        var t = obj.Transform;
        var accent = AccentOf(foodName);
        Box(t, Wood, new Vector3(0, 0.5f, 0), new Vector3(2.2f, 1.0f, 0.9f), shadow: true);
        Box(t, WoodDark, new Vector3(0, 0.05f, 0), new Vector3(2.22f, 0.1f, 0.92f));
        Box(t, Cream, new Vector3(0, 1.0f, 0), new Vector3(2.3f, 0.06f, 1.0f), shadow: true);
        Box(t, accent, new Vector3(0, 0.62f, -0.455f), new Vector3(2.22f, 0.28f, 0.02f));
        Box(t, Cream, new Vector3(0, 0.62f, -0.462f), new Vector3(0.7f, 0.16f, 0.01f));
        // The sign: a round board on a pole, the food in front of it.
        Cylinder(t, WoodDark, new Vector3(1.0f, 1.5f, 0.3f), 0.06f, 0.95f);
        Shape(t, ShapeKind.Cylinder, accent, new Vector3(1.0f, 2.12f, 0.3f), new Vector3(0.66f, 0.05f, 0.66f), euler: new Vector3(90, 0, 0));
        Shape(t, ShapeKind.Cylinder, Cream, new Vector3(1.0f, 2.12f, 0.27f), new Vector3(0.54f, 0.02f, 0.54f), euler: new Vector3(90, 0, 0));
        if (foodName.Length > 0) ItemTemplates.AddLook(t, foodName, 1.5f, local: new Vector3(1.0f, 1.95f, 0.16f)).Transform.LocalRotation = MathX.FromEulerDegrees(new Vector3(0, 180, 0));
        // Food is placed on the last free slot first, so the last slot is the bottom of the stack.
        counter._foodNode = SlotNodes(t, "Food", slots.CounterFood, foodSlots, reversed: true);
        UnlockPuff.Attach(counter);
        return counter;
    }

    private static Color AccentOf(string food) => food switch
    {
        "Cola" => Hex("E8483C"),
        "Salad" => Hex("6CC24A"),
        "Burger" => Hex("F29E38"),
        "Fries" => Hex("F2C94C"),
        _ => Hex("9B51E0"),
    };

    // ---- table ----------------------------------------------------------------------------

    /// <summary>A round table with its chairs (each facing it) and a pile of plate slots on its top.</summary>
    public static FoodTable BuildTable(string name, int moduleId, IReadOnlyList<Vector3> chairs, SlotLayouts slots, int colorIndex)
    {
        var obj = new SceneObject(name) { Tag = Waiter.TableTag };
        Trigger(obj, new Vector3(0f, 1f, 0f), new Vector3(3.4f, 2f, 3.4f));
        SolidRound(obj.Transform, Vector3.Zero, 0.62f);
        var table = obj.AddComponent<FoodTable>();
        table.ModuleID = moduleId;
        var t = obj.Transform;
        var wood = Hex("B86B3C");
        Cylinder(t, WoodDark, new Vector3(0, 0.025f, 0), 0.62f, 0.05f, shadow: true);
        Cylinder(t, WoodDark, new Vector3(0, 0.4f, 0), 0.14f, 0.74f);
        Cylinder(t, wood.Scaled(0.85f), new Vector3(0, TableTop - 0.05f, 0), 1.32f, 0.05f, shadow: true);
        Cylinder(t, wood, new Vector3(0, TableTop - 0.02f, 0), 1.26f, 0.04f);
        Cylinder(t, Hex("DDEEF7"), new Vector3(-0.22f, TableTop + 0.08f, -0.2f), 0.09f, 0.16f);
        Sphere(t, Hex("F28AB2"), new Vector3(-0.22f, TableTop + 0.2f, -0.2f), 0.12f);
        Sphere(t, Hex("F2C94C"), new Vector3(-0.16f, TableTop + 0.18f, -0.16f), 0.08f);

        var color = ChairColors[Math.Abs(colorIndex) % ChairColors.Length];
        for (int i = 0; i < chairs.Count; i++)
        {
            var at = chairs[i];
            var toTable = new Vector3(-at.X, 0f, -at.Z);
            float yaw = MathF.Atan2(toTable.X, toTable.Z) * MathX.Rad2Deg;
            var chairObj = Node(t, "Chair " + i, at, yaw);
            var chair = chairObj.AddComponent<Chair>();
            chair.Directory = toTable.LengthSquared() > 1e-6f ? Vector3.Normalize(toTable) : Vector3.UnitZ;
            var c = chairObj.Transform;
            Box(c, color, new Vector3(0, 0.45f, 0), new Vector3(0.46f, 0.07f, 0.46f), shadow: true);
            Box(c, color.Scaled(0.85f), new Vector3(0, 0.74f, -0.21f), new Vector3(0.46f, 0.5f, 0.06f), shadow: true);
            foreach (var (x, z) in new[] { (-0.19f, -0.19f), (0.19f, -0.19f), (-0.19f, 0.19f), (0.19f, 0.19f) })
                Box(c, WoodDark, new Vector3(x, 0.21f, z), new Vector3(0.05f, 0.42f, 0.05f));
            table._chair.Add(chair);
        }

        // Plates go on slot 1 and up (slot 0 stays empty), so slot 0 shares the pile's base; two
        // customers seated at the last free place can both leave one, hence two slots to spare.
        int plateSlots = table.MaxWaitWashedPlateNumber + 2;
        var pile = slots.TablePlates;
        var nodes = new List<Transform>(plateSlots);
        for (int i = 0; i < plateSlots; i++) nodes.Add(Node(t, "Plate " + i, pile.Position(Math.Max(0, i - 1))).Transform);
        table._waitWashedPlateNode = nodes;
        UnlockPuff.Attach(table);
        return table;
    }

    // ---- washer ---------------------------------------------------------------------------

    /// <summary>A sink with a plate pile beside its basin, running water and bubbles while it washes.</summary>
    public static Washer BuildWasher(string name, int moduleId, SlotLayouts slots, int plateSlots)
    {
        var obj = new SceneObject(name) { Tag = Waiter.WasherTag };
        Trigger(obj, new Vector3(0f, 1f, 0.75f), new Vector3(2.3f, 2f, 2.0f));
        Solid(obj.Transform, new Vector3(0f, 0.5f, -0.05f), new Vector3(1.9f, 1.0f, 1.05f));
        var washer = obj.AddComponent<Washer>();
        washer.ModuleID = moduleId;
        var t = obj.Transform;
        Box(t, Hex("7FA7BF"), new Vector3(0, 0.45f, -0.05f), new Vector3(1.8f, 0.9f, 1.0f), shadow: true);
        Box(t, Hex("6B93AB"), new Vector3(-0.45f, 0.45f, 0.455f), new Vector3(0.8f, 0.7f, 0.02f));
        Box(t, Hex("6B93AB"), new Vector3(0.45f, 0.45f, 0.455f), new Vector3(0.8f, 0.7f, 0.02f));
        Box(t, Hex("EEF2F5"), new Vector3(0, 0.93f, -0.05f), new Vector3(1.9f, 0.06f, 1.05f), shadow: true);
        Box(t, Hex("4E6170"), new Vector3(-0.35f, 0.962f, -0.05f), new Vector3(0.8f, 0.01f, 0.6f));
        Box(t, Hex("9FC6DA"), new Vector3(0, 1.22f, -0.55f), new Vector3(1.9f, 0.55f, 0.05f), shadow: true);
        Cylinder(t, Steel, new Vector3(-0.35f, 1.12f, -0.45f), 0.06f, 0.34f);
        Box(t, Steel, new Vector3(-0.35f, 1.29f, -0.33f), new Vector3(0.06f, 0.05f, 0.26f));
        Cylinder(t, Hex("F28AB2"), new Vector3(0.2f, 1.05f, -0.38f), 0.1f, 0.2f);
        var water = Node(t, "Water", Vector3.Zero);
        var stream = Cylinder(water.Transform, Hex("8CCBEAb0"), new Vector3(-0.35f, 1.12f, -0.22f), 0.05f, 0.32f);
        stream.Unlit = true;
        water.SetActive(false);

        var pile = slots.WasherPlates;
        var nodes = new List<Transform>(plateSlots);
        for (int i = 0; i < plateSlots; i++) nodes.Add(Node(t, "Plate " + i, pile.Position(i)).Transform);
        washer.PlateNode = nodes;

        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle");
        animator.AddState("Washing");
        animator.AddParameter("Washer", AnimatorParameterType.Trigger);
        animator.AddTransition(Animator.AnyState, "Washing", "Washer");
        animator.AddExitTransition("Washing", "Idle", Washer.WashTime);
        washer._animator = animator;

        var bubbles = Node(t, "Bubbles", new Vector3(-0.35f, 1.0f, -0.05f));
        var emitter = bubbles.AddComponent<ParticleEmitter>();
        emitter.BurstCount = 6;
        emitter.RatePerSecond = 14f;
        emitter.Lifetime = 1.1f;
        emitter.MinSpeed = 0.3f;
        emitter.MaxSpeed = 0.8f;
        emitter.SpreadAngle = 45f;
        emitter.StartRadius = 0.2f;
        emitter.Gravity = new Vector3(0f, 0.4f, 0f);
        emitter.StartSize = 0.08f;
        emitter.EndSize = 0.16f;
        emitter.StartColor = Color.White.WithAlpha(0.9f);
        emitter.EndColor = Hex("CDEBFA").WithAlpha(0f);
        emitter.MaxParticles = 32;
        bubbles.SetActive(false);
        washer._particleNode = emitter;

        var look = obj.AddComponent<WasherLook>();
        look._washer = washer;
        look._water = water;
        (look._bar, look._barFill) = Bar(t, new Vector3(0f, 1.75f, 0f), 1.0f);
        UnlockPuff.Attach(washer);
        return washer;
    }

    // ---- trash can, register, safe box ----------------------------------------------------

    /// <summary>The trash can: carriers standing at it throw away what they hold.</summary>
    public static SceneObject BuildTrashCan(string name = "Trash Can")
    {
        var obj = new SceneObject(name) { Tag = Waiter.TrashCanTag };
        Trigger(obj, new Vector3(0f, 1f, 0f), new Vector3(1.3f, 2f, 1.3f));
        SolidRound(obj.Transform, Vector3.Zero, 0.38f);
        obj.AddComponent<TrashCan>();
        var t = obj.Transform;
        var green = Hex("5E8C61");
        Cylinder(t, green, new Vector3(0, 0.45f, 0), 0.7f, 0.9f, shadow: true);
        Cylinder(t, green.Scaled(0.8f), new Vector3(0, 0.2f, 0), 0.72f, 0.05f);
        Cylinder(t, green.Scaled(0.8f), new Vector3(0, 0.7f, 0), 0.72f, 0.05f);
        Cylinder(t, Hex("4A6F4D"), new Vector3(0, 0.93f, 0), 0.78f, 0.07f);
        Box(t, Hex("3B5A3E"), new Vector3(0, 1.0f, 0), new Vector3(0.26f, 0.06f, 0.06f));
        Shape(t, ShapeKind.Box, Color.White, new Vector3(0, 0.5f, -0.355f), new Vector3(0.18f, 0.22f, 0.01f), euler: new Vector3(0, 0, 0));
        return obj;
    }

    /// <summary>The cash register: a desk with the till, the money pile that grows in bundles, a checkout point in front and the staff side behind.</summary>
    public static CashRegister BuildCashRegister(RegisterLayout layout, SlotLayouts slots, string name = "Cash Register")
    {
        var obj = new SceneObject(name);
        var t = obj.Transform;
        // The trigger covers only the staff side: standing there is "behind the register".
        var staff = layout.StaffPoint;
        Trigger(obj, new Vector3(staff.X, 1f, staff.Z), new Vector3(2.2f, 2f, 1.6f));
        Solid(t, new Vector3(0f, 0.5f, 0f), new Vector3(2.0f, 1.0f, 0.9f));
        var register = obj.AddComponent<CashRegister>();
        Box(t, Wood, new Vector3(0, 0.5f, 0), new Vector3(2.0f, 1.0f, 0.9f), shadow: true);
        Box(t, Hex("3FA66B"), new Vector3(0, 0.62f, -0.455f), new Vector3(2.02f, 0.3f, 0.02f));
        Box(t, Cream, new Vector3(0, 1.0f, 0), new Vector3(2.1f, 0.06f, 1.0f), shadow: true);
        // The till: a drawer, a keypad and a screen towards the customers.
        Box(t, Hex("4A4F5A"), new Vector3(0.5f, 1.12f, 0.05f), new Vector3(0.7f, 0.18f, 0.6f), shadow: true);
        Box(t, Hex("F2C94C"), new Vector3(0.5f, 1.1f, 0.36f), new Vector3(0.5f, 0.08f, 0.02f));
        Box(t, Hex("6B7280"), new Vector3(0.5f, 1.22f, 0.15f), new Vector3(0.5f, 0.03f, 0.28f));
        Box(t, Hex("2E3440"), new Vector3(0.5f, 1.42f, -0.12f), new Vector3(0.5f, 0.3f, 0.06f), shadow: true);
        var screen = Box(t, Hex("7CD1F2"), new Vector3(0.5f, 1.42f, -0.155f), new Vector3(0.42f, 0.22f, 0.01f));
        screen.Unlit = true;
        Box(t, Hex("2E3440"), new Vector3(0.5f, 1.25f, -0.12f), new Vector3(0.08f, 0.1f, 0.06f));
        // A big coin on a post says "pay here"; it turns to face the room.
        Cylinder(t, WoodDark, new Vector3(-0.8f, 1.35f, 0f), 0.06f, 0.7f);
        var sign = Node(t, "Sign", new Vector3(-0.8f, 1.55f, 0f));
        var coinSign = ItemTemplates.BuildCoin();
        coinSign.Transform.SetParent(sign.Transform, false);
        coinSign.Transform.LocalScale = new Vector3(2.6f);

        register.CheckoutPoint = Node(t, "Checkout Point", layout.CheckoutPoint).Transform;
        Node(t, "Staff Point", staff);
        var grid = slots.RegisterMoney;
        var pile = Node(t, "Money Pile", grid.Origin).Transform;
        register._moneyNodeParent = pile;
        int stacks = Math.Max(1, grid.Count);
        for (int i = 0; i < stacks; i++)
        {
            var stack = ItemTemplates.BuildMoneyStack(pile, "Stack " + i, grid.Position(i) - grid.Origin);
            stack.SetActive(false);
            register._moneyNode.Add(stack);
        }

        // The payment progress is the bar over the checkout point (no screen slider).
        var look = obj.AddComponent<RegisterLook>();
        look._register = register;
        look._sign = sign.Transform;
        (look._bar, look._barFill) = Bar(t, layout.CheckoutPoint + new Vector3(0f, 2.3f, 0f), 1.0f);
        return register;
    }

    /// <summary>The safe box: standing on it offers an advertisement for a bonus.</summary>
    public static SafeBox BuildSafeBox(string name = "Safe Box")
    {
        var obj = new SceneObject(name);
        Trigger(obj, new Vector3(0f, 1f, 0.55f), new Vector3(1.6f, 2f, 1.7f));
        Solid(obj.Transform, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.8f));
        var safe = obj.AddComponent<SafeBox>();
        var t = obj.Transform;
        Box(t, Hex("5C6F82"), new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 0.8f), shadow: true);
        Box(t, Hex("6F859A"), new Vector3(0, 0.45f, 0.405f), new Vector3(0.72f, 0.72f, 0.02f));
        Shape(t, ShapeKind.Cylinder, Hex("F5C542"), new Vector3(-0.1f, 0.5f, 0.425f), new Vector3(0.24f, 0.04f, 0.24f), euler: new Vector3(90, 0, 0));
        Box(t, Hex("F5C542"), new Vector3(0.22f, 0.45f, 0.43f), new Vector3(0.05f, 0.2f, 0.05f));
        Box(t, Hex("3FA66B"), new Vector3(0, 0.01f, 0.55f), new Vector3(1.3f, 0.02f, 1.0f));
        var coins = Node(t, "Coins", new Vector3(0f, 0.9f, 0f));
        for (int i = 0; i < 3; i++)
            Cylinder(coins.Transform, Hex("F5C542"), new Vector3(-0.15f + i * 0.15f, 0.02f + (i % 2) * 0.04f, 0f), 0.2f, 0.04f);

        var canvas = UIFactory.Canvas("Safe Box UI", sortingOrder: 3);
        canvas.Transform.SetParent(t, false);
        var center = new Vector2(0.5f, 0.5f);
        safe._uiNode = UIFactory.Element("Offer", canvas.Transform, center, center, Vector2.Zero, new Vector2(120, 80));
        WorldPin.On(safe._uiNode, LabelRanks.SafeBox);
        safe._icon = UIFactory.Image("Icon", safe._uiNode.Transform, center, new Vector2(0, 14), new Vector2(48, 48), Color.White, GameIcons.For(GameIcons.Ad));
        // The countdown to its video is the HUD's video ring.
        safe._timeText = UIFactory.Text("Time", safe._uiNode.Transform, center, new Vector2(0, -40), new Vector2(120, 24), "", 18, Color.White);
        safe._timeText.SceneObject.SetActive(false);

        var look = obj.AddComponent<SafeBoxLook>();
        look._safe = safe;
        look._label = Label(t, "Tag", new Vector3(0f, 1.45f, 0f), SafeBoxLook.OfferText, 24f, Hex("FFE066"));
        look._label.Priority = LabelRanks.SafeBox;
        return safe;
    }

    // ---- shared ---------------------------------------------------------------------------

    /// <summary>Slot transforms laid out by a grid; with <paramref name="reversed"/> slot 0 takes the grid's last place.</summary>
    public static List<Transform> SlotNodes(Transform parent, string name, SlotGrid grid, int count, bool reversed = false)
    {
        var list = new List<Transform>(count);
        for (int i = 0; i < count; i++)
            list.Add(Node(parent, name + " " + i, grid.Position(reversed ? count - 1 - i : i)).Transform);
        return list;
    }

    /// <summary>A small progress bar (back and left-aligned fill, unlit) hidden until used.</summary>
    public static (SceneObject Bar, Transform Fill) Bar(Transform parent, Vector3 local, float width)
    {
        var bar = Node(parent, "Progress Bar", local);
        var back = Box(bar.Transform, BarBack, Vector3.Zero, new Vector3(width + 0.06f, 0.12f, 0.05f));
        back.Unlit = true;
        var fill = Box(bar.Transform, BarFill, Vector3.Zero, new Vector3(width, 0.08f, 0.07f));
        fill.Unlit = true;
        bar.SetActive(false);
        return (bar, fill.Transform);
    }
}
