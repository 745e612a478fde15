/*
 * Turns a PersonLook into a tree of simple shapes and hands the moving joints to a PersonPose.
 * Build makes a scaled root, hangs the legs and the body from it, then hangs the head and arms
 * from the body, so moving the body carries the upper parts and leaves the legs. AddHair and
 * AddHat dress the head in its own space, so both follow it. Offsets are written for a person of
 * size 1 with the feet at the origin.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Scenery.Looks;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>Builds a low-poly person: a capsule body with a head, arms and legs on pivots a <see cref="PersonPose"/> swings.</summary>
public static class PersonModel
{
    private static readonly Color Eye = Color.FromHex("2B2220");

    /// <summary>Builds the model under <paramref name="parent"/> (which faces +Z) and returns its pose driver.</summary>
    public static PersonPose Build(Transform parent, PersonLook look)
    {
        var model = Node(parent, "Model", Vector3.Zero);
        // Scaling the root lets the numbers below stay in size-1 units: the head's centre at 1.38
        // plus its 0.2 radius puts the crown at 1.58, and a Size of 0.5 brings that to 0.79.
        model.Transform.LocalScale = new Vector3(look.Size);
        var m = model.Transform;
        // Width spreads the hips, torso, apron and shoulders, while the head, limb thickness and
        // bow tie keep their size. At 1.2 a shoulder moves out from 0.28 to 0.336.
        float w = look.Width;

        // Each leg node sits at the hip and its shapes hang below it, so rotating the node swings
        // the leg from the hip and not about its middle.
        var legL = Node(m, "Leg L", new Vector3(-0.11f * w, 0.5f, 0)).Transform;
        var legR = Node(m, "Leg R", new Vector3(0.11f * w, 0.5f, 0)).Transform;
        foreach (var leg in new[] { legL, legR })
        {
            Shape(leg, ShapeKind.Capsule, look.Pants, new Vector3(0, -0.24f, 0), new Vector3(0.17f, 0.24f, 0.17f), shadow: true);
            Box(leg, look.Shoes, new Vector3(0, -0.47f, 0.04f), new Vector3(0.16f, 0.07f, 0.23f));
        }

        // The body's origin stays at foot level, so heights under it equal heights in the model,
        // and rotating this node tilts the person about the ground, not the waist.
        var body = Node(m, "Body", Vector3.Zero).Transform;
        Shape(body, ShapeKind.Capsule, look.Shirt, new Vector3(0, 0.86f, 0), new Vector3(0.46f * w, 0.3f, 0.34f), shadow: true);
        // Null means no apron. The lower panel's front face, 0.165 + 0.015 = 0.18, stands just
        // clear of the torso's half depth of 0.17.
        if (look.Apron is Color apron)
        {
            Box(body, apron, new Vector3(0, 0.74f, 0.165f), new Vector3(0.36f * w, 0.42f, 0.03f));
            Box(body, apron, new Vector3(0, 1.0f, 0.158f), new Vector3(0.22f * w, 0.14f, 0.02f));
        }
        if (look.BowTie is Color tie)
        {
            Box(body, tie, new Vector3(-0.045f, 1.13f, 0.15f), new Vector3(0.08f, 0.06f, 0.03f), yaw: 0f);
            Box(body, tie, new Vector3(0.045f, 1.13f, 0.15f), new Vector3(0.08f, 0.06f, 0.03f), yaw: 0f);
        }

        var head = Node(body, "Head", new Vector3(0, 1.38f, 0)).Transform;
        Sphere(head, look.Skin, Vector3.Zero, 0.4f, shadow: true);
        // The eye centres lie about 0.196 from the head's centre, almost on its 0.2 radius, so
        // roughly half of each eye shows. Resizing the head means moving the face parts too.
        Sphere(head, Eye, new Vector3(-0.075f, 0.03f, 0.178f), 0.05f);
        Sphere(head, Eye, new Vector3(0.075f, 0.03f, 0.178f), 0.05f);
        Sphere(head, look.Skin.Scaled(0.92f), new Vector3(0, -0.01f, 0.2f), 0.06f);
        Box(head, Color.FromHex("C0504A"), new Vector3(0, -0.08f, 0.185f), new Vector3(0.08f, 0.02f, 0.01f));
        if (look.Glasses)
        {
            Box(head, Eye, new Vector3(0, 0.035f, 0.2f), new Vector3(0.3f, 0.03f, 0.015f));
            // Partly transparent lenses keep the eyes behind them visible.
            Box(head, Color.FromHex("DDEEFF").WithAlpha(0.6f), new Vector3(-0.075f, 0.03f, 0.205f), new Vector3(0.1f, 0.08f, 0.01f));
            Box(head, Color.FromHex("DDEEFF").WithAlpha(0.6f), new Vector3(0.075f, 0.03f, 0.205f), new Vector3(0.1f, 0.08f, 0.01f));
        }
        AddHair(head, look);
        AddHat(head, look);

        var armL = Node(body, "Arm L", new Vector3(-0.28f * w, 1.1f, 0)).Transform;
        var armR = Node(body, "Arm R", new Vector3(0.28f * w, 1.1f, 0)).Transform;
        foreach (var arm in new[] { armL, armR })
        {
            Shape(arm, ShapeKind.Capsule, look.Shirt, new Vector3(0, -0.19f, 0), new Vector3(0.13f, 0.2f, 0.13f));
            Sphere(arm, look.Skin, new Vector3(0, -0.41f, 0), 0.11f);
        }

        var pose = model.AddComponent<PersonPose>();
        pose.Model = m;
        pose.Body = body;
        pose.LegL = legL;
        pose.LegR = legR;
        pose.ArmL = armL;
        pose.ArmR = armR;
        // The hip stands at 0.5 * Size, and 0.45 is the height StationTemplates gives the middle
        // of a chair seat. Dividing by Size turns the difference into the scaled model's own
        // units: size 1.2 gives 0.15 / 1.2 = 0.125, while size 0.8 would go negative and is held
        // at 0. Size must not be 0, since 0 / 0 gives NaN.
        pose.SitDrop = MathF.Max(0f, 0.5f * look.Size - 0.45f) / look.Size;
        return pose;
    }

    /// <summary>
    /// HairStyle.None matches no case and leaves the head bald. The usual dome is raised and set
    /// back a little, so it tops the skull (0.23 against 0.2) while leaving the face open.
    /// </summary>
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
                Sphere(head, c, new Vector3(0, 0.25f, -0.1f), 0.17f);
                break;
            case HairStyle.Spiky:
                Sphere(head, c, new Vector3(0, 0.07f, -0.02f), new Vector3(0.42f, 0.26f, 0.42f));
                for (int i = 0; i < 5; i++)
                {
                    // Fans five spikes from -36 to 36 degrees. The first has i = 0, so x = -0.14,
                    // z = 0.01 and a roll of +36, which leans it outward; the middle one stands at
                    // x = 0 with no roll.
                    float a = (i - 2) * 18f;
                    Shape(head, ShapeKind.Cone, c, new Vector3((i - 2) * 0.07f, 0.22f, -0.03f + MathF.Abs(i - 2) * 0.02f), new Vector3(0.11f, 0.16f, 0.11f), euler: new Vector3(-10, 0, -a));
                }
                break;
            case HairStyle.Pigtails:
                Sphere(head, c, new Vector3(0, 0.08f, -0.02f), new Vector3(0.43f, 0.3f, 0.43f));
                Sphere(head, c, new Vector3(-0.22f, -0.02f, -0.05f), 0.15f);
                Sphere(head, c, new Vector3(0.22f, -0.02f, -0.05f), 0.15f);
                break;
            case HairStyle.Curly:
                for (int i = 0; i < 7; i++)
                {
                    // Dividing by 7f keeps the fraction; integer division would put all seven
                    // curls at angle 0. Odd curls sit 0.03 higher to break up the ring.
                    float a = i / 7f * MathF.Tau;
                    Sphere(head, c, new Vector3(MathF.Cos(a) * 0.15f, 0.13f + (i % 2) * 0.03f, MathF.Sin(a) * 0.13f - 0.04f), 0.17f);
                }
                break;
        }
    }

    /// <summary>
    /// Hats are added over the hair, which stays in place, so a hat's diameter has to suit the hair
    /// domes of 0.42 to 0.44. HatStyle.None adds nothing.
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
                Sphere(head, Color.White, new Vector3(0, 0.3f, -0.01f), 0.1f);
                break;
            case HatStyle.TopHat:
                Cylinder(head, c, new Vector3(0, 0.17f, 0), 0.55f, 0.025f);
                Cylinder(head, c, new Vector3(0, 0.34f, 0), 0.32f, 0.34f);
                // The ribbon is 0.005 wider than the crown, so its surface lies outside it and the
                // two do not flicker.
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
                Sphere(head, c.Scaled(0.8f), new Vector3(0, 0.22f, 0.02f), 0.06f);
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
