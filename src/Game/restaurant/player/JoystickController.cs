using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Restaurant.Player;

/// <summary>
/// The floating joystick: it appears where the pointer goes down, its knob follows the drag up to
/// <see cref="KnobRange"/> units from the base, and the input's direction points from the base to
/// the knob. It fades in on press and out on release. While disabled (during a camera flight) it
/// takes no pointer events and nothing steers the character.
/// </summary>
public sealed class JoystickController : Component, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    /// <summary>Farthest the knob goes from the base's centre, in canvas units.</summary>
    public const float KnobRange = 100f;

    public const float FadeTime = 0.5f;

    internal RectTransform? _joystickBg;
    internal InputController? _inputController;
    internal RectTransform? _joystick;
    internal Camera? _uiCamera;
    internal RectTransform? _joystickController;
    internal Image? _joystickImage;
    internal Image? _joystickBgImage;
    internal float _joystickTransparency = 0.9f;

    public InputController? InputController
    {
        get => _inputController;
        set => _inputController = value;
    }

    /// <summary>The stick base, the knob and the touch area.</summary>
    public RectTransform? Base => _joystickBg;
    public RectTransform? Knob => _joystick;
    public RectTransform? TouchArea => _joystickController;
    public Image? KnobImage => _joystickImage;
    public Image? BaseImage => _joystickBgImage;

    /// <summary>Alpha of the stick while it is held.</summary>
    public float Transparency
    {
        get => _joystickTransparency;
        set => _joystickTransparency = value;
    }

    protected override void OnEnable()
    {
        if (_inputController != null) _inputController.Paused = false;
    }

    protected override void OnDisable()
    {
        // A press that was going on is dropped: the stick goes home and nothing steers until it is back.
        CenterKnob();
        Fade(0f);
        if (_inputController != null) _inputController.Paused = true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (Pellmar.Dialog.Dialog.IsAnyOpen) return;
        if (_joystickBg != null) _joystickBg.AnchoredPosition = InsideArea(RectTransformUtility.ScreenToAnchoredPosition(_joystickBg, e.Position));
        Fade(_joystickTransparency);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_joystickBg == null || _joystick == null) return;
        // A drag that began before a dialog opened stops steering.
        if (Pellmar.Dialog.Dialog.IsAnyOpen)
        {
            CenterKnob();
            return;
        }
        if (!_joystickBg.ScreenToLocal(e.Position, out var local)) return;
        if (local.LengthSquared() > KnobRange * KnobRange) local = Vector2.Normalize(local) * KnobRange;
        _joystick.AnchoredPosition = local;
        // The input keeps the direction at most 1 long.
        if (_inputController != null) _inputController.InputAbstract.Direction = local;
    }

    public void OnEndDrag(PointerEventData e)
    {
        CenterKnob();
        Fade(0f);
    }

    public void OnPointerUp(PointerEventData e) => Fade(0f);

    /// <summary>Keeps the base whole inside the touch area (a press at the very edge of a small window).</summary>
    private Vector2 InsideArea(Vector2 position)
    {
        if (_joystickBg == null || _joystickController == null) return position;
        var room = (_joystickController.Rect.Size - _joystickBg.SizeDelta) / 2f;
        if (room.X < 0f || room.Y < 0f) return position;
        return Vector2.Clamp(position, -room, room);
    }

    private void CenterKnob()
    {
        if (_joystick != null) _joystick.AnchoredPosition = Vector2.Zero;
        if (_inputController != null) _inputController.InputAbstract.Direction = Vector2.Zero;
    }

    private void Fade(float alpha)
    {
        FadeImage(_joystickImage, alpha);
        FadeImage(_joystickBgImage, alpha);
    }

    private static void FadeImage(Image? image, float alpha)
    {
        if (image == null) return;
        Tweens.Kill(image);
        image.DOFade(alpha, FadeTime);
    }
}
