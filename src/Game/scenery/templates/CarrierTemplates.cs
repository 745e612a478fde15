/*
 * Assembles a complete carrier in code and returns its Waiter, already wired to its animator,
 * slots, tray and look. Player and staff share one path; the flag picks the layer, clothes and
 * label rank, and adds the player's floor ring and effects. The root holds the body, collider and
 * logic, while a child node holds the model and all it carries. Parts are built before the
 * components that refer to them, so keep that order when adding new ones.
 */
using System.Numerics;
using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Scenery.Looks;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>
/// The carriers: the player's character ("Character", tag "Waiter", layer 3) and the staff, as
/// waiters in white shirts, aprons and caps. Each walks on a kinematic body with a small solid
/// sphere (which is what station triggers feel), and holds its stack on slots in front of it,
/// which turn with it.
/// </summary>
public static class CarrierTemplates
{
    public const string PlayerName = "Character";
    public const float BodyRadius = 0.35f;

    /// <summary>
    /// Skin is not set here, so the player gets the default of PersonLook, while the staff look
    /// names its own.
    /// </summary>
    public static readonly PersonLook PlayerLook = new()
    {
        Shirt = Hex("FBF7F0"),
        Pants = Hex("2E3440"),
        Apron = Hex("E8483C"),
        BowTie = Hex("C0392B"),
        Hair = Hex("5A3A22"),
        HairStyle = HairStyle.Short,
        Hat = HatStyle.Cap,
        HatColor = Hex("E8483C"),
        Size = 1.05f,
    };

    public static readonly PersonLook StaffLook = new()
    {
        Shirt = Hex("FBF7F0"),
        Pants = Hex("3A3F4B"),
        Apron = Hex("2D9CDB"),
        BowTie = Hex("1F6FA8"),
        Skin = Hex("E0B08A"),
        Hair = Hex("2B1D14"),
        HairStyle = HairStyle.Short,
        Hat = HatStyle.Cap,
        HatColor = Hex("2D9CDB"),
        Size = 1.0f,
    };

    /// <summary>A carrier with <paramref name="holdSlots"/> item slots and <paramref name="plateSlots"/> plate slots.</summary>
    public static Waiter Build(string name, bool player, int moduleId, SlotLayouts slots, int holdSlots, int plateSlots)
    {
        // Both kinds carry the same tag, so the layer is what tells the player from staff, who
        // stay on layer 0.
        var obj = new SceneObject(name) { Tag = Waiter.WaiterTag, Layer = player ? Waiter.PlayerLayer : 0 };
        var body = obj.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body is moved by code and is neither pushed by
        // contacts nor pulled down.
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = BodyRadius;
        // With a radius of 0.35 the sphere spans heights 0.15 to 0.85, clear of the floor.
        sphere.Center = new Vector3(0f, 0.5f, 0f);

        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle");
        animator.AddState("Run");
        animator.AddState("Victory");
        // Each trigger has the name of the state it leads to and works from any state, so a new
        // animation needs its name both here and in AddState.
        foreach (var trigger in new[] { "Idle", "Run", "Victory" })
        {
            animator.AddParameter(trigger, AnimatorParameterType.Trigger);
            animator.AddTransition(Animator.AnyState, trigger, trigger);
        }
        // Victory also ends by itself and returns to Idle; Idle and Run last until a trigger
        // fires.
        animator.AddExitTransition("Victory", "Idle", 1.6f);
        var anim = obj.AddComponent<WaiterAnim>();
        anim._characterAnimator = animator;

        // Turning this node turns the model, slots and tray together, while the root, with its
        // collider and "MAX" label, keeps its own rotation.
        var facing = Node(obj.Transform, "Facing", Vector3.Zero);
        var pose = PersonModel.Build(facing.Transform, player ? PlayerLook : StaffLook);

        var waiter = obj.AddComponent<Waiter>();
        waiter.ModuleID = moduleId;
        waiter.WaiterAnim = anim;
        waiter._holdFoodNodes = StationTemplates.SlotNodes(facing.Transform, "Hold", slots.CarrierHold, holdSlots);
        waiter._plateNode = StationTemplates.SlotNodes(facing.Transform, "Plate", slots.CarrierPlates, plateSlots);
        // The tray hangs 0.025 under the origin of the hold slots, so it follows the layout if
        // that origin moves.
        var tray = Node(facing.Transform, "Tray", slots.CarrierHold.Origin - new Vector3(0f, 0.025f, 0f));
        Cylinder(tray.Transform, Hex("B8C0C8"), Vector3.Zero, 0.5f, 0.03f, shadow: true);
        Cylinder(tray.Transform, Hex("9AA2AD"), new Vector3(0f, 0.016f, 0f), 0.44f, 0.005f);
        tray.SetActive(false);
        waiter._holdFood = tray;

        var look = obj.AddComponent<CarrierLook>();
        look._waiter = waiter;
        look._pose = pose;
        look._facing = facing.Transform;
        look._animator = animator;
        // Parented to the root rather than to the facing node, so it does not swing round as the
        // carrier turns. It starts hidden, and CarrierLook receives the object to show.
        var max = Label(obj.Transform, "Max", new Vector3(0f, 2.25f, 0f), "MAX", 26f, Hex("FF5A4A"));
        max.OutlineColor = Color.White.WithAlpha(0.9f);
        max.Priority = player ? LabelRanks.PlayerMax : LabelRanks.StaffMax;
        max.Move = LabelMove.Attached;
        LocalizedText.Attach(max.SceneObject, LocalizationConst.CARRIER_MAX);
        max.SceneObject.SetActive(false);
        look._maxLabel = max.SceneObject;

        if (player)
        {
            var ring = Cylinder(obj.Transform, Hex("FFE066").WithAlpha(0.55f), new Vector3(0f, 0.015f, 0f), 1.0f, 0.01f, name: "Marker");
            ring.Unlit = true;
            waiter.LevelUpParticle = ItemTemplates.BuildLevelUpEffect(obj.Transform);

            // Shown while a bonus is paid into the wallet (the safe box).
            ItemTemplates.BuildBonusMoneyEffect(obj.Transform);
        }
        return waiter;
    }
}
