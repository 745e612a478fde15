using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Restaurant.Player;

/// <summary>A source of the player's steering: the stick deflection, at most 1 long.</summary>
public abstract class InputAbstract
{
    private Vector2 _direction;

    public float InputX;
    public float InputY;

    public Vector2 Direction
    {
        get => _direction;
        set => _direction = value.LengthSquared() > 1f ? Vector2.Normalize(value) : value;
    }

    public abstract void OnUpdate();
    public abstract void OnStart();
}

/// <summary>The on-screen joystick's input: the joystick writes the direction itself.</summary>
public sealed class PhoneInput : InputAbstract
{
    public override void OnUpdate() { }
    public override void OnStart() { }
}

/// <summary>A development input; it does nothing of its own.</summary>
public sealed class EditorInput : InputAbstract
{
    public override void OnUpdate() { }
    public override void OnStart() { }
}

/// <summary>
/// The current input source of the player's character. On the desktop the keys (WASD or the
/// arrows) and a gamepad's left stick steer too: while any of them is held it overrides the
/// joystick's direction for that frame.
/// </summary>
public sealed class InputController : Component
{
    private bool _keysSteered;
    private bool _paused;

    public InputAbstract InputAbstract = new PhoneInput();

    /// <summary>Whether keys and gamepad may steer (off while the bot plays).</summary>
    public bool DesktopSteering = true;

    /// <summary>
    /// While set nothing steers: the direction is held at zero and keys are ignored. The joystick
    /// sets it while it is disabled (during a camera flight).
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            if (!value) return;
            InputAbstract.Direction = Vector2.Zero;
            _keysSteered = false;
        }
    }

    protected override void Start() => InputAbstract.OnStart();

    protected override void Update()
    {
        InputAbstract.OnUpdate();
        // Nothing steers under an open dialog.
        if (_paused || Pellmar.Dialog.Dialog.IsAnyOpen)
        {
            _keysSteered = false;
            InputAbstract.Direction = Vector2.Zero;
            return;
        }
        if (!DesktopSteering) return;
        var keys = ReadDesktopSteering();
        if (keys.LengthSquared() > 1e-6f)
        {
            InputAbstract.Direction = keys;
            _keysSteered = true;
        }
        else if (_keysSteered)
        {
            // Keys released: stop, unless the joystick has taken over meanwhile.
            InputAbstract.Direction = Vector2.Zero;
            _keysSteered = false;
        }
    }

    /// <summary>The keyboard's and gamepad's wish for this frame (x right, y away from the camera).</summary>
    public static Vector2 ReadDesktopSteering()
    {
        float x = 0, y = 0;
        if (KeyBindings.Held(BoundAction.WalkLeft)) x -= 1;
        if (KeyBindings.Held(BoundAction.WalkRight)) x += 1;
        if (KeyBindings.Held(BoundAction.WalkUp)) y += 1;
        if (KeyBindings.Held(BoundAction.WalkDown)) y -= 1;
        var v = new Vector2(x, y);
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        if (Input.GamepadConnected)
        {
            var stick = new Vector2(Input.GetAxis(GamepadAxis.LeftX), Input.GetAxis(GamepadAxis.LeftY));
            if (stick.LengthSquared() > v.LengthSquared()) v = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
        }
        return v;
    }
}
