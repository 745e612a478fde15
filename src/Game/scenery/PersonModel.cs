/*
 * Builds a low-poly person out of primitive shapes and animates it without stored animation clips.
 * PersonModel.Build reads a PersonLook once, creates the node tree, and hands its pivots to a
 * PersonPose that it adds to the model node. From then on the look is no longer consulted, and the
 * pose alone moves the pivots. Whoever owns the person writes the pose's flags and travelled
 * distance each frame, and the pose's Update turns them into target angles and offsets, eases its
 * stored values towards these, and writes local rotations and positions.
 */
using System.Numerics;
using Zephyrine.Engine;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// A value with no case in AddHair draws nothing and raises no error, which is how None gives a
/// bald head; a new style needs its own case there.
/// </summary>
public enum HairStyle { None, Short, Long, Bun, Spiky, Pigtails, Curly }

public enum HatStyle { None, Cap, Beanie, TopHat, Cowboy, Bow, Chef, Band }

/// <summary>How one person looks: colours, hair, hat, size.</summary>
public sealed class PersonLook
{
    /// <summary>
    /// Colours are copied into the renderers when the model is built, so changing a look afterwards
    /// does not alter a person already standing.
    /// </summary>
    public Color Skin = Color.FromHex("F5CDA7");
    public Color Shirt = Color.FromHex("3D7BD9");
    public Color Pants = Color.FromHex("3A3F4B");
    public Color Shoes = Color.FromHex("2A2A2A");
    public Color Hair = Color.FromHex("5A3A22");
    public HairStyle HairStyle = HairStyle.Short;
    public HatStyle Hat = HatStyle.None;
    public Color HatColor = Color.FromHex("E8483C");

    /// <summary>Overall height factor (1 = about 1.6 m).</summary>
    public float Size = 1f;

    /// <summary>Shoulder and body width factor.</summary>
    public float Width = 1f;

    public bool Glasses;
    /// <summary>
    /// Null leaves the piece out altogether; a colour both switches it on and tints it. BowTie
    /// works the same way.
    /// </summary>
    public Color? Apron;
    public Color? BowTie;
}

/// <summary>Builds a low-poly person: a capsule body with a head, arms and legs on pivots a <see cref="PersonPose"/> swings.</summary>
public static class PersonModel
{
    /// <summary>
    /// Shared by the eyes, the glasses' frame and nothing that the look can recolour.
    /// </summary>
    private static readonly Color Eye = Color.FromHex("2B2220");

    /// <summary>Builds the model under <paramref name="parent"/> (which faces +Z) and returns its pose driver.</summary>
    public static PersonPose Build(Transform parent, PersonLook look)
    {
        var model = Node(parent, "Model", Vector3.Zero);
        // All sizes and offsets below are in model units and scaled together here, so a hip at 0.5
        // stands 0.6 m high when Size is 1.2.
        model.Transform.LocalScale = new Vector3(look.Size);
        var m = model.Transform;
        // Width spreads only the hips, torso, apron and shoulders sideways. Depth, head and limb
        // thickness stay fixed, so face and clothing offsets along Z hold for every width.
        float w = look.Width;

        var legL = Node(m, "Leg L", new Vector3(-0.11f * w, 0.5f, 0)).Transform;
        var legR = Node(m, "Leg R", new Vector3(0.11f * w, 0.5f, 0)).Transform;
        // Both shapes hang below the hip pivot, so turning the pivot swings the whole leg. The
        // sole ends at 0.5 - 0.47 - 0.035 = -0.005, level with the floor to within half a
        // centimetre.
        foreach (var leg in new[] { legL, legR })
        {
            Shape(leg, ShapeKind.Capsule, look.Pants, new Vector3(0, -0.24f, 0), new Vector3(0.17f, 0.24f, 0.17f), shadow: true);
            Box(leg, look.Shoes, new Vector3(0, -0.47f, 0.04f), new Vector3(0.16f, 0.07f, 0.23f));
        }

        // Head and arms are children of this node but the legs are not, so the walking bob lifts
        // the upper body while the feet stay down.
        var body = Node(m, "Body", Vector3.Zero).Transform;
        Shape(body, ShapeKind.Capsule, look.Shirt, new Vector3(0, 0.86f, 0), new Vector3(0.46f * w, 0.3f, 0.34f), shadow: true);
        if (look.Apron is Color apron)
        {
            // The torso is 0.34 deep, so its front is at 0.17; the apron's front face reaches
            // 0.165 + 0.015 = 0.18 and therefore shows in front of the shirt.
            Box(body, apron, new Vector3(0, 0.74f, 0.165f), new Vector3(0.36f * w, 0.42f, 0.03f));
            Box(body, apron, new Vector3(0, 1.0f, 0.158f), new Vector3(0.22f * w, 0.14f, 0.02f));
        }
        if (look.BowTie is Color tie)
        {
            Box(body, tie, new Vector3(-0.045f, 1.13f, 0.15f), new Vector3(0.08f, 0.06f, 0.03f), yaw: 0f);
            Box(body, tie, new Vector3(0.045f, 1.13f, 0.15f), new Vector3(0.08f, 0.06f, 0.03f), yaw: 0f);
        }

        var head = Node(body, "Head", new Vector3(0, 1.38f, 0)).Transform;
        Ball(head, look.Skin, Vector3.Zero, 0.4f, shadow: true);
        Ball(head, Eye, new Vector3(-0.075f, 0.03f, 0.178f), 0.05f);
        Ball(head, Eye, new Vector3(0.075f, 0.03f, 0.178f), 0.05f);
        Ball(head, look.Skin.Scaled(0.92f), new Vector3(0, -0.01f, 0.2f), 0.06f);
        Box(head, Color.FromHex("C0504A"), new Vector3(0, -0.08f, 0.185f), new Vector3(0.08f, 0.02f, 0.01f));
        if (look.Glasses)
        {
            Box(head, Eye, new Vector3(0, 0.035f, 0.2f), new Vector3(0.3f, 0.03f, 0.015f));
            Box(head, Color.FromHex("DDEEFF").WithAlpha(0.6f), new Vector3(-0.075f, 0.03f, 0.205f), new Vector3(0.1f, 0.08f, 0.01f));
            Box(head, Color.FromHex("DDEEFF").WithAlpha(0.6f), new Vector3(0.075f, 0.03f, 0.205f), new Vector3(0.1f, 0.08f, 0.01f));
        }
        AddHair(head, look);
        AddHat(head, look);

        // Shoulders use the same width factor as the torso: the pivots sit at 0.28 against a torso
        // half-width of 0.23, both times w, so the arms stay at its sides.
        var armL = Node(body, "Arm L", new Vector3(-0.28f * w, 1.1f, 0)).Transform;
        var armR = Node(body, "Arm R", new Vector3(0.28f * w, 1.1f, 0)).Transform;
        foreach (var arm in new[] { armL, armR })
        {
            Shape(arm, ShapeKind.Capsule, look.Shirt, new Vector3(0, -0.19f, 0), new Vector3(0.13f, 0.2f, 0.13f));
            Ball(arm, look.Skin, new Vector3(0, -0.41f, 0), 0.11f);
        }

        // The pose sits on the model node and moves only that node and those below it, leaving the
        // parent's position and rotation to the caller.
        var pose = model.AddComponent<PersonPose>();
        pose.Model = m;
        pose.Body = body;
        pose.LegL = legL;
        pose.LegR = legR;
        pose.ArmL = armL;
        pose.ArmR = armR;
        // Lowers the hips to 0.45 m, then divides by Size to get model units. Size 1.2 has hips at
        // 0.6 m, so it drops 0.15 m, stored as 0.125. Size 0.8 has hips at 0.4 m, already lower,
        // and the clamp keeps it from being raised.
        pose.SitDrop = MathF.Max(0f, 0.5f * look.Size - 0.45f) / look.Size;
        return pose;
    }

    private static void AddHair(Transform head, PersonLook look)
    {
        var c = look.Hair;
        switch (look.HairStyle)
        {
            case HairStyle.Short:
                Sphere(head, c, new Vector3(0, 0.08f, -0.02f), new Vector3(0.43f, 0.3f, 0.43f));
                break;
            case HairStyle.Long:
                Sphere(head, c, new Vector3(0, 0.08f, -0.02f), new Vector3(0.44f, 0.3f, 0.44f));
                Box(head, c, new Vector3(0, -0.12f, -0.13f), new Vector3(0.42f, 0.4f, 0.16f));
                break;
            case HairStyle.Bun:
                Sphere(head, c, new Vector3(0, 0.08f, -0.02f), new Vector3(0.43f, 0.3f, 0.43f));
                Ball(head, c, new Vector3(0, 0.25f, -0.1f), 0.17f);
                break;
            case HairStyle.Spiky:
                Sphere(head, c, new Vector3(0, 0.07f, -0.02f), new Vector3(0.42f, 0.26f, 0.42f));
                // Five cones fan out from the middle: i = 0 stands at x = -0.14 with a roll of 36
                // degrees, i = 2 is upright in the centre, and i = 4 mirrors the first.
                for (int i = 0; i < 5; i++)
                {
                    float a = (i - 2) * 18f;
                    Shape(head, ShapeKind.Cone, c, new Vector3((i - 2) * 0.07f, 0.22f, -0.03f + MathF.Abs(i - 2) * 0.02f), new Vector3(0.11f, 0.16f, 0.11f), euler: new Vector3(-10, 0, -a));
                }
                break;
            case HairStyle.Pigtails:
                Sphere(head, c, new Vector3(0, 0.08f, -0.02f), new Vector3(0.43f, 0.3f, 0.43f));
                Ball(head, c, new Vector3(-0.22f, -0.02f, -0.05f), 0.15f);
                Ball(head, c, new Vector3(0.22f, -0.02f, -0.05f), 0.15f);
                break;
            case HairStyle.Curly:
                for (int i = 0; i < 7; i++)
                {
                    // Dividing by the count of 7 spaces the curls evenly round the ring; dividing
                    // by 6 would put the last one on top of the first.
                    float a = i / 7f * MathF.Tau;
                    Ball(head, c, new Vector3(MathF.Cos(a) * 0.15f, 0.13f + (i % 2) * 0.03f, MathF.Sin(a) * 0.13f - 0.04f), 0.17f);
                }
                break;
        }
    }

    /// <summary>
    /// Hats are added on top of whatever hair was chosen, without hiding it, so their sizes have to
    /// suit the hair shapes beneath.
    /// </summary>
    private static void AddHat(Transform head, PersonLook look)
    {
        var c = look.HatColor;
        switch (look.Hat)
        {
            case HatStyle.Cap:
                Cylinder(head, c, new Vector3(0, 0.17f, -0.01f), 0.43f, 0.12f);
                Box(head, c, new Vector3(0, 0.125f, 0.22f), new Vector3(0.3f, 0.025f, 0.2f));
                break;
            case HatStyle.Beanie:
                Sphere(head, c, new Vector3(0, 0.12f, -0.01f), new Vector3(0.45f, 0.32f, 0.45f));
                Cylinder(head, c.Scaled(0.8f), new Vector3(0, 0.04f, -0.01f), 0.45f, 0.06f);
                Ball(head, Color.White, new Vector3(0, 0.3f, -0.01f), 0.1f);
                break;
            case HatStyle.TopHat:
                Cylinder(head, c, new Vector3(0, 0.17f, 0), 0.55f, 0.025f);
                Cylinder(head, c, new Vector3(0, 0.34f, 0), 0.32f, 0.34f);
                // The ribbon is 0.005 wider than the crown so that it shows on its surface, and
                // its colour is fixed whatever HatColor says.
                Cylinder(head, Color.FromHex("C0392B"), new Vector3(0, 0.21f, 0), 0.325f, 0.05f);
                break;
            case HatStyle.Cowboy:
                Cylinder(head, c, new Vector3(0, 0.15f, 0), 0.72f, 0.03f);
                Sphere(head, c, new Vector3(0, 0.22f, 0), new Vector3(0.36f, 0.26f, 0.36f));
                Cylinder(head, c.Scaled(0.6f), new Vector3(0, 0.18f, 0), 0.37f, 0.04f);
                break;
            case HatStyle.Bow:
                Shape(head, ShapeKind.Cone, c, new Vector3(-0.06f, 0.22f, 0.02f), new Vector3(0.1f, 0.12f, 0.08f), euler: new Vector3(0, 0, 90));
                Shape(head, ShapeKind.Cone, c, new Vector3(0.06f, 0.22f, 0.02f), new Vector3(0.1f, 0.12f, 0.08f), euler: new Vector3(0, 0, -90));
                Ball(head, c.Scaled(0.8f), new Vector3(0, 0.22f, 0.02f), 0.06f);
                break;
            case HatStyle.Chef:
                Cylinder(head, c, new Vector3(0, 0.18f, -0.01f), 0.38f, 0.14f);
                Sphere(head, c, new Vector3(0, 0.3f, -0.01f), new Vector3(0.46f, 0.22f, 0.46f));
                break;
            case HatStyle.Band:
                Cylinder(head, c, new Vector3(0, 0.09f, -0.01f), 0.425f, 0.06f);
                break;
        }
    }
}

/// <summary>
/// Poses a <see cref="PersonModel"/>: legs and arms swing while walking, arms reach forward while
/// carrying, legs fold while sitting, arms go up to cheer. The owner's look component sets the
/// flags each frame; the limbs ease towards them.
/// </summary>
[DrawingOnly]
public sealed class PersonPose : Component
{
    /// <summary>Radians of the walk cycle per metre walked.</summary>
    public const float StridePerMetre = 4.2f;

    /// <summary>
    /// Build fills these in; Update skips any that is null.
    /// </summary>
    internal Transform? Model;
    internal Transform? Body;
    internal Transform? LegL;
    internal Transform? LegR;
    internal Transform? ArmL;
    internal Transform? ArmR;

    /// <summary>How far the model sinks to sit on a chair (model units).</summary>
    internal float SitDrop;

    /// <summary>
    /// The pose never clears these flags, so each keeps its last value until the owner writes it
    /// again. Where they conflict, the arms follow cheering first, then carrying, then sitting.
    /// </summary>
    public bool Walking;
    public bool Carrying;
    public bool Sitting;
    public bool Cheering;

    /// <summary>Metres walked this frame (the walk cycle follows the feet, not the clock).</summary>
    public float Travelled;

    private float _phase;
    /// <summary>
    /// Current eased values, carried from frame to frame: the swings and bases in degrees, the drop
    /// and bob in model units.
    /// </summary>
    private float _legSwing, _armSwing, _legBase, _armBase, _drop, _bob;
    private float _time;
    private float _cheerTime;

    /// <summary>Height and length of one hop of the level-up cheer (two hops in the victory pose's 1.2 s).</summary>
    public const float CheerHop = 0.45f;
    public const float CheerHopSeconds = 0.6f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // With time stopped the pose is simply held.
        if (dt <= 0f) return;
        _time += dt;
        // The cap matters because the blends below are unclamped: at 0.02 s a value covers 24% of
        // the remaining way, and from 1/12 s upwards it lands on the target instead of
        // overshooting.
        float ease = MathF.Min(1f, dt * 12f);

        // The floor of 3 radians per second keeps the legs moving when little ground is covered.
        // In 0.02 s at 1 m/s the distance wins (0.084 against 0.06); below about 0.71 m/s the
        // floor does.
        if (Walking) _phase += MathF.Max(Travelled * StridePerMetre, dt * 3f);
        float swing = MathF.Sin(_phase);
        _legSwing = MathX.LerpUnclamped(_legSwing, Walking && !Sitting ? swing * 34f : 0f, ease);
        float armSwingTarget = Walking && !Carrying && !Cheering ? swing * 28f : 0f;
        _armSwing = MathX.LerpUnclamped(_armSwing, armSwingTarget, ease);
        _legBase = MathX.LerpUnclamped(_legBase, Sitting ? -82f : 0f, ease);
        // These angles replace one another rather than add up. Cheering waves between -180 and
        // -150 degrees, and an idle person sways by 3 degrees either way.
        float armBase = Cheering ? -165f + MathF.Sin(_time * 10f) * 15f : Carrying ? -72f : Sitting ? -38f : MathF.Sin(_time * 1.7f) * 3f;
        _armBase = MathX.LerpUnclamped(_armBase, armBase, ease);
        _drop = MathX.LerpUnclamped(_drop, Sitting ? SitDrop : 0f, ease);
        // While walking the bob follows the stride directly, rising twice per cycle; it is eased
        // only to settle after a stop.
        _bob = Walking ? MathF.Abs(swing) * 0.07f : MathX.LerpUnclamped(_bob, 0f, ease);
        // Resetting outside a cheer makes the next one start from the ground. A hop peaks at 0.3 s
        // and lands at 0.6 s.
        _cheerTime = Cheering ? _cheerTime + dt : 0f;
        float hop = Cheering ? MathF.Abs(MathF.Sin(_cheerTime * MathF.PI / CheerHopSeconds)) * CheerHop : 0f;

        // Opposite signs for left and right, reversed again for the arms, make each arm swing
        // forward with the opposite leg.
        if (LegL != null) LegL.LocalRotation = Pitch(_legBase - _legSwing);
        if (LegR != null) LegR.LocalRotation = Pitch(_legBase + _legSwing);
        if (ArmL != null) ArmL.LocalRotation = Pitch(_armBase + _armSwing);
        if (ArmR != null) ArmR.LocalRotation = Pitch(_armBase - _armSwing);
        if (Body != null) Body.LocalPosition = new Vector3(0f, _bob, 0f);
        // A node's own scale does not affect its local position, so the offset is multiplied by it
        // here; at Size 1.2 a full hop rises 0.54 m. This overwrites the whole local position, so
        // the model node cannot hold another offset.
        if (Model != null) Model.LocalPosition = new Vector3(0f, (hop - _drop) * Model.LocalScale.Y, 0f);
    }

    /// <summary>A turn about the local X axis: negative swings a hanging limb forward (+Z).</summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathX.Deg2Rad);
}
