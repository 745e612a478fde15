using System.Numerics;
using Brindle;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Scenery.Templates;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Ui;
using Zephyrine.Game.Ui.Fitting;

namespace Zephyrine.Game.Restaurant.Player;

/// <summary>
/// Puts the player's side together on the restaurant scene's objects: the character's components,
/// the camera's and the joystick. Call them while building the scene, before the restaurant
/// controller goes live.
/// </summary>
public static class PlayerRig
{
    /// <summary>The player's object name, tag and layer, which the register, the carriers and the safe box rely on.</summary>
    public const string CharacterName = "Character";

    /// <summary>The name of the character's money effect child, used when the template already has one.</summary>
    public const string MoneyEffectName = "Money Effect";

    /// <summary>
    /// Makes <paramref name="character"/> the player's character. The object should already carry
    /// its <see cref="Waiter"/>, a <see cref="Rigidbody"/> and a solid collider; what is missing is
    /// added (a body, a capsule, an animator with "Idle", "Run" and "Victory", the input, the
    /// animation driver, the money and level-up effects). The body is made to move by velocity.
    /// Also sets the object's name, tag and layer. Returns the character; its
    /// <see cref="Character.MoneyParticle"/> goes to the safe box's <c>PlayerMoneyEffect</c>.
    /// </summary>
    public static Character Attach(SceneObject character)
    {
        character.Name = CharacterName;
        character.Tag = Waiter.WaiterTag;
        character.Layer = Waiter.PlayerLayer;

        var waiter = character.GetComponent<Waiter>();
        if (waiter == null)
        {
            LDebug.LogError("PlayerRig", "The character object has no carrier (Waiter); one is added without item slots.");
            waiter = character.AddComponent<Waiter>();
        }

        var body = character.GetComponent<Rigidbody>() ?? character.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        if (!HasSolidCollider(character))
        {
            var capsule = character.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
        }

        var animator = character.GetComponentInChildren<Animator>(true) ?? WaiterAnim.AddAnimator(character);
        var anim = character.GetComponent<WaiterAnim>() ?? character.AddComponent<WaiterAnim>();
        anim.Animator = animator;
        waiter.WaiterAnim = anim;

        character.GetOrAddComponent<InputController>();

        waiter.LevelUpParticle ??= ItemTemplates.BuildLevelUpEffect(character.Transform);

        var result = character.GetComponent<Character>() ?? character.AddComponent<Character>();
        result.ID = CharacterName;
        result.MoneyParticle ??= character.Transform.Find(MoneyEffectName)?.SceneObject
                ?? ItemTemplates.BuildBonusMoneyEffect(character.Transform);
        return result;
    }

    /// <summary>
    /// The scene's element list with the character in it, so the element registry knows it. Add the
    /// returned object to the scene after the character's.
    /// </summary>
    public static SceneObject Elements(Character character)
    {
        var obj = new SceneObject("Scene Elements");
        var config = obj.AddComponent<SceneElementConfig>();
        config._elements.Add(character);
        return obj;
    }

    private static bool HasSolidCollider(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsTrigger: false }) return true;
        return false;
    }
}

/// <summary>Puts the follow camera together.</summary>
public static class CameraRig
{
    /// <summary>
    /// Makes <paramref name="cameraObject"/> (which carries the main <see cref="Camera"/>, turned by the
    /// scene) follow <paramref name="focus"/> from <paramref name="distance"/> behind along its forward
    /// axis, and the camera the UI converts positions with. Without a distance, the camera keeps the
    /// depth at which it sees the focus now (so a camera placed to look at the character keeps its
    /// framing), or 5 when the focus is not in front of it. Set the result on the restaurant
    /// controller's <c>CameraController</c>. With <paramref name="bounds"/>, the followed point stays in that floor rectangle.
    /// </summary>
    public static CameraController Attach(SceneObject cameraObject, Transform focus, float? distance = null, (Vector2 Min, Vector2 Max)? bounds = null)
    {
        var controller = cameraObject.GetOrAddComponent<CameraController>();
        controller.Focus = focus;
        controller.FollowBounds = bounds;
        float depth = Vector3.Dot(focus.Position - cameraObject.Transform.Position, cameraObject.Transform.Forward);
        controller.Distance = distance ?? (depth > 0.5f ? depth : 5f);
        controller.Transform.LocalPosition = controller.ViewPositionFor(controller.FollowPoint(focus.Position));
        var uiCamera = cameraObject.GetOrAddComponent<UICamera>();
        uiCamera.Camera ??= cameraObject.GetComponent<Camera>();
        return controller;
    }
}

/// <summary>Builds the floating joystick.</summary>
public static class JoystickRig
{
    public const float BaseSize = 220f;
    public const float KnobSize = 96f;

    private static readonly Color BaseColor = Color.FromHex("FFF6E6");
    private static readonly Color KnobColor = Color.FromHex("F28C28");

    /// <summary>
    /// A canvas of its own holding the joystick, below the HUD (give the HUD a higher sorting order, so
    /// its buttons are hit first). Add the returned object to the scene; the joystick is
    /// <c>canvas.GetComponentInChildren&lt;JoystickController&gt;()</c>, or use <see cref="Build"/>.
    /// </summary>
    public static SceneObject BuildWithCanvas(InputController input, int sortingOrder = 0)
    {
        var canvas = UIFactory.Canvas("Joystick Canvas", sortingOrder);
        Build(ScreenFit.Attach(canvas).Transform, input);
        return canvas;
    }

    /// <summary>
    /// Builds the joystick under <paramref name="canvas"/>: a transparent touch area over the whole
    /// canvas that catches the pointer, the base and the knob (invisible until pressed). Set the result
    /// on the restaurant controller's <c>JoystickController</c>.
    /// </summary>
    public static JoystickController Build(Transform canvas, InputController input)
    {
        var area = UIFactory.Image("Joystick Area", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.Clear);
        area.RectTransform.Stretch();
        area.RaycastTarget = true;

        var baseImage = UIFactory.Image("Joystick Base", area.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(BaseSize, BaseSize), BaseColor.WithAlpha(0f), BaseSprite());
        var knobImage = UIFactory.Image("Joystick Knob", baseImage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(KnobSize, KnobSize), KnobColor.WithAlpha(0f), KnobSprite());

        var joystick = area.SceneObject.AddComponent<JoystickController>();
        joystick._joystickController = area.RectTransform;
        joystick._joystickBg = baseImage.RectTransform;
        joystick._joystick = knobImage.RectTransform;
        joystick._joystickBgImage = baseImage;
        joystick._joystickImage = knobImage;
        joystick._inputController = input;
        return joystick;
    }

    private static Sprite BaseSprite() => Sprites.Get("joystick-base") ?? Register(new Sprite("joystick-base")
        .Circle(Color.White.WithAlpha(0.35f), 0.5f, 0.5f, 0.48f)
        .Ring(Color.White, 0.5f, 0.5f, 0.47f, 0.04f));

    private static Sprite KnobSprite() => Sprites.Get("joystick-knob") ?? Register(new Sprite("joystick-knob")
        .Circle(Color.White, 0.5f, 0.5f, 0.48f)
        .Circle(Color.White.WithAlpha(0.6f), 0.42f, 0.58f, 0.2f));

    private static Sprite Register(Sprite sprite)
    {
        Sprites.Register(sprite);
        return sprite;
    }
}
