using System.Numerics;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Restaurant.Settings;

/// <summary>
/// The controls page of the settings: the keys and gamepad buttons of every action (walking, the
/// settings, closing a tip, full screen). Walking and the settings key can be changed: "Change"
/// waits for the next key, which is taken unless another action has it or the menus keep it (a
/// short message says so); Escape while waiting gives up. "Reset keys" brings back the defaults.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string WalkUpKey = "controls_walk_up";
    public const string WalkDownKey = "controls_walk_down";
    public const string WalkLeftKey = "controls_walk_left";
    public const string WalkRightKey = "controls_walk_right";
    public const string SettingsKey = "controls_settings";
    public const string CloseTipKey = "controls_close_tip";
    public const string FullScreenKey = "controls_fullscreen";
    public const string ChangeKey = "controls_change";
    public const string PressKeyKey = "controls_press_key";
    public const string ResetKey = "controls_reset";
    public const string InUseKey = "controls_in_use";
    public const string ReservedKey = "controls_reserved";
    public const string StickKey = "controls_stick";
    public const string KeyboardKey = "controls_keyboard";
    public const string GamepadKey = "controls_gamepad";

    private static readonly string[] ActionKeys = [WalkUpKey, WalkDownKey, WalkLeftKey, WalkRightKey, SettingsKey];

    internal Text[] _keys = [];
    internal Button[] _change = [];
    internal Button? _reset;
    internal Text? _message;
    private BoundAction? _capturing;
    private int _captureFrom;

    public IReadOnlyList<Button> ChangeButtons => _change;
    public Button? ResetButton => _reset;
    public string Message => _message?.Value ?? "";
    /// <summary>The action waiting for its new key, if any.</summary>
    public BoundAction? Capturing => _capturing;
    public string KeysText(BoundAction action) => _keys[(int)action].Value;

    protected override void Awake()
    {
        for (int i = 0; i < _change.Length; i++)
        {
            var action = (BoundAction)i;
            _change[i].OnClick.AddListener(() => StartCapture(action));
        }
        _reset?.OnClick.AddListener(() =>
        {
            KeyBindings.ResetToDefaults();
            SetCapturing(null);
            Say("");
            ShowKeys();
        });
    }

    protected override void OnEnable()
    {
        SetCapturing(null);
        Say("");
        ShowKeys();
    }

    protected override void OnDisable() => SetCapturing(null);

    /// <summary>
    /// While a key is awaited every key is the page's: the dialog's focus scope rests, so Enter or
    /// Space is offered as a key rather than pressing the focused button again.
    /// </summary>
    private void SetCapturing(BoundAction? action)
    {
        _capturing = action;
        var scope = SceneObject.GetComponentInParent<FocusScope>();
        if (scope != null) scope.Enabled = action == null;
    }

    /// <summary>Waits for the next key for <paramref name="action"/> (from the next frame: the press that chose "Change" is not taken).</summary>
    public void StartCapture(BoundAction action)
    {
        SetCapturing(action);
        _captureFrom = Zephyrine.Engine.Time.FrameCount + 1;
        Say("");
        ShowKeys();
    }

    /// <summary>Stops waiting for a key; false when nothing was waiting.</summary>
    public bool CancelCapture()
    {
        if (_capturing == null) return false;
        SetCapturing(null);
        ShowKeys();
        return true;
    }

    protected override void Update()
    {
        if (_capturing is not BoundAction action || Zephyrine.Engine.Time.FrameCount < _captureFrom) return;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (!Input.GetKeyDown(key)) continue;
            // Escape gives up, except for the settings, whose key it may be.
            if (key == Key.Escape && action != BoundAction.Settings)
            {
                CancelCapture();
                return;
            }
            Offer(action, key);
            return;
        }
    }

    /// <summary>Gives <paramref name="key"/> to <paramref name="action"/>, or says why not; true when taken.</summary>
    public bool Offer(BoundAction action, Key key)
    {
        var refusal = KeyBindings.Refusal(action, key);
        if (refusal is RefusedBinding r)
        {
            Say(r.UsedBy is BoundAction other
                ? DialogTexts.Tr(InUseKey, KeyBindings.KeyName(key), DialogTexts.Tr(ActionKeys[(int)other]))
                : DialogTexts.Tr(ReservedKey, KeyBindings.KeyName(key)));
            return false;
        }
        KeyBindings.TryBind(action, key);
        SetCapturing(null);
        Say("");
        ShowKeys();
        return true;
    }

    private void Say(string text)
    {
        if (_message != null) _message.Value = text;
    }

    private void ShowKeys()
    {
        for (int i = 0; i < _keys.Length && i < KeyBindings.Actions.Length; i++)
        {
            var action = (BoundAction)i;
            if (_capturing == action)
            {
                _keys[i].Value = DialogTexts.Tr(PressKeyKey);
                continue;
            }
            var key = KeyBindings.KeyName(KeyBindings.KeyOf(action));
            _keys[i].Value = KeyBindings.Arrow(action) is Key arrow ? key + " / " + KeyBindings.KeyName(arrow) : key;
        }
    }

    public static ControlsPage Build(Transform page, DialogTexts texts)
    {
        var controls = page.SceneObject.AddComponent<ControlsPage>();
        var top = new Vector2(0f, 1f);
        float y = -100f;
        texts.Add(DialogLook.Label("Keyboard", page, top, new Vector2(345, y), new Vector2(190, 36), 20, TextAnchor.MiddleLeft, DialogLook.Muted), KeyboardKey);
        texts.Add(DialogLook.Label("Gamepad", page, top, new Vector2(505, y), new Vector2(110, 36), 20, TextAnchor.MiddleLeft, DialogLook.Muted), GamepadKey);
        y -= 40f;
        var keys = new List<Text>();
        var change = new List<Button>();
        string[] labels = [.. ActionKeys, CloseTipKey, FullScreenKey];
        for (int i = 0; i < labels.Length; i++)
        {
            texts.Add(DialogLook.Label("Action", page, top, new Vector2(140, y), new Vector2(200, 46), 24), labels[i]);
            var shown = DialogLook.Label("Keys", page, top, new Vector2(345, y), new Vector2(190, 46), 22);
            var pad = DialogLook.Label("Pad", page, top, new Vector2(505, y), new Vector2(110, 46), 22);
            if (i < ActionKeys.Length)
            {
                keys.Add(shown);
                if (i < 4) texts.Add(pad, StickKey);
                else pad.Value = "Start";
                var button = DialogLook.Button("Change", page, new Vector2(1f, 1f), new Vector2(-90, y), new Vector2(140, 44), DialogLook.Accent, 24);
                texts.Add(button.Label, ChangeKey);
                change.Add(button.Button);
            }
            else if (labels[i] == CloseTipKey)
            {
                shown.Value = "Enter / Space";
                pad.Value = "A";
            }
            else
            {
                shown.Value = "F11";
                pad.Value = "-";
            }
            y -= 52f;
        }
        controls._message = DialogLook.Label("Message", page, top, new Vector2(250, y), new Vector2(420, 50), 22, TextAnchor.MiddleLeft, Color.FromHex("C0392B"));
        controls._message.WordWrap = true;
        var reset = DialogLook.Button("Reset", page, new Vector2(1f, 1f), new Vector2(-130, y), new Vector2(220, 50), Color.FromHex("8C7A66"), 24);
        texts.Add(reset.Label, ResetKey);
        controls._reset = reset.Button;
        controls._keys = [.. keys];
        controls._change = [.. change];
        return controls;
    }
}
