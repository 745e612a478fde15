using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>What a pointer did, handed to the UI element under it.</summary>
public sealed class PointerEventData
{
    public int PointerId;
    /// <summary>Screen pixels, y down.</summary>
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public bool Dragging;
    public SceneObject? PointerPress;
    /// <summary>Wheel notches of this frame, positive when the wheel turns away from the player (scroll up).</summary>
    public float ScrollDelta;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>
/// Reaches only an object that also had an enabled IDragHandler at the press, since the drag target
/// is looked up by that interface.
/// </summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Which way the keyboard's arrows, the D-pad or the stick move the focus.</summary>
public enum MoveDirection { Left, Right, Up, Down }

/// <summary>
/// Offered a move of the focus before the focus moves: the focused control first, then each parent
/// up to its focus scope. True keeps the focus where it is (a slider took the arrow for its value,
/// a list scrolled to its next row and focused it).
/// </summary>
public interface IMoveHandler { bool OnMove(MoveDirection direction); }

/// <summary>Told when the focus arrives on this control or leaves it.</summary>
public interface IFocusHandler
{
    void OnFocus();
    void OnBlur();
}

/// <summary>A list of listeners raised together, safe to change while it runs.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // Count is read again on each step, so a listener added during the run is called in the
        // same run. One that throws is logged and the loop goes on.
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { Log.Exception(e, "UI listener failed"); }
        }
    }
}

/// <summary>A list of listeners of one value, safe to change while it runs.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e) { Log.Exception(e, "UI listener failed"); }
        }
    }
}

/// <summary>
/// Routes the pointer (touch 0, or the mouse) to the topmost UI graphic under it: down, up,
/// click (released over the element it went down on), begin-drag, drag and end-drag.
/// </summary>
public sealed class UIEventSystem : IFrameSystem
{
    public const float DragThreshold = 6f;

    private readonly UISystem _ui;
    private readonly PointerEventData _data = new();
    private SceneObject? _downTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    /// <summary>
    /// Also true when the press hit nothing, so a finger that slides onto an element later does not
    /// press it.
    /// </summary>
    private bool _pressed;

    internal UIEventSystem(UISystem ui) => _ui = ui;

    private Vector2 _hoverPosition;
    private bool _hoverKnown;
    private bool _hover;
    private bool _hoverTaken;

    /// <summary>True while the pointer is over a graphic that catches pointer events (found when asked, with no press going on).</summary>
    public bool IsPointerOverUI
    {
        get
        {
            // Idle frames skip the raycast; the first read does it, and the answer is kept until
            // the next Run.
            if (!_hoverKnown)
            {
                _hover = !_hoverTaken && _ui.RaycastTop(_hoverPosition) != null;
                _hoverKnown = true;
            }
            return _hover;
        }
    }

    /// <summary>The object the current press went down on, if any.</summary>
    public SceneObject? CurrentPress => _pressed ? _data.PointerPress : null;

    public void Run()
    {
        var input = Runtime.Current.InputState;
        bool hasTouch = input.TouchCount > 0;
        var touch = hasTouch ? input.GetTouch(0) : default;
        var position = hasTouch ? touch.Position : input.MousePosition;
        _hoverPosition = position;
        if (!hasTouch && !_pressed && input.MouseWheel == 0f)
        {
            // Nothing pressed: the pointer's place only matters if someone asks.
            _hoverKnown = false;
            _hoverTaken = Gui.WantsPointer;
            return;
        }
        // A developer window under the pointer takes it: the interface below does not also act.
        var hit = Gui.WantsPointer && !_pressed ? null : _ui.RaycastTop(position);
        _hover = hit != null;
        _hoverKnown = true;
        if (input.MouseWheel != 0f && hit != null) Scroll(input.MousePosition, input.MouseWheel, hit);
        if (!hasTouch)
        {
            // No touch is left but the press is still open: it ends here, at the mouse position,
            // even if no Ended phase was seen.
            if (_pressed) Release(position);
            return;
        }
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(position, hit);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // A touch first seen without Began starts its press here, and the drag distance
                // counts from this point.
                if (!_pressed) Press(position, hit);
                Move(position, touch.DeltaPosition);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (_pressed) Release(position);
                break;
        }
    }

    private void Scroll(Vector2 position, float delta, Graphic hit)
    {
        var target = FindHandler<IScrollHandler>(hit.SceneObject);
        if (target == null) return;
        var saved = _data.Position;
        _data.Position = position;
        _data.ScrollDelta = delta;
        Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
        _data.ScrollDelta = 0f;
        // A wheel turn during a press must not disturb the press's own position.
        if (_pressed) _data.Position = saved;
    }

    private void Press(Vector2 position, Graphic? hit)
    {
        _pressed = true;
        _data.PointerId = 0;
        _data.Position = position;
        _data.PressPosition = position;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        var start = hit?.SceneObject;
        _downTarget = FindHandler<IPointerDownHandler>(start);
        // Each kind of handler is searched for separately, so with a button inside a scrolling
        // list the button can take the click and the list the drag.
        _clickTarget = FindHandler<IPointerClickHandler>(start);
        _dragTarget = FindHandler<IDragHandler>(start);
        _data.PointerPress = _downTarget ?? _clickTarget ?? _dragTarget;
        Send<IPointerDownHandler>(_downTarget, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 position, Vector2 delta)
    {
        _data.Position = position;
        _data.Delta = delta;
        if (_dragTarget == null) return;
        // From (100, 100), a move to (104, 104) is about 5.7 pixels and starts nothing; (105, 104)
        // is about 6.4 and starts the drag. It then stays a drag even if the pointer comes back.
        if (!_data.Dragging && Vector2.Distance(position, _data.PressPosition) >= DragThreshold)
        {
            _data.Dragging = true;
            Send<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
        }
        if (_data.Dragging && delta != Vector2.Zero) Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 position)
    {
        // Cleared before the handlers run, so CurrentPress is already null inside them while the
        // event's PointerPress is still set.
        _pressed = false;
        _data.Position = position;
        Send<IPointerUpHandler>(FindHandler<IPointerUpHandler>(_data.PointerPress), static (h, e) => h.OnPointerUp(e));
        var over = _ui.RaycastTop(position);
        // Handlers are compared, not graphics: pressing a button's label and releasing on its
        // background still clicks. A drag that began rules the click out; with no drag target,
        // distance does not matter.
        if (_clickTarget != null && over != null && FindHandler<IPointerClickHandler>(over.SceneObject) == _clickTarget && !_data.Dragging)
            Send<IPointerClickHandler>(_clickTarget, static (h, e) => h.OnPointerClick(e));
        if (_data.Dragging) Send<IEndDragHandler>(_dragTarget, static (h, e) => h.OnEndDrag(e));
        _data.Dragging = false;
        _downTarget = _clickTarget = _dragTarget = null;
        _data.PointerPress = null;
    }

    private static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        // Climbs from the start object itself towards the root and stops at the first one with an
        // enabled T. A null start gives null.
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private void Send<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class
    {
        // The target may have been chosen frames ago and destroyed since.
        if (target == null || !target.IsLive) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Checked per component just before its call, because the handler called before it may
            // have disabled it.
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            try { call(handler, _data); }
            catch (Exception e) { Log.Exception(e, $"Pointer event of {components[i].GetType().Name} on '{target.Name}' failed"); }
        }
    }
}
