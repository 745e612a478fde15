using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Scenery.Looks;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>
/// The unlock pad: a flat coloured square on the floor with its price over it. The square is the
/// pad's tip node (it moves to the station's unlock point and pulses in width); it is flat by scale
/// (1, 0.1, 1), so what stands on it is drawn ten times taller than its scale says. The marks on it
/// tell money pads from advertisement pads and unlocks from level-ups; the food of the item shows
/// on it (<see cref="PadLook"/>).
/// </summary>
public static class PadTemplates
{
    public const string Name = "UnlockPad";
    public const float Size = 1.6f;

    /// <summary>The tip node's height scale: the pulse keeps it and breathes the width.</summary>
    public const float Flat = 0.1f;

    private static readonly Color Border = Hex("FFF4DC");
    private static readonly Color MoneyGreen = Hex("3FA66B");
    private static readonly Color Gold = Hex("F5C542");
    private static readonly Color PaidLime = Hex("A8E063");

    public static SceneObject Build(string name = Name)
    {
        var pad = new SceneObject(name);
        var parts = pad.AddComponent<UnlockPadParts>();
        var tip = Node(pad.Transform, "Tip Node", Vector3.Zero);
        var t = tip.Transform;
        t.LocalScale = new Vector3(1f, Flat, 1f);
        Box(t, Border, Up(0.015f), new Vector3(Size, 0.3f, Size)).Unlit = true;
        var outer = Box(t, MoneyGreen, Up(0.025f), new Vector3(Size - 0.2f, 0.3f, Size - 0.2f));
        outer.Unlit = true;
        var inner = Box(t, MoneyGreen.Scaled(0.8f), Up(0.03f), new Vector3(Size - 0.5f, 0.3f, Size - 0.5f));
        inner.Unlit = true;
        parts.TipNode = t;
        // What is paid so far: a bright square growing from the middle.
        var fill = Node(t, "Paid", Up(0.036f));
        Box(fill.Transform, PaidLime, Vector3.Zero, new Vector3(Size - 0.5f, 0.3f, Size - 0.5f)).Unlit = true;
        fill.Transform.LocalScale = new Vector3(0f, 1f, 0f);

        // Marks and the food stand upright on the flat square.
        var upright = Node(t, "Marks", Up(0.045f)).Transform;
        upright.LocalScale = new Vector3(1f, 1f / Flat, 1f);
        var money = Node(upright, "Money Icon", new Vector3(-0.5f, 0f, -0.5f));
        Cylinder(money.Transform, Gold, new Vector3(0, 0.02f, 0), 0.34f, 0.04f).Unlit = true;
        Cylinder(money.Transform, Hex("E0A526"), new Vector3(0, 0.045f, 0), 0.22f, 0.01f).Unlit = true;
        parts.MoneyIcon = money;

        var ad = Node(upright, "Ad Icon", new Vector3(-0.5f, 0f, -0.5f));
        Box(ad.Transform, Hex("2D9CDB"), new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.32f)).Unlit = true;
        Shape(ad.Transform, ShapeKind.Cone, Color.White, new Vector3(0.02f, 0.05f, 0f), new Vector3(0.16f, 0.02f, 0.16f), unlit: true);
        ad.SetActive(false);
        parts.AdIcon = ad;

        var up = Node(upright, "Up Tip", new Vector3(0.5f, 0f, -0.5f));
        Box(up.Transform, Hex("F2994A"), new Vector3(0, 0.12f, 0), new Vector3(0.1f, 0.24f, 0.1f)).Unlit = true;
        Shape(up.Transform, ShapeKind.Cone, Hex("F2994A"), new Vector3(0, 0.3f, 0), new Vector3(0.26f, 0.16f, 0.26f), unlit: true);
        up.SetActive(false);
        parts.UpTip = up;

        // The food it opens floats over the pad, turning slowly.
        var hover = Node(upright, "Hover", new Vector3(0f, 0.35f, 0.15f));
        hover.AddComponent<Hover>();
        var icon = Node(hover.Transform, "Icon", Vector3.Zero).Transform;
        var look = pad.AddComponent<PadLook>();
        look._paid = fill.Transform;
        look._outer = outer;
        look._inner = inner;
        // A counter's food stands on a tray, so its pad is not mistaken for the machine's.
        var tray = Node(hover.Transform, "Tray", new Vector3(0f, -0.12f, 0f));
        Cylinder(tray.Transform, Hex("F2E3C6"), Vector3.Zero, 0.62f, 0.04f).Unlit = true;
        Cylinder(tray.Transform, Hex("C79A5B"), new Vector3(0f, -0.03f, 0f), 0.66f, 0.03f).Unlit = true;
        tray.SetActive(false);
        look._tray = tray;
        // The kind's silhouette in the corner the money mark leaves free (colour-safe guidance).
        var corner = Node(upright, "Kind Badge", new Vector3(0.5f, 0f, 0.5f)).Transform;
        look._badges = new SceneObject?[KindBadges.Count];
        for (int i = 0; i < KindBadges.Count; i++) look._badges[i] = KindBadges.Build(corner, (KindBadge)i, 0.46f);
        foreach (var food in GoodsConfigFoods())
        {
            var mini = ItemTemplates.AddLook(icon, food.FoodName, 2.2f);
            mini.SetActive(false);
            look.Add(food.Icon, mini);
        }

        // The price still to pay; a level-up shows the arrow mark rather than a word.
        var price = Label(upright, "Price", new Vector3(0.1f, 0.3f, -0.45f), "", 30f, Color.White);
        price.OutlineColor = Hex("2E5E3A");
        parts.Price = price;

        // What the pad opens ("Cola machine"), under the price.
        var stationName = Label(upright, "Name", new Vector3(0.1f, 0.3f, -0.45f), "", 21f, Color.White);
        stationName.OutlineColor = Hex("3B2A1F");
        stationName.ScreenOffset = new Vector2(0f, 32f);
        parts.StationName = stationName;
        return pad;
    }

    private static Vector3 Up(float metres) => new(0f, metres / Flat, 0f);

    private static IEnumerable<GoodsData> GoodsConfigFoods() => Runtime.HasCurrent ? GoodsConfig.Instance.All : Array.Empty<GoodsData>();
}
