using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>Something the player presses: tints its target graphic while pressed and ignores input when not interactable.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;
    /// <summary>
    /// Joins the focus order of its <see cref="FocusScope"/> (keyboard, gamepad, the pointer passing
    /// over). Off for a backdrop that closes on a click, or a close cross the cancel key stands for.
    /// </summary>
    public bool Focusable = true;

    /// <summary>
    /// Where Up and Down take the focus from here, when the nearest control that way is not the one
    /// the eye follows (a column whose rows are not aligned); null leaves it to the nearest.
    /// </summary>
    public Selectable? FocusUp, FocusDown;
    public Graphic? TargetGraphic;
    public float PressedTint = 0.8f;
    public float DisabledTint = 0.55f;
    private Color _baseColor;
    private bool _pressed;

    /// <summary>
    /// Walks from this object up to the root, so a non-interactable CanvasGroup on the object
    /// itself or on any ancestor blocks input.
    /// </summary>
    protected bool IsInteractableNow
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var group = t.SceneObject.GetComponent<CanvasGroup>();
                if (group != null && !group.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>Links the controls of a column, top to bottom, so Up and Down walk it in order.</summary>
    public static void LinkColumn(params Selectable?[] column)
    {
        for (int i = 0; i + 1 < column.Length; i++)
        {
            if (column[i] == null || column[i + 1] == null) continue;
            column[i]!.FocusDown = column[i + 1];
            column[i + 1]!.FocusUp = column[i];
        }
    }

    /// <summary>Can take the focus now: focusable, interactable and shown.</summary>
    public bool CanFocus => Focusable && IsInteractableNow && SceneObject.GetComponent<RectTransform>() != null;

    /// <summary>The focus is on this control.</summary>
    public bool IsFocused => Runtime.HasCurrent && Runtime.Current.UI.Focus.Current == this;

    /// <summary>Enter, Space or the gamepad's south button while focused: what a click does.</summary>
    public virtual void Submit() { }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractableNow || TargetGraphic == null) return;
        _pressed = true;
        // Saved before tinting, so that pointer up restores this exact colour instead of dividing
        // the tint out.
        _baseColor = TargetGraphic.Color;
        TargetGraphic.Color = _baseColor.Scaled(PressedTint);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Interactability is not checked here: a control disabled in mid-press still gets its
        // colour back.
        if (!_pressed || TargetGraphic == null) return;
        _pressed = false;
        TargetGraphic.Color = _baseColor;
    }
}

public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractableNow) OnClick.Invoke();
    }

    /// <summary>Presses the button as a click would (tools, tests, keyboard shortcuts).</summary>
    public void Press()
    {
        if (IsInteractableNow) OnClick.Invoke();
    }

    public override void Submit() => Press();
}

public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic;
    public ToggleGroup? Group;
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event, but the graphic is still synchronised.
        if (_isOn == value) { RefreshGraphic(); return; }
        // The group's active toggle refuses to go off unless AllowSwitchOff is set; another must
        // be switched on instead.
        if (!value && Group != null && !Group.AllowSwitchOff && Group.ActiveToggle() == this) { RefreshGraphic(); return; }
        _isOn = value;
        // The others go off, raising their own events, before this toggle's event is raised.
        if (value) Group?.NotifyOn(this);
        RefreshGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RefreshGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    protected internal override void OnEnable()
    {
        // Registration uses the Group held at this moment; assigning Group later does not register
        // the toggle until it is next enabled.
        Group?.Register(this);
        RefreshGraphic();
    }

    protected internal override void OnDisable() => Group?.Unregister(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractableNow) IsOn = !IsOn;
    }

    public override void Submit()
    {
        if (IsInteractableNow) IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != on && _toggles[i].IsOn) _toggles[i].SetIsOnWithoutNotifyFromGroup();
    }

    /// <summary>
    /// Returns the first toggle that is on in registration order, which matters while two are
    /// briefly on during a switch.
    /// </summary>
    public Toggle? ActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) return _toggles[i];
        return null;
    }

    public IReadOnlyList<Toggle> Toggles => _toggles;
}

internal static class ToggleGroupAccess
{
    public static void SetIsOnWithoutNotifyFromGroup(this Toggle t)
    {
        var group = t.Group;
        // Example: A is on and registered before B. Turning B on leaves both on for a moment,
        // ActiveToggle returns A, and A would refuse to go off.
        t.Group = null; // switching off from the group itself must not be refused by the group
        // Goes through the IsOn setter, so OnValueChanged is raised with false while Group is
        // still null.
        t.IsOn = false;
        t.Group = group;
    }
}

/// <summary>
/// A value between a minimum and a maximum, set by dragging along its rectangle, by the wheel over
/// it, and by Left and Right while it has the focus (keys, D-pad or stick; the pointer over it
/// focuses it), one <see cref="Step"/> at a time.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IPointerClickHandler, IScrollHandler, IMoveHandler
{
    private float _value;
    private int _steppedFrame = -1;

    /// <summary>How far one step moves the value; 0 is a tenth of the range.</summary>
    public float StepSize;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? FillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect;
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // A range of nearly zero gives 0 instead of dividing by it.
        get => MathF.Abs(MaxValue - MinValue) < 1e-6f ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are ordered first.
        // This permits a reversed slider: from 10 to 0, value 2 has normalized position 0.8.
        value = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        // MathF.Round takes midpoints to the even number: 12.5 becomes 12.
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        // Runs even for an unchanged value, since the limits may have moved, and before the event
        // so handlers see current visuals.
        RefreshVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    private void RefreshVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, 0);
            FillRect.AnchorMax = new Vector2(n, 1);
        }
        if (HandleRect != null) HandleRect.AnchorMin = HandleRect.AnchorMax = new Vector2(n, 0.5f);
    }

    protected internal override void OnEnable() => RefreshVisuals();

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    /// <summary>
    /// Moves the value one step up (<paramref name="direction"/> &gt; 0) or down (&lt; 0); at most once a
    /// frame, so the focus and the pointer hovering the slider never both move it for one key press.
    /// False when nothing moved (not interactable, no direction, already moved this frame).
    /// </summary>
    public bool Step(int direction)
    {
        if (direction == 0 || !IsInteractableNow || _steppedFrame == Time.FrameCount) return false;
        _steppedFrame = Time.FrameCount;
        float step = StepSize > 0 ? StepSize : MathF.Abs(MaxValue - MinValue) / 10f;
        Value = _value + MathF.Sign(direction) * (MaxValue >= MinValue ? step : -step);
        return true;
    }

    /// <summary>Each notch of the wheel over the slider is one step (up raises the value).</summary>
    public void OnScroll(PointerEventData e)
    {
        if (e.ScrollDelta == 0f || !IsInteractableNow) return;
        _steppedFrame = -1;
        Step(e.ScrollDelta > 0 ? 1 : -1);
    }

    /// <summary>Left and Right (keys, D-pad, stick) move the focused slider; Up and Down move the focus on.</summary>
    public bool OnMove(MoveDirection direction) => direction switch
    {
        MoveDirection.Right => Step(1) || IsInteractableNow,
        MoveDirection.Left => Step(-1) || IsInteractableNow,
        _ => false,
    };

    public void OnPointerClick(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractableNow) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null || !rt.ScreenToLocal(screen, out var local)) return;
        // The local point is relative to the pivot, so the left edge lies at minus width times
        // pivot. With width 200, pivot 0.5 and local x 50, left is -100 and the result is 150 /
        // 200 = 0.75. Points beyond the ends are clamped by NormalizedValue.
        float left = -rt.Rect.Width * rt.Pivot.X;
        NormalizedValue = rt.Rect.Width <= 0 ? 0 : (local.X - left) / rt.Rect.Width;
    }
}

/// <summary>
/// A screen or a dialog whose selectables the keyboard and the gamepad move between, in the order
/// they stand in the hierarchy (a scope enabled inside it keeps its own). Only the scope on top
/// has the focus: the highest canvas sorting order, then the one enabled last. When it comes on
/// top its <see cref="First"/> selectable (or the first in order) takes the focus; when it comes
/// back on top the one focused when it was covered does. See <see cref="UIFocus"/>.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Takes the focus when the scope opens, when set and focusable; otherwise the first in order.</summary>
    public Selectable? First;

    /// <summary>Escape or the gamepad's east button while the scope is on top.</summary>
    public UIEvent OnCancel { get; } = new();

    /// <summary>Enter, Space or the south button while the scope is on top and nothing in it has the focus.</summary>
    public UIEvent OnSubmitUnfocused { get; } = new();

    internal Selectable? Remembered;
    internal long Sequence;

    protected internal override void OnEnable()
    {
        Remembered = null;
        Runtime.Current.UI.Focus.AddScope(this);
    }

    protected internal override void OnDisable() => Runtime.Current.UI.Focus.RemoveScope(this);
}
