using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui;

/// <summary>
/// An on/off switch whose knob slides to one side: a click flips it, slides the knob over
/// <see cref="_moveDuration"/>, then swaps the on and off images and reports the new state.
/// </summary>
public sealed class SwitchToggle : Component
{
    public Action<bool> OnValueChange = static _ => { };

    public bool IsOn;
    public Button? _btnToggle;
    /// <summary>The sliding knob.</summary>
    public RectTransform? _toggleToy;
    public Image? _onImage;
    public Image? _offImage;
    public float _onX = -1f;
    public float _offX = 1f;
    public float _moveDuration = 0.5f;

    private Tween _slide;

    /// <summary>Sets the state and slides there; only the images change at the end (no report).</summary>
    public void Init(bool isOn)
    {
        IsOn = isOn;
        Slide(notify: false);
    }

    protected override void OnEnable() => _btnToggle?.OnClick.AddListener(OnClick);

    protected override void OnDisable() => _btnToggle?.OnClick.RemoveListener(OnClick);

    private void OnClick()
    {
        IsOn = !IsOn;
        Slide(notify: true);
    }

    private void Slide(bool notify)
    {
        _slide.Kill();
        bool on = IsOn;
        void Arrived()
        {
            ShowImages(on);
            if (notify) OnValueChange(on);
        }
        if (_toggleToy == null)
        {
            Arrived();
            return;
        }
        var end = new Vector2(on ? _onX : _offX, _toggleToy.AnchoredPosition.Y);
        // Real time: switches are flipped in menus that pause the game.
        _slide = _toggleToy.DOAnchorPos(end, _moveDuration).SetUpdate(true).OnComplete(Arrived);
    }

    private void ShowImages(bool on)
    {
        if (_onImage != null) _onImage.Enabled = on;
        if (_offImage != null) _offImage.Enabled = !on;
    }
}
