using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Restaurant.Unlock;

/// <summary>
/// Builds the unlock controller and its pads for the restaurant scene. A pad is a floor marker
/// (tagged "UnlockPoint", carrying the trigger the character stands in) that fills as money flows
/// in, with a screen label above it: the item's icon, "Unlock" or "LevelUp", and the price still to
/// pay beside a coin (or the advertisement mark).
/// </summary>
public static class UnlockRig
{
    public const float PadSize = 2.2f;

    /// <summary>Sorting order of the pads' labels: under the joystick and the HUD.</summary>
    public const int LabelSortingOrder = -5;

    private static readonly Color Border = Color.FromHex("FFF6E6");
    private static readonly Color Plate = Color.FromHex("5A7D9A");
    private static readonly Color FillColor = Color.FromHex("7CD14E");
    private static readonly Color Ink = Color.FromHex("5A3A22");

    /// <summary>
    /// The controller on a new object "Unlock Controller", with one pad per entry of
    /// <paramref name="padPositions"/> (where each pad waits while unused; in the order items are
    /// given to them) and the staff-level pads' spot at <paramref name="levelPadPoint"/>. Add the
    /// returned object's scene object to the scene, and set the controller on the restaurant
    /// controller's <c>unlockController</c>, before the restaurant controller goes live.
    /// </summary>
    public static UnlockController Build(IReadOnlyList<Vector3> padPositions, Vector3 levelPadPoint)
    {
        var host = new SceneObject("Unlock Controller");
        var levelPoint = new SceneObject("Level Pad Point");
        levelPoint.Transform.SetParent(host.Transform, false);
        levelPoint.Transform.Position = levelPadPoint;
        var pads = new List<UnlockPoint>(padPositions.Count);
        for (int i = 0; i < padPositions.Count; i++)
        {
            var pad = BuildPad("Unlock Pad " + (i + 1), padPositions[i]);
            pad.Transform.SetParent(host.Transform, true);
            pads.Add(pad);
        }
        return Attach(host, pads, levelPoint.Transform);
    }

    /// <summary>An <see cref="UnlockController"/> on <paramref name="host"/> that hands items to <paramref name="pads"/> in order.</summary>
    public static UnlockController Attach(SceneObject host, IEnumerable<UnlockPoint> pads, Transform? levelUnlockPos)
    {
        var controller = host.GetOrAddComponent<UnlockController>();
        controller._unlockPoints.Clear();
        controller._unlockPoints.AddRange(pads);
        controller._levelUnlockPos = levelUnlockPos;
        return controller;
    }

    /// <summary>
    /// Makes a pad built elsewhere (drawn with world labels) an unlock pad: an <see cref="UnlockPoint"/>
    /// on <paramref name="pad"/>, its marker <paramref name="tipNode"/> (which moves to the station and
    /// pulses) tagged "UnlockPoint" and given a trigger <paramref name="size"/> wide and 2 high unless it
    /// has one, and a floor fill on the marker that grows with the money paid in. The labels and marks
    /// are optional: the price still to pay, "Unlock" / "LevelUp", the coin and advertisement marks and
    /// the level-up arrow. The pad's food icon is <see cref="UnlockPoint.IconName"/> for the look to draw.
    /// </summary>
    public static UnlockPoint AttachPad(SceneObject pad, Transform tipNode, float size, WorldLabel? price = null, WorldLabel? tip = null,
        SceneObject? moneyIcon = null, SceneObject? adIcon = null, SceneObject? upTip = null)
    {
        tipNode.SceneObject.Tag = Character.UnlockPointTag;
        if (tipNode.SceneObject.GetComponent<Collider>() == null) AddTrigger(tipNode.SceneObject, size);
        var scaleY = MathF.Max(1e-3f, MathF.Abs(tipNode.LocalScale.Y));
        var fillScale = new Vector3(size * 0.7f, 0.02f / scaleY, size * 0.7f);
        var fill = Shape(tipNode, "Fill", FillColor, new Vector3(0f, 0.06f / scaleY, 0f), fillScale);
        fill.GetComponent<ShapeRenderer>()!.Unlit = true;
        fill.SetActive(false);

        var point = pad.GetOrAddComponent<UnlockPoint>();
        point._tipNode = tipNode;
        point._priceLabel = price;
        point._tipLabel = tip;
        point._moneyIcon = moneyIcon;
        point._adIcon = adIcon;
        point._upTip = upTip;
        point._floorFill = fill.Transform;
        point._floorFillScale = fillScale;
        return point;
    }

    private static void AddTrigger(SceneObject node, float size)
    {
        var scaleY = MathF.Max(1e-3f, MathF.Abs(node.Transform.LocalScale.Y));
        var trigger = node.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(size, 2f / scaleY, size);
        trigger.Center = new Vector3(0f, 1f / scaleY, 0f);
    }

    /// <summary>One pad standing at <paramref name="position"/>, hidden until the controller gives it an item. Not yet in a scene.</summary>
    public static UnlockPoint BuildPad(string name, Vector3 position)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;

        // The marker is flat: its children are drawn a tenth as tall as their scale says, and the
        // pulse breathes it between full and 0.8 wide.
        var node = new SceneObject("Pad") { Tag = Character.UnlockPointTag };
        node.Transform.SetParent(root.Transform, false);
        node.Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
        AddTrigger(node, PadSize);
        Shape(node.Transform, "Border", Border, new Vector3(0f, 0.2f, 0f), new Vector3(PadSize, 0.4f, PadSize));
        Shape(node.Transform, "Plate", Plate, new Vector3(0f, 0.45f, 0f), new Vector3(PadSize - 0.3f, 0.5f, PadSize - 0.3f));
        var fillScale = new Vector3(PadSize - 0.3f, 0.3f, PadSize - 0.3f);
        var fill = Shape(node.Transform, "Fill", FillColor, new Vector3(0f, 0.75f, 0f), fillScale);
        fill.SetActive(false);

        var canvas = UIFactory.Canvas("Pad Label", LabelSortingOrder);
        canvas.Transform.SetParent(root.Transform, false);
        var label = UIFactory.Element("Label", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-4000f, 0f), new Vector2(170f, 160f));
        var lt = label.Transform;

        UIFactory.Image("Ring Back", lt, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(104f, 104f), Color.White.WithAlpha(0.85f), RingSprite());
        var ring = UIFactory.Image("Ring Fill", lt, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(104f, 104f), FillColor, RingSprite());
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0f;
        var icon = UIFactory.Image("Icon", lt, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(64f, 64f), Color.White, GameIcons.For(GameIcons.Lock));
        icon.PreserveAspect = true;
        var upTip = UIFactory.Image("Up Tip", lt, new Vector2(0.5f, 0.5f), new Vector2(44f, 48f), new Vector2(30f, 30f), FillColor, ArrowSprite());
        var tipText = UIFactory.Text("Tip", lt, new Vector2(0.5f, 0.5f), new Vector2(0f, 74f), new Vector2(170f, 30f), UnlockPoint.UnlockText, 22f, Color.White);
        tipText.OutlineColor = Ink.WithAlpha(0.85f);
        var moneyIcon = UIFactory.Image("Coin", lt, new Vector2(0.5f, 0.5f), new Vector2(-26f, -56f), new Vector2(30f, 30f), Color.White, GameIcons.For(GameIcons.Coin));
        var adIcon = UIFactory.Image("Ad", lt, new Vector2(0.5f, 0.5f), new Vector2(-26f, -56f), new Vector2(34f, 30f), Color.White, GameIcons.For(GameIcons.Ad));
        adIcon.SceneObject.SetActive(false);
        var price = UIFactory.Text("Price", lt, new Vector2(0.5f, 0.5f), new Vector2(46f, -56f), new Vector2(100f, 34f), "0", 28f, Color.FromHex("FFE066"), TextAnchor.MiddleLeft);
        price.OutlineColor = Ink.WithAlpha(0.9f);

        var point = root.AddComponent<UnlockPoint>();
        point._tipNode = node.Transform;
        point._ui = label;
        point._moneyText = price;
        point._tipText = tipText;
        point._icon = icon;
        point._upTip = upTip.SceneObject;
        point._adIcon = adIcon.SceneObject;
        point._moneyIcon = moneyIcon.SceneObject;
        point._fill = ring;
        point._floorFill = fill.Transform;
        point._floorFillScale = fillScale;
        root.SetActive(false);
        return point;
    }

    private static SceneObject Shape(Transform parent, string name, Color color, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<ShapeRenderer>();
        renderer.Shape = ShapeKind.Box;
        renderer.Color = color;
        return obj;
    }

    private static Sprite RingSprite() => Sprites.Get("pad-ring") ?? Register(new Sprite("pad-ring").Ring(Color.White, 0.5f, 0.5f, 0.46f, 0.08f));

    private static Sprite ArrowSprite() => Sprites.Get("pad-arrow") ?? Register(new Sprite("pad-arrow")
        .Triangle(Color.White, new Vector2(0.5f, 0.95f), new Vector2(0.08f, 0.45f), new Vector2(0.92f, 0.45f))
        .Rect(Color.White, 0.32f, 0.05f, 0.68f, 0.47f));

    private static Sprite Register(Sprite sprite)
    {
        Sprites.Register(sprite);
        return sprite;
    }
}
