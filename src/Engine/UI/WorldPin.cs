using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>
/// Pins a UI element (a counter pill, a speech bubble) over a world point. The label layout
/// places it with the world labels each drawn frame: it sets the element's anchored position,
/// its scale (the view's, times any shrinking) and the alpha of its <see cref="CanvasGroup"/>.
/// The element's parent should be its canvas's root object.
/// </summary>
public sealed class WorldPin : Component
{
    public Vector3 WorldPoint;
    /// <summary>Canvas units from the projected point to the element's pivot (x right, y up), scaled with the view.</summary>
    public Vector2 Offset;
    public int Priority;
    public LabelMove Move;
    /// <summary>The box laid out, in canvas units; null for the element's own size.</summary>
    public Vector2? Size;

    /// <summary>Where the layout put the element on the last laid-out frame.</summary>
    public LabelPlacement Placement;

    private RectTransform? _rect;
    private CanvasGroup? _group;
    private Canvas? _canvas;

    /// <summary>False until <see cref="Pin"/> gave a point: the layout leaves the element alone until then.</summary>
    public bool HasPoint { get; private set; }

    public RectTransform? Rect => _rect;
    public Canvas? Canvas => _canvas;

    /// <summary>Puts the element over <paramref name="world"/>, moved by <paramref name="offset"/> canvas units.</summary>
    public void Pin(Vector3 world, Vector2 offset)
    {
        WorldPoint = world;
        Offset = offset;
        HasPoint = true;
    }

    /// <summary>Adds a pin to the element's object (once) and returns it.</summary>
    public static WorldPin On(RectTransform element, int priority = 0, LabelMove move = LabelMove.Free)
    {
        var pin = element.SceneObject.GetComponent<WorldPin>() ?? element.SceneObject.AddComponent<WorldPin>();
        pin.Priority = priority;
        pin.Move = move;
        return pin;
    }

    protected internal override void Awake() => Bind();

    private void Bind()
    {
        _rect ??= GetComponent<RectTransform>();
        _group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _canvas ??= Canvas.Of(Transform);
    }

    protected internal override void OnEnable()
    {
        Bind();
        Runtime.Current.Rendering.Labels.Pins.Add(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.Rendering.Labels.Pins.Remove(this);
        Placement = default;
    }

    /// <summary>Moves the element to its placement (called by the layout).</summary>
    internal void Apply()
    {
        if (_rect == null || !HasPoint) return;
        if (_group != null) _group.Alpha = Placement.Present ? Placement.Alpha : 0f;
        if (!Placement.Present) return;
        float scale = Placement.Scale;
        float screenH = Math.Max(1, Screen.Height);
        float canvasScale = _canvas != null ? _canvas.ScaleFor(Math.Max(1, Screen.Width), screenH) : 1f;
        var box = Placement.Box;
        // The pivot's point on the screen (y down), then in canvas units (y up).
        var pivot = new Vector2(box.X + box.Width * _rect.Pivot.X, box.Y + box.Height * (1f - _rect.Pivot.Y));
        var parent = _rect.ParentRect;
        if (parent != null && parent.SceneObject.GetComponent<Canvas>() == null)
            _rect.AnchoredPosition = RectTransformUtility.ScreenToAnchoredPosition(_rect, pivot);
        else
        {
            var units = new Vector2(pivot.X / canvasScale, (screenH - pivot.Y) / canvasScale);
            var root = new Vector2(Math.Max(1, Screen.Width), screenH) / canvasScale;
            _rect.AnchoredPosition = units - root * _rect.AnchorMin;
        }
        var s = Transform.LocalScale;
        if (s.X != scale || s.Y != scale) Transform.LocalScale = new Vector3(scale, scale, s.Z);
    }
}

/// <summary>
/// A piece of the interface (the HUD's pills, the tip panel, the gear) whose rectangle world labels
/// keep clear of, and which the game may frame its picture around (<see cref="Moves"/> off).
/// </summary>
public sealed class KeepLabelsClear : Component
{
    private RectTransform? _rect;

    /// <summary>It follows something across the screen (an edge pointer): labels keep clear of it, but it bounds nothing.</summary>
    public bool Moves;

    public RectTransform? Rect => _rect ??= GetComponent<RectTransform>();

    protected internal override void OnEnable() => Runtime.Current.Rendering.Labels.AddKeepClear(this);
    protected internal override void OnDisable() => Runtime.Current.Rendering.Labels.RemoveKeepClear(this);
}
