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
