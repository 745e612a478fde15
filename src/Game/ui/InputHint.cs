using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Ui;

/// <summary>
/// Shows the keyboard's hint or the gamepad's, whichever device the player used last
/// (<see cref="Input.LastDevice"/>): "Enter / Space" under a button, or the A badge.
/// </summary>
public sealed class InputHint : Component
{
    internal SceneObject? _keyboard;
    internal SceneObject? _gamepad;

    public bool ShowsGamepad => _gamepad != null && _gamepad.ActiveSelf;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        bool pad = Input.LastDevice == InputDevice.Gamepad;
        _keyboard.SetActiveIfChanged(!pad);
        _gamepad.SetActiveIfChanged(pad);
    }

    /// <summary>The face colour of the south button on most pads.</summary>
    public static readonly Color SouthColor = Color.FromHex("3FA34D");

    /// <summary>
    /// A round gamepad button with its letter, drawn in the UI (no font needs a circled letter).
    /// </summary>
    public static Image Badge(string name, Transform parent, Vector2 anchor, Vector2 position, float size, string letter, Color color)
    {
        var badge = UIFactory.Image(name, parent, anchor, position, new Vector2(size, size), color, roundness: 0.5f);
        UIFactory.Image("Rim", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size - 4, size - 4), Color.White.WithAlpha(0.2f), roundness: 0.5f);
        var text = UIFactory.Text("Letter", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), letter, size * 0.66f, Color.White);
        text.OutlineColor = Color.Clear;
        return badge;
    }

    /// <summary>Puts a hint on <paramref name="keyboard"/> (the keys' label) and a gamepad badge beside it under the same parent.</summary>
    public static InputHint Attach(Text keyboard, string letter, Color color)
    {
        var rt = keyboard.RectTransform;
        float size = Math.Max(18f, rt.SizeDelta.Y + 4f);
        var badge = Badge(keyboard.SceneObject.Name + " Pad", keyboard.Transform.Parent!, rt.AnchorMin, rt.AnchoredPosition, size, letter, color);
        var hint = keyboard.Transform.Parent!.SceneObject.AddComponent<InputHint>();
        hint._keyboard = keyboard.SceneObject;
        hint._gamepad = badge.SceneObject;
        badge.SceneObject.SetActive(false);
        return hint;
    }
}
