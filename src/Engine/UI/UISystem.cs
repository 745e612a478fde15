using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>
/// The UI of the runtime: the enabled canvases, the layout pass that places every element and
/// fills the draw list before drawing, and the pointer events. When nothing is drawn the layout
/// is made only when something reads it (a rectangle, a raycast of the pointer, the draw list):
/// at most once a frame, from the state at that moment.
/// </summary>
public sealed class UISystem
{
    private readonly List<(Graphic Graphic, RectTransform Rect, UIClip Clip)> _raycastTargets = new();
    private readonly List<UIDrawCommand> _drawList = new(512);
    private int _laidOutFrame = -1;
    private bool _stale = true;
    private bool _laying;

    internal UISystem()
    {
        Layout = new UILayoutPass(this);
        Events = new UIEventSystem(this);
        Focus = new UIFocus(this);
    }

    public List<Canvas> Canvases { get; } = new();

    /// <summary>What to draw this frame, back to front; sized for a busy screen from the start, so play never grows it.</summary>
    public List<UIDrawCommand> DrawList
    {
        get
        {
            EnsureLaidOut();
            return _drawList;
        }
    }

    /// <summary>How many times the layout was made (diagnostics and tests).</summary>
    public int LayoutCount { get; private set; }

    public UILayoutPass Layout { get; }
    public UIEventSystem Events { get; }
    public UIFocus Focus { get; }

    internal void BeginLayout()
    {
        _drawList.Clear();
        _raycastTargets.Clear();
    }

    /// <summary>Lays out unless that was done in this frame since the world last changed.</summary>
    internal void EnsureLaidOut()
    {
        if (_laying || (!_stale && _laidOutFrame == Time.FrameCount)) return;
        LayOut();
    }

    internal void MarkStale() => _stale = true;

    internal void LayOut()
    {
        _laying = true;
        try { Layout.LayOutCanvases(); }
        finally
        {
            _laying = false;
            _stale = false;
            _laidOutFrame = Time.FrameCount;
            LayoutCount++;
        }
    }

    internal void AddDrawCommand(in UIDrawCommand command) => _drawList.Add(command);

    internal void AddRaycastTarget(Graphic graphic, RectTransform rect, UIClip clip) => _raycastTargets.Add((graphic, rect, clip));

    /// <summary>The topmost graphic under a screen point that catches pointer events, from the last layout.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        EnsureLaidOut();
        for (int i = _raycastTargets.Count - 1; i >= 0; i--)
        {
            var (graphic, rect, clip) = _raycastTargets[i];
            if (graphic.IsActiveAndEnabled && clip.Contains(screen) && rect.ContainsScreenPoint(screen)) return graphic;
        }
        return null;
    }

    /// <summary>Lays out now, outside the frame (tests and tools).</summary>
    public void LayoutNow() => LayOut();
}

/// <summary>Places every element of every canvas, in sorting order, and records what to draw.</summary>
public sealed class UILayoutPass : IFrameSystem
{
    private readonly UISystem _ui;
    private readonly List<Canvas> _sorted = new();

    internal UILayoutPass(UISystem ui) => _ui = ui;

    /// <summary>Before drawing: lays out for the picture, or, when nothing is drawn, only notes that the last layout is old.</summary>
    public void Run()
    {
        if (Runtime.Current.Platform.Draws) _ui.LayOut();
        else _ui.MarkStale();
    }

    internal void LayOutCanvases()
    {
        _ui.BeginLayout();
        _sorted.Clear();
        _sorted.AddRange(_ui.Canvases);
        // Insertion sort: stable and allocation-free for a handful of canvases.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].SortingOrder > c.SortingOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        for (int i = 0; i < _sorted.Count; i++) LayoutCanvas(_sorted[i], w, h);
    }

    private void LayoutCanvas(Canvas canvas, float screenW, float screenH)
    {
        float scale = canvas.ScaleFor(screenW, screenH);
        canvas.ScaleFactor = scale;
        var root = new UIRect(Vector2.Zero, new Vector2(screenW / scale, screenH / scale));
        var toScreen = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0, screenH);
        var rootRect = canvas.SceneObject.GetComponent<RectTransform>();
        if (rootRect != null)
        {
            rootRect.Rect = root;
            rootRect.ToScreen = toScreen;
            rootRect.LayoutFrame = Time.FrameCount;
        }
        var children = canvas.Transform.Children;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i].SceneObject, root, toScreen, 1f, true, UIClip.None);
    }

    private void LayoutNode(SceneObject obj, UIRect parent, Matrix3x2 parentToScreen, float alpha, bool raycasts, UIClip clip)
    {
        if (!obj.ActiveSelf) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null)
        {
            alpha *= Math.Clamp(group.Alpha, 0, 1);
            raycasts &= group.BlocksRaycasts && group.Interactable;
        }
        var rt = obj.GetComponent<RectTransform>();
        var rect = parent;
        var toScreen = parentToScreen;
        if (rt != null)
        {
            var aMin = parent.Min + parent.Size * rt.AnchorMin;
            var aMax = parent.Min + parent.Size * rt.AnchorMax;
            var size = aMax - aMin + rt.SizeDelta;
            var pivotPoint = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
            rect = new UIRect(pivotPoint - size * rt.Pivot, size);
            var s = rt.Transform.LocalScale;
            float angle = rt.Transform.LocalEulerAngles.Z * MathX.Deg2Rad;
            var local = Matrix3x2.CreateTranslation(-pivotPoint) * Matrix3x2.CreateScale(s.X, s.Y)
                        * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPoint);
            toScreen = local * parentToScreen;
            rt.Rect = rect;
            rt.ToScreen = toScreen;
            rt.LayoutFrame = Time.FrameCount;
            var mask = obj.GetComponent<RectMask>();
            if (mask != null && mask.Enabled)
            {
                var (min, max) = UIClip.ScreenBounds(rect, toScreen);
                clip = clip.Intersect(min, max);
            }
            Emit(obj, rt, rect, toScreen, alpha, raycasts, clip);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i].SceneObject, rect, toScreen, alpha, raycasts, clip);
        // The focus ring goes over the focused control and everything drawn inside it.
        if (rt != null && _ui.Focus.RingTarget == obj) EmitRing(rt, rect, toScreen, alpha, clip);
    }

    /// <summary>
    /// Two outlines round the focused control, a light one inside a dark one, so the ring reads on
    /// light and dark colours alike. Outside the control, or just inside its edge under a mask
    /// (where outside would be cut off).
    /// </summary>
    private void EmitRing(RectTransform rt, UIRect rect, Matrix3x2 toScreen, float alpha, UIClip clip)
    {
        var focus = _ui.Focus;
        var center = Vector2.Transform(rect.Center, toScreen);
        var xAxis = Vector2.TransformNormal(Vector2.UnitX, toScreen);
        var yAxis = Vector2.TransformNormal(Vector2.UnitY, toScreen);
        var size = new Vector2(rect.Width * xAxis.Length(), rect.Height * yAxis.Length());
        float roundness = 0f;
        var components = rt.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Image image && image.IsActiveAndEnabled) { roundness = image.Roundness; break; }
        float width = focus.RingWidth, gap = clip.Active ? -2f * width : focus.RingGap;
        var cmd = new UIDrawCommand
        {
            Center = center,
            Rotation = MathF.Atan2(xAxis.Y, xAxis.X) * MathX.Rad2Deg,
            Roundness = roundness,
            FillAmount = 1f,
            Clipped = clip.Active,
            ClipMin = clip.Min,
            ClipMax = clip.Max,
        };
        // The desktop backend draws an outline inside the rectangle it is given: the dark one outermost.
        float a = Math.Max(alpha, 0.35f);
        cmd.Size = size + new Vector2(2f * (gap + 2f * width));
        cmd.LineWidth = width;
        cmd.Color = focus.RingEdgeColor.WithAlpha(focus.RingEdgeColor.A * a);
        _ui.AddDrawCommand(cmd);
        cmd.Size = size + new Vector2(2f * (gap + width));
        cmd.Color = focus.RingColor.WithAlpha(focus.RingColor.A * a);
        _ui.AddDrawCommand(cmd);
    }

    private void Emit(SceneObject obj, RectTransform rt, UIRect rect, Matrix3x2 toScreen, float alpha, bool raycasts, UIClip clip)
    {
        if (clip.Active)
        {
            // Wholly outside its mask: neither drawn nor hit.
            var (min, max) = UIClip.ScreenBounds(rect, toScreen);
            if (clip.IsEmpty || max.X < clip.Min.X || max.Y < clip.Min.Y || min.X > clip.Max.X || min.Y > clip.Max.Y) return;
        }
        var components = obj.Components;
        Shadow? shadow = null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Shadow s && s.IsActiveAndEnabled) { shadow = s; break; }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var center = Vector2.Transform(rect.Center, toScreen);
            var xAxis = Vector2.TransformNormal(Vector2.UnitX, toScreen);
            var yAxis = Vector2.TransformNormal(Vector2.UnitY, toScreen);
            var cmd = new UIDrawCommand
            {
                Center = center,
                Size = new Vector2(rect.Width * xAxis.Length(), rect.Height * yAxis.Length()),
                Rotation = MathF.Atan2(xAxis.Y, xAxis.X) * MathX.Rad2Deg,
                Color = g.Color.WithAlpha(g.Color.A * alpha),
                Clipped = clip.Active,
                ClipMin = clip.Min,
                ClipMax = clip.Max,
            };
            float uiScale = yAxis.Length();
            if (g is Image image)
            {
                cmd.Sprite = image.Sprite;
                cmd.Type = image.Type;
                cmd.FillMethod = image.FillMethod;
                cmd.FillOrigin = image.FillOrigin;
                cmd.FillClockwise = image.FillClockwise;
                cmd.FillAmount = image.FillAmount;
                cmd.PreserveAspect = image.PreserveAspect;
                cmd.Roundness = image.Roundness;
            }
            else if (g is Text text)
            {
                cmd.IsText = true;
                if (text.ShowsNumber)
                {
                    cmd.IsNumber = true;
                    cmd.Number = text.Number;
                }
                else cmd.Text = text.DisplayedText(rect.Width);
                cmd.FontSize = text.FontSize * uiScale;
                cmd.Font = text.Font;
                cmd.Alignment = text.Alignment;
                cmd.OutlineColor = text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha);
                cmd.OutlineWidth = text.OutlineWidth * uiScale;
            }
            if (shadow != null) EmitShadow(shadow, cmd, toScreen, g.Color.A * alpha);
            if (cmd.Color.A > 0.001f || cmd.IsText) _ui.AddDrawCommand(cmd);
            if (g.RaycastTarget && raycasts) _ui.AddRaycastTarget(g, rt, clip);
        }
    }

    /// <summary>The shadow's copy of a draw command, offset and tinted, drawn just before it.</summary>
    private void EmitShadow(Shadow shadow, UIDrawCommand cmd, Matrix3x2 toScreen, float graphicAlpha)
    {
        var color = shadow.EffectColor;
        float a = color.A * (shadow.UseGraphicAlpha ? graphicAlpha : 1f);
        if (a <= 0.001f) return;
        cmd.Center += Vector2.TransformNormal(shadow.EffectDistance, toScreen);
        cmd.Color = color.WithAlpha(a);
        cmd.OutlineColor = Color.Clear;
        _ui.AddDrawCommand(cmd);
    }
}

/// <summary>
/// The keyboard and gamepad focus of the UI. Only the <see cref="FocusScope"/> on top has it
/// (a screen, a dialog, a panel inside one). Each frame, while a scope is on top:
/// the arrows, the D-pad and the left stick move the focus to the nearest selectable that way
/// (held, they repeat), Tab and Shift+Tab to the next and previous in order; Enter, Space and the
/// south button submit the focused control; Escape and the east button raise the scope's cancel;
/// the pointer moving over a selectable of the scope focuses it. A move is offered first to the
/// <see cref="IMoveHandler"/>s of the focused control and its parents. Keys a text field has
/// are not read (<see cref="Input"/>). Nothing here allocates per frame.
/// </summary>
public sealed class UIFocus : IFrameSystem
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.08f;
    /// <summary>The stick counts as a direction beyond this.</summary>
    public const float StickThreshold = 0.5f;

    private readonly UISystem _ui;
    private readonly List<FocusScope> _scopes = new();
    private readonly List<Selectable> _order = new(64);
    private long _sequence;
    private Selectable? _current;
    private FocusScope? _top;
    private int _tookFrame = -1;
    private int _held = -1;
    private float _heldTime, _nextRepeat;

    internal UIFocus(UISystem ui) => _ui = ui;

    /// <summary>Whether the focused control shows its ring.</summary>
    public bool ShowsRing = true;
    public Color RingColor = Color.White;
    public Color RingEdgeColor = new(0.07f, 0.06f, 0.1f, 0.95f);
    /// <summary>Screen pixels of each of the ring's two lines, and between the control and the ring.</summary>
    public float RingWidth = 4f;
    public float RingGap = 3f;

    /// <summary>The focused control, or null.</summary>
    public Selectable? Current => _current != null && !_current.IsDestroyed ? _current : null;

    /// <summary>The scope on top at the last frame, or null when none is open.</summary>
    public FocusScope? Scope => _top;

    /// <summary>The focus system used a key or button this frame (a move, a submit, a cancel): nobody else should act on it.</summary>
    public bool TookInputThisFrame => _tookFrame == Time.FrameCount;

    internal SceneObject? RingTarget => ShowsRing && _top != null && _current != null && !_current.IsDestroyed ? _current.SceneObject : null;

    internal void AddScope(FocusScope scope)
    {
        scope.Sequence = ++_sequence;
        if (!_scopes.Contains(scope)) _scopes.Add(scope);
    }

    internal void RemoveScope(FocusScope scope) => _scopes.Remove(scope);

    /// <summary>Moves the focus to a control (null clears it). A control of a scope not on top is remembered for when that scope is.</summary>
    public void Focus(Selectable? target)
    {
        if (target != null && !target.IsDestroyed)
        {
            var scope = ScopeOf(target);
            var top = TopScope();
            if (scope != null && scope != top)
            {
                scope.Remembered = target;
                return;
            }
            // A scope that came on top this frame: the one it covers keeps its own focus.
            if (top != _top) ChangeTop(top);
        }
        SetCurrent(target);
    }

    private void ChangeTop(FocusScope? top)
    {
        if (_top != null && !_top.IsDestroyed) _top.Remembered = _current;
        _top = top;
        SetCurrent(top == null ? null : Opening(top));
    }

    private void SetCurrent(Selectable? target)
    {
        if (ReferenceEquals(target, _current)) return;
        var old = _current;
        _current = target;
        if (old != null && !old.IsDestroyed) Notify(old, focus: false);
        if (target != null) Notify(target, focus: true);
    }

    private static void Notify(Selectable s, bool focus)
    {
        var components = s.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IFocusHandler h || !components[i].IsActiveAndEnabled) continue;
            try
            {
                if (focus) h.OnFocus();
                else h.OnBlur();
            }
            catch (Exception e) { Log.Exception(e, $"Focus notice of {components[i].GetType().Name} on '{s.SceneObject.Name}' failed"); }
        }
    }

    /// <summary>The scope with the highest canvas sorting order, then the one enabled last.</summary>
    public FocusScope? TopScope()
    {
        FocusScope? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < _scopes.Count; i++)
        {
            var scope = _scopes[i];
            if (!scope.IsActiveAndEnabled) continue;
            var canvas = Canvas.Of(scope.Transform);
            if (canvas == null || !canvas.IsActiveAndEnabled) continue;
            int order = canvas.SortingOrder;
            if (best == null || order > bestOrder || (order == bestOrder && scope.Sequence > best.Sequence))
            {
                best = scope;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>The selectables of a scope that can take the focus, in hierarchy order (reused list: read it before the next call).</summary>
    public List<Selectable> OrderOf(FocusScope scope)
    {
        _order.Clear();
        Collect(scope.SceneObject, scope);
        return _order;
    }

    private void Collect(SceneObject obj, FocusScope scope)
    {
        if (!obj.ActiveSelf) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is FocusScope inner && inner != scope && inner.IsActiveAndEnabled) return;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Selectable s && s.CanFocus) { _order.Add(s); break; }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, scope);
    }

    private static FocusScope? ScopeOf(Selectable s)
    {
        for (var t = s.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is FocusScope scope && scope.IsActiveAndEnabled) return scope;
        }
        return null;
    }

    private static bool Usable(Selectable? s, FocusScope scope) => s != null && !s.IsDestroyed && s.CanFocus && ScopeOf(s) == scope;

    private Selectable? Opening(FocusScope scope)
    {
        if (Usable(scope.Remembered, scope)) return scope.Remembered;
        if (Usable(scope.First, scope)) return scope.First;
        var order = OrderOf(scope);
        return order.Count > 0 ? order[0] : null;
    }

    public void Run()
    {
        var top = TopScope();
        if (top != _top) ChangeTop(top);
        if (top == null)
        {
            _held = -1;
            return;
        }
        if (_current != null && !Usable(_current, top)) SetCurrent(Opening(top));
        else if (_current == null) SetCurrent(Opening(top));
        var input = Runtime.Current.InputState;
        if (input.MouseDelta != Vector2.Zero && !Gui.WantsPointer) Hover(input.MousePosition, top);
        ReadMoves(input, top);
        if (Input.GetKeyDown(Key.Tab))
        {
            Take();
            Step(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1, top);
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.South)) Submit(top);
        else if (Input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East)) Cancel(top);
    }

    private void Take() => _tookFrame = Time.FrameCount;

    private void Submit(FocusScope scope)
    {
        var current = Current;
        if (current != null)
        {
            Take();
            try { current.Submit(); }
            catch (Exception e) { Log.Exception(e, $"Submitting '{current.SceneObject.Name}' failed"); }
        }
        else if (scope.OnSubmitUnfocused.ListenerCount > 0)
        {
            Take();
            scope.OnSubmitUnfocused.Invoke();
        }
    }

    private void Cancel(FocusScope scope)
    {
        if (scope.OnCancel.ListenerCount == 0) return;
        Take();
        scope.OnCancel.Invoke();
    }

    /// <summary>The pointer moved: the selectable of the scope under it takes the focus.</summary>
    private void Hover(Vector2 position, FocusScope scope)
    {
        var hit = _ui.RaycastTop(position);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is FocusScope) return;
                if (components[i] is Selectable s && s.CanFocus)
                {
                    if (ScopeOf(s) == scope) SetCurrent(s);
                    return;
                }
            }
        }
    }

    /// <summary>The direction held this frame (arrows, D-pad, stick), moving at once and then repeating while held.</summary>
    private void ReadMoves(InputState input, FocusScope scope)
    {
        int held = HeldDirection(input);
        if (held < 0)
        {
            _held = -1;
            return;
        }
        if (held != _held)
        {
            _held = held;
            _heldTime = 0f;
            _nextRepeat = RepeatDelay;
            Move((MoveDirection)held, scope);
            return;
        }
        _heldTime += Time.UnscaledDeltaTime;
        if (_heldTime < _nextRepeat) return;
        _nextRepeat += RepeatInterval;
        Move((MoveDirection)held, scope);
    }

    private static int HeldDirection(InputState input)
    {
        if (Input.GetKey(Key.Up) || input.GetButton(GamepadButton.DPadUp)) return (int)MoveDirection.Up;
        if (Input.GetKey(Key.Down) || input.GetButton(GamepadButton.DPadDown)) return (int)MoveDirection.Down;
        if (Input.GetKey(Key.Left) || input.GetButton(GamepadButton.DPadLeft)) return (int)MoveDirection.Left;
        if (Input.GetKey(Key.Right) || input.GetButton(GamepadButton.DPadRight)) return (int)MoveDirection.Right;
        float x = input.GetAxis(GamepadAxis.LeftX), y = input.GetAxis(GamepadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return -1;
        if (MathF.Abs(y) >= MathF.Abs(x)) return y > 0 ? (int)MoveDirection.Up : (int)MoveDirection.Down;
        return x > 0 ? (int)MoveDirection.Right : (int)MoveDirection.Left;
    }

    /// <summary>Moves the focus one step: the focused control and its parents may take the move; otherwise the nearest selectable that way.</summary>
    public void Move(MoveDirection direction, FocusScope? scope = null)
    {
        scope ??= TopScope();
        if (scope == null) return;
        Take();
        var current = Current;
        if (current == null)
        {
            SetCurrent(Opening(scope));
            return;
        }
        if (OfferMove(current, scope, direction)) return;
        var linked = direction switch { MoveDirection.Up => current.FocusUp, MoveDirection.Down => current.FocusDown, _ => null };
        var next = Usable(linked, scope) ? linked : Nearest(current, OrderOf(scope), direction);
        if (next != null) SetCurrent(next);
    }

    private static bool OfferMove(Selectable current, FocusScope scope, MoveDirection direction)
    {
        for (var t = current.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IMoveHandler h || !components[i].IsActiveAndEnabled) continue;
                try
                {
                    if (h.OnMove(direction)) return true;
                }
                catch (Exception e) { Log.Exception(e, $"Focus move of {components[i].GetType().Name} on '{t.SceneObject.Name}' failed"); }
            }
            if (t == scope.Transform) break;
        }
        return false;
    }

    /// <summary>The next (+1) or previous (−1) selectable in order, wrapping round.</summary>
    public void Step(int delta, FocusScope? scope = null)
    {
        scope ??= TopScope();
        if (scope == null) return;
        var order = OrderOf(scope);
        if (order.Count == 0) return;
        int at = _current == null ? -1 : order.IndexOf(_current);
        int next = at < 0 ? (delta > 0 ? 0 : order.Count - 1) : ((at + delta) % order.Count + order.Count) % order.Count;
        SetCurrent(order[next]);
    }

    /// <summary>
    /// The candidate whose centre lies that way from the current one's (no more than twice as far
    /// sideways as ahead), nearest along the direction with sideways distance counting double; null
    /// when nothing lies that way.
    /// </summary>
    public static Selectable? Nearest(Selectable from, List<Selectable> candidates, MoveDirection direction)
    {
        var fromRect = from.SceneObject.GetComponent<RectTransform>();
        if (fromRect == null) return null;
        var origin = fromRect.ScreenCenter;
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == from) continue;
            var rect = c.SceneObject.GetComponent<RectTransform>();
            if (rect == null) continue;
            var v = rect.ScreenCenter - origin;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            // Far more sideways than ahead is not that way (Right from a bottom button is not the row above).
            if (across > 2f * along) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
