/*
 * Builds small props out of primitive shapes: foods, the dirty plate, the coin, bundles of notes
 * and two particle effects. BuildItem wraps AddLook with a Food component, while the unlock pad
 * and the machine models call AddLook directly to put the same food on a pad or a roof at another
 * scale. The look is chosen by the food's name, and a name without a case gets a box whose colour
 * ColorOf derives from the name. BuildMoneyEffect reuses BuildCoin, and BuildBonusMoneyEffect is
 * that effect with fixed numbers. Nothing is cached here: a call builds new objects, and the
 * caller keeps or pools them.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Scenery.Looks;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>
/// The small things that move through the restaurant: every food of the catalogue (pooled under its
/// name), the dirty plate, the flying coin and the register's bundles of notes. Each stands on its
/// origin (its slot), at most 0.26 m tall so a stack of them reads clearly.
/// </summary>
public static class ItemTemplates
{
    /// <summary>
    /// These colours are shared between looks, so changing one shifts several items. White, for
    /// instance, is the cola's label, the sesame seeds, the salad bowl and the plate.
    /// </summary>
    private static readonly Color Red = Hex("E8483C");
    private static readonly Color White = Hex("FBF7F0");
    private static readonly Color Yellow = Hex("F2C94C");
    private static readonly Color Green = Hex("6CC24A");
    private static readonly Color LightGreen = Hex("B5E57C");
    private static readonly Color Bun = Hex("E8A84C");
    private static readonly Color BunDark = Hex("C9862F");
    private static readonly Color Meat = Hex("7A4526");
    private static readonly Color Potato = Hex("D2AC62");
    /// <summary>
    /// Used by the staff badge and the coin. The money effect's flakes repeat the same hex value on
    /// their own, so change both together to keep flakes and coin alike.
    /// </summary>
    private static readonly Color Gold = Hex("F5C542");

    /// <summary>Foods this file draws; any other name gets a plain coloured box.</summary>
    public static readonly string[] KnownFoods = { "Cola", "Tomato", "Lettuce", "Bun", "Patty", "StaffBadge", "Potato", "Salad", "Burger", "Fries" };

    /// <summary>A pooled item: the food's look and its <see cref="Food"/> component.</summary>
    public static SceneObject BuildItem(string foodName)
    {
        // The look hangs on a child node, so the item's own transform stays unscaled and can be
        // placed on a slot directly.
        var item = new SceneObject(foodName);
        item.AddComponent<Food>().FoodName = foodName;
        AddLook(item.Transform, foodName, 1f, shadow: true);
        return item;
    }

    /// <summary>The look of a food under <paramref name="parent"/>, scaled (signs and bubbles use bigger or smaller ones).</summary>
    public static SceneObject AddLook(Transform parent, string foodName, float scale, bool shadow = false, Vector3 local = default)
    {
        // The parts below are laid out at scale 1 from a base at the node's origin, so scaling
        // makes a look grow upward from where it stands. At 2.4 the cola's 0.2 m body becomes 0.48
        // m tall. The offset is in the parent's units and is not multiplied by the scale.
        var root = Node(parent, "Look", local);
        root.Transform.LocalScale = new Vector3(scale);
        var t = root.Transform;
        // Names match exactly, including case. KnownFoods lists the same names but is not read
        // here, so a new case has to be added there by hand. In each case only the first, largest
        // part receives the shadow flag; the details on it are built without it.
        switch (foodName)
        {
            case "Cola":
                Cylinder(t, Red, new Vector3(0, 0.1f, 0), 0.19f, 0.2f, shadow);
                // The label is slightly wider than the can (0.196 against 0.19), so it shows as a
                // band instead of vanishing inside it.
                Cylinder(t, White, new Vector3(0, 0.11f, 0), 0.196f, 0.06f);
                Cylinder(t, White, new Vector3(0, 0.21f, 0), 0.205f, 0.025f);
                Shape(t, ShapeKind.Cylinder, Yellow, new Vector3(0.03f, 0.26f, 0), new Vector3(0.03f, 0.12f, 0.03f), euler: new Vector3(0, 0, 12));
                break;
            case "Tomato":
                Sphere(t, Red, new Vector3(0, 0.115f, 0), new Vector3(0.25f, 0.22f, 0.25f), shadow);
                Cylinder(t, Hex("3FA66B"), new Vector3(0, 0.225f, 0), 0.1f, 0.015f);
                Cylinder(t, Hex("2E7D4F"), new Vector3(0, 0.245f, 0), 0.025f, 0.04f);
                break;
            case "Lettuce":
                Sphere(t, Green, new Vector3(0, 0.125f, 0), 0.25f, shadow);
                Sphere(t, LightGreen, new Vector3(0.05f, 0.16f, 0.04f), 0.15f);
                Sphere(t, Hex("8BD45E"), new Vector3(-0.06f, 0.15f, -0.03f), 0.15f);
                break;
            case "Bun":
                Cylinder(t, BunDark, new Vector3(0, 0.025f, 0), 0.27f, 0.05f, shadow);
                Sphere(t, Bun, new Vector3(0, 0.07f, 0), new Vector3(0.28f, 0.17f, 0.28f));
                Sphere(t, White, new Vector3(0.04f, 0.15f, 0.03f), 0.03f);
                Sphere(t, White, new Vector3(-0.05f, 0.145f, 0.01f), 0.03f);
                Sphere(t, White, new Vector3(0.0f, 0.15f, -0.05f), 0.03f);
                break;
            case "Patty":
                Cylinder(t, Meat, new Vector3(0, 0.035f, 0), 0.28f, 0.07f, shadow);
                // Each layer rises a few millimetres above the one below, so the surfaces never
                // share a plane and flicker: meat ends at 0.07, this disc at 0.076, the grill
                // marks at 0.079.
                Cylinder(t, Hex("5A3220"), new Vector3(0, 0.071f, 0), 0.25f, 0.01f);
                Box(t, Hex("3E2215"), new Vector3(0, 0.074f, 0.05f), new Vector3(0.2f, 0.01f, 0.025f));
                Box(t, Hex("3E2215"), new Vector3(0, 0.074f, -0.05f), new Vector3(0.2f, 0.01f, 0.025f));
                break;
            case "Potato":
                Sphere(t, Potato, new Vector3(0, 0.09f, 0), new Vector3(0.27f, 0.17f, 0.2f), shadow);
                Sphere(t, Hex("9C7A3C"), new Vector3(0.06f, 0.15f, 0.04f), 0.03f);
                Sphere(t, Hex("9C7A3C"), new Vector3(-0.07f, 0.14f, -0.02f), 0.025f);
                break;
            case "Salad":
                Cylinder(t, White, new Vector3(0, 0.05f, 0), 0.29f, 0.1f, shadow);
                Cylinder(t, Hex("D6E9F2"), new Vector3(0, 0.095f, 0), 0.3f, 0.02f);
                Sphere(t, Green, new Vector3(0, 0.11f, 0), new Vector3(0.26f, 0.13f, 0.26f));
                Sphere(t, Red, new Vector3(0.06f, 0.17f, 0.03f), 0.07f);
                Sphere(t, Red, new Vector3(-0.06f, 0.165f, -0.04f), 0.065f);
                Sphere(t, Yellow, new Vector3(-0.02f, 0.175f, 0.07f), 0.05f);
                break;
            case "Burger":
                Cylinder(t, BunDark, new Vector3(0, 0.025f, 0), 0.28f, 0.05f, shadow);
                Cylinder(t, Hex("6B3A1E"), new Vector3(0, 0.072f, 0), 0.3f, 0.045f);
                // Half the diagonal of a 0.25 square is about 0.177, more than the patty's radius
                // of 0.15, so the cheese corners stick out. The 45 degree turn points them along
                // the axes.
                Box(t, Yellow, new Vector3(0, 0.1f, 0), new Vector3(0.25f, 0.015f, 0.25f), yaw: 45f);
                Cylinder(t, Green, new Vector3(0, 0.115f, 0), 0.31f, 0.02f);
                Sphere(t, Bun, new Vector3(0, 0.14f, 0), new Vector3(0.29f, 0.2f, 0.29f));
                Sphere(t, White, new Vector3(0.04f, 0.235f, 0.03f), 0.03f);
                Sphere(t, White, new Vector3(-0.05f, 0.23f, 0.0f), 0.03f);
                break;
            case "Fries":
                Box(t, Red, new Vector3(0, 0.075f, 0), new Vector3(0.21f, 0.15f, 0.12f), shadow);
                Box(t, Yellow, new Vector3(0, 0.1f, 0.062f), new Vector3(0.08f, 0.05f, 0.004f));
                for (int i = 0; i < 6; i++)
                {
                    // Six sticks run from x = -0.075 to 0.075, alternating between a front and a
                    // back row. Height cycles through three steps and the tilt goes from -10 to 10
                    // degrees. For i = 4 that is x = 0.045, z = 0.02, y = 0.182 and 6 degrees.
                    float x = -0.075f + i * 0.03f, z = (i % 2 == 0 ? 0.02f : -0.02f);
                    Shape(t, ShapeKind.Box, Yellow, new Vector3(x, 0.17f + (i % 3) * 0.012f, z), new Vector3(0.026f, 0.12f, 0.026f), euler: new Vector3(0, 0, (i - 2.5f) * 4f));
                }
                break;
            case "StaffBadge":
                // Turned 90 degrees about X, the disc stands on edge with its flat sides along Z.
                // The blue disc sits on the -Z side only, so the badge has a front.
                Shape(t, ShapeKind.Cylinder, Gold, new Vector3(0, 0.13f, 0), new Vector3(0.22f, 0.03f, 0.22f), shadow, new Vector3(90, 0, 0));
                Shape(t, ShapeKind.Cylinder, Hex("3D7BD9"), new Vector3(0, 0.13f, -0.016f), new Vector3(0.14f, 0.01f, 0.14f), euler: new Vector3(90, 0, 0));
                break;
            default:
                // Keeps an unlisted food visible, with a colour that stays the same for the same
                // name.
                Box(t, ColorOf(foodName), new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.2f, 0.2f), shadow);
                break;
        }
        return root;
    }

    /// <summary>A dirty plate, as tables put them down and carriers take them to the washer.</summary>
    public static SceneObject BuildPlate()
    {
        // The discs overlap and each ends a little higher than the last (0.028, 0.033, 0.0365),
        // which keeps the rim, the centre and the stain from flickering against each other.
        var plate = new SceneObject("Plate");
        var t = plate.Transform;
        Cylinder(t, White, new Vector3(0, 0.014f, 0), 0.36f, 0.028f, shadow: true);
        Cylinder(t, Hex("E9E2D6"), new Vector3(0, 0.03f, 0), 0.24f, 0.006f);
        Cylinder(t, Hex("A5713D"), new Vector3(0.03f, 0.034f, -0.02f), 0.13f, 0.005f);
        Sphere(t, Hex("C9862F"), new Vector3(-0.06f, 0.036f, 0.05f), 0.03f);
        return plate;
    }

    /// <summary>
    /// The "money" effect over a person's head: a spinning coin and a shower of coin flakes,
    /// hidden until shown (a customer who has paid, the player taking a bonus).
    /// </summary>
    public static SceneObject BuildMoneyEffect(Transform parent, float height, float coinScale, int burst, float ratePerSecond, float spreadAngle, float minSpeed, int maxParticles)
    {
        // The node takes its name from a PlayerRig constant rather than a literal, so the name has
        // one place to change. Coin and emitter both belong to this node, and switching it on or
        // off controls them together.
        var effect = Parts.Node(parent, PlayerRig.MoneyEffectName, new Vector3(0f, height, 0f));
        var coin = BuildCoin();
        coin.Transform.SetParent(effect.Transform, false);
        coin.Transform.LocalScale = new Vector3(coinScale);
        coin.AddComponent<Spin>().DegreesPerSecond = 240f;
        var emitter = effect.AddComponent<ParticleEmitter>();
        emitter.BurstCount = burst;
        emitter.RatePerSecond = ratePerSecond;
        emitter.Lifetime = 0.8f;
        // The top speed is fixed at 3, so pass a minimum no greater than that to keep the range in
        // order.
        emitter.MinSpeed = minSpeed;
        emitter.MaxSpeed = 3f;
        emitter.SpreadAngle = spreadAngle;
        emitter.StartSize = 0.12f;
        emitter.EndSize = 0.05f;
        emitter.StartColor = Color.FromHex("F5C542");
        // Same colour with zero alpha, so the flakes fade out without changing hue.
        emitter.EndColor = Color.FromHex("F5C542").WithAlpha(0f);
        emitter.Shape = ShapeKind.Cylinder;
        // Should cover the burst plus rate times lifetime. The bonus effect needs 10 + 8 × 0.8,
        // about 16, and passes 24.
        emitter.MaxParticles = maxParticles;
        effect.SetActive(false);
        return effect;
    }

    /// <summary>The money effect over the player's head while a bonus is paid into the wallet (the safe box).</summary>
    public static SceneObject BuildBonusMoneyEffect(Transform parent) =>
        BuildMoneyEffect(parent, 2.0f, coinScale: 1.6f, burst: 10, ratePerSecond: 8f, spreadAngle: 45f, minSpeed: 1f, maxParticles: 24);

    /// <summary>The stars a character throws up when it reaches a new level (they wait to be played).</summary>
    public static ParticleEmitter BuildLevelUpEffect(Transform parent)
    {
        // Unlike the money effect, this node stays active; PlayOnEnable is off instead, and the
        // emitter is returned so that the caller can start it.
        var levelUp = Parts.Node(parent, "Level Up", new Vector3(0f, 1.0f, 0f));
        var stars = levelUp.AddComponent<ParticleEmitter>();
        stars.PlayOnEnable = false;
        stars.BurstCount = 30;
        stars.Lifetime = 1.2f;
        stars.MinSpeed = 2f;
        stars.MaxSpeed = 4.5f;
        stars.SpreadAngle = 70f;
        stars.Gravity = new Vector3(0f, -4f, 0f);
        stars.StartSize = 0.16f;
        stars.EndSize = 0.04f;
        stars.StartColor = Hex("FFE066");
        stars.EndColor = Hex("F2994A").WithAlpha(0f);
        // One burst uses 30, which leaves room for 10 more while those stars live out their 1.2
        // seconds.
        stars.MaxParticles = 40;
        return stars;
    }

    /// <summary>A coin that flies from the register's pile to the player.</summary>
    public static SceneObject BuildCoin()
    {
        var coin = new SceneObject("Money");
        // Stood on edge: the centre is half the 0.24 diameter up, so the rim touches the origin.
        // The darker disc at z = -0.021 pokes just past the face at -0.02, on that side only.
        Shape(coin.Transform, ShapeKind.Cylinder, Gold, new Vector3(0, 0.12f, 0), new Vector3(0.24f, 0.04f, 0.24f), true, new Vector3(90, 0, 0));
        Shape(coin.Transform, ShapeKind.Cylinder, Hex("E0A526"), new Vector3(0, 0.12f, -0.021f), new Vector3(0.15f, 0.005f, 0.15f), euler: new Vector3(90, 0, 0));
        return coin;
    }

    /// <summary>One bundle of notes of the register's pile (each stands for two money units).</summary>
    public static SceneObject BuildMoneyStack(Transform parent, string name, Vector3 local)
    {
        var stack = Node(parent, name, local);
        Box(stack.Transform, Hex("5DBB63"), new Vector3(0, 0.04f, 0), new Vector3(0.17f, 0.08f, 0.24f), shadow: true);
        Box(stack.Transform, Hex("3E9146"), new Vector3(0, 0.081f, 0), new Vector3(0.1f, 0.002f, 0.12f));
        // The paper band is a little wider and taller than the notes (0.175 by 0.083 against 0.17
        // by 0.08), so it appears wrapped around them.
        Box(stack.Transform, Hex("F2F2E8"), new Vector3(0, 0.04f, 0), new Vector3(0.175f, 0.083f, 0.05f));
        return stack;
    }

    /// <summary>
    /// Hashes the name with FNV-1a, taken over chars, instead of string.GetHashCode, whose result
    /// changes between runs of .NET. The multiplication relies on uint overflow wrapping round.
    /// </summary>
    private static Color ColorOf(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        // One byte of the hash feeds each channel, giving 0.45 to about 0.95, so no colour comes
        // out very dark. The name "a" hashes to 0xE40C292C, which gives roughly (0.54, 0.53,
        // 0.47).
        return new Color(0.45f + (h & 0xff) / 512f, 0.45f + ((h >> 8) & 0xff) / 512f, 0.45f + ((h >> 16) & 0xff) / 512f);
    }
}
