using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Ui.Fitting;

namespace Zephyrine.Game.Restaurant.Player;

public enum CameraState
{
    FollowCharacter = 0,
    Guidance = 1,
}

/// <summary>
/// The restaurant camera. After all per-frame work it sits a framing distance behind the followed
/// object along its own forward axis; its rotation is set by the scene and never changes. It frames
/// the restaurant in the <see cref="FreeArea"/> (the window less the safe-area strips, the HUD's
/// top row, the tip panel and the ad banner): it draws back, up to <see cref="MaxZoomOut"/> times
/// <see cref="Distance"/>, until the depth of the active part of the restaurant
/// (<see cref="ActiveArea"/>) fits, keeps that part inside the free area along each axis where it
/// fits and over the whole of it where it does not, and always keeps the followed object out of
/// the outer <see cref="EdgeShare"/> of the free area, and the register and the guide arrow's
/// spot (<see cref="Landmark"/>) inside it where they can be. Sideways it follows the character, so a
/// portrait window shows the restaurant as large as a landscape one, only narrower.
/// <see cref="SetTarget"/> flies it to a point of interest and back.
/// </summary>
public sealed class CameraController : Component
{
    public const float FlightTime = 1f;
    public const float HoldTime = 1f;

    /// <summary>The share of the free area's width and height, at each edge, the followed object is kept out of.</summary>
    public const float EdgeShare = 0.2f;

    /// <summary>How far the framing may draw back to fit the active area, as a multiple of <see cref="Distance"/>.</summary>
    public const float MaxZoomOut = 1.3f;

    /// <summary>Screen pixels kept between the active area and the free area's edges.</summary>
    public const float FrameMargin = 8f;

    /// <summary>How fast the framing follows a change of the free area or of the active area (per second).</summary>
    public const float FramingRate = 4f;

    public CameraState CameraState;
    private Camera? _camera;
    private Sequence _sequence;
    internal float _distance = 5f;
    internal Transform? _focus;
    private float _framedDistance = -1f;
    private Rect _framedArea;
    private Vector3 _flightTarget;

    /// <summary>The distance the scene sets: the closest the camera frames the restaurant from.</summary>
    public float Distance
    {
        get => _distance;
        set
        {
            _distance = value;
            _framedDistance = -1f;
        }
    }

    /// <summary>The distance the framing uses now (<see cref="Distance"/> or more, to fit the active area).</summary>
    public float FramedDistance => _framedDistance > 0f ? _framedDistance : _distance;

    /// <summary>
    /// The part of the floor the camera keeps in view, as a box (world units): set by the scene,
    /// read every frame; null frames the followed object alone.
    /// </summary>
    public Func<(Vector3 Min, Vector3 Max)?>? ActiveArea { get; set; }

    /// <summary>
    /// Places the player must always see (the register, where the guide arrow leads): kept out of
    /// the outer <see cref="LandmarkShare"/> of the free area, before the active area and after the
    /// followed object. Set by the scene, read every frame; null means none.
    /// </summary>
    public Func<int, Vector3?>? Landmark { get; set; }

    /// <summary>How many places <see cref="Landmark"/> is asked for (0 to this − 1).</summary>
    public int LandmarkCount { get; set; }

    /// <summary>The share of the free area's width and height, at each edge, the landmarks are kept out of.</summary>
    public const float LandmarkShare = 0.08f;

    /// <summary>The followed object (the player's character).</summary>
    public Transform? Focus
    {
        get => _focus;
        set => _focus = value;
    }

    /// <summary>
    /// The floor area (X and Z) the followed point is kept in, so the view stays on the restaurant
    /// when the character walks to a wall; null follows it anywhere.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? FollowBounds { get; set; }

    /// <summary>Where the camera stands to look at a world point.</summary>
    public Vector3 ViewPositionFor(Vector3 point) => point - Transform.Forward * FramedDistance;

    /// <summary>Added to the followed position before the bounds: a little ahead (+Z) shows more of what is in front of the character.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>The point the camera looks at while following something at <paramref name="followed"/>.</summary>
    public Vector3 FollowPoint(Vector3 followed)
    {
        followed += FollowOffset;
        if (FollowBounds is not var (min, max)) return followed;
        return new Vector3(Math.Clamp(followed.X, min.X, MathF.Max(min.X, max.X)), followed.Y,
            Math.Clamp(followed.Z, min.Y, MathF.Max(min.Y, max.Y)));
    }

    protected override void LateUpdate()
    {
        _camera ??= GetComponent<Camera>();
        // The framing only shapes the picture: in a run that draws nothing the camera just stays
        // behind the followed object (a flight is the tween's own).
        if (!Application.IsDrawing)
        {
            if (CameraState == CameraState.FollowCharacter && _focus != null && !_focus.SceneObject.IsDestroyed)
                Transform.LocalPosition = ViewPositionFor(FollowPoint(_focus.Position));
            return;
        }
        if (CameraState == CameraState.Guidance)
        {
            // The flight centres its spot on the window; the landmarks still keep clear of the HUD and the banner.
            if (_camera != null && Screen.Width > 0 && Screen.Height > 0) Frame(SmoothArea(FreeArea.Current, false), _flightTarget, null, 0f);
            return;
        }
        if (_focus == null || _focus.SceneObject.IsDestroyed) return;
        if (_camera == null || Screen.Width <= 0 || Screen.Height <= 0)
        {
            Transform.LocalPosition = ViewPositionFor(FollowPoint(_focus.Position));
            return;
        }
        var area = ActiveArea?.Invoke();
        bool first = _framedDistance <= 0f;
        var free = SmoothArea(FreeArea.Current, first);
        // The first frame settles at once (a few rounds, as each depends on the last); later ones ease.
        for (int round = 0; round < (first ? 3 : 1); round++)
        {
            Transform.LocalPosition = ViewPositionFor(FollowPoint(_focus.Position));
            Frame(free, _focus.Position, area, EdgeShare);
            float wanted = FittingDistance(free, area);
            _framedDistance = first ? wanted : _framedDistance + (wanted - _framedDistance) * Ease();
        }
        Transform.LocalPosition = ViewPositionFor(FollowPoint(_focus.Position));
        Frame(free, _focus.Position, area, EdgeShare);
    }

    private static float Ease() => 1f - MathF.Exp(-FramingRate * MathF.Min(Time.UnscaledDeltaTime, 0.25f));

    /// <summary>The free area the framing uses: never more than the current one, and growing back to it gently, so a tip closing does not jolt the view.</summary>
    private Rect SmoothArea(Rect target, bool first)
    {
        var a = _framedArea;
        if (first || a.Width <= 0f || a.Height <= 0f || Math.Abs(a.Width - target.Width) > Screen.Width * 0.5f)
            _framedArea = target;
        else
        {
            // A band that appears is cleared at once; the room a band leaves is taken back gently.
            float k = Ease();
            float left = MathF.Max(target.X, a.X + (target.X - a.X) * k), top = MathF.Max(target.Y, a.Y + (target.Y - a.Y) * k);
            float right = MathF.Min(target.XMax, a.XMax + (target.XMax - a.XMax) * k), bottom = MathF.Min(target.YMax, a.YMax + (target.YMax - a.YMax) * k);
            _framedArea = new Rect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
        }
        return _framedArea;
    }

    /// <summary>
    /// The distance at which the active area's depth fits the free area's height, between
    /// <see cref="Distance"/> and <see cref="MaxZoomOut"/> times it. Its width is never fitted: the
    /// view follows the waiter sideways (on a portrait window the restaurant is wider than the view).
    /// </summary>
    private float FittingDistance(Rect free, (Vector3 Min, Vector3 Max)? area)
    {
        float current = FramedDistance;
        if (area is not var (min, max) || _camera == null) return _distance;
        if (!Project(min, max, out _, out float top, out _, out float bottom)) return current;
        var centre = (min + max) * 0.5f;
        float depth = Vector3.Dot(centre - Transform.Position, Transform.Forward);
        if (depth <= 0.5f) return current;
        float freeHeight = MathF.Max(1f, free.Height - 2f * FrameMargin);
        // On screen the area shrinks about as its distance grows.
        float need = (bottom - top) / freeHeight;
        float wanted = current + depth * (need - 1f);
        return Math.Clamp(wanted, _distance, _distance * MaxZoomOut);
    }

    /// <summary>The screen bounds of the box's corners; false when a corner is behind the camera.</summary>
    private bool Project(Vector3 min, Vector3 max, out float left, out float top, out float right, out float bottom)
    {
        left = top = float.MaxValue;
        right = bottom = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var s = _camera!.WorldToScreenPoint(corner);
            if (s.Z <= 0f) return false;
            left = MathF.Min(left, s.X);
            right = MathF.Max(right, s.X);
            top = MathF.Min(top, s.Y);
            bottom = MathF.Max(bottom, s.Y);
        }
        return true;
    }

    /// <summary>
    /// Slides the camera over the floor: the active area inside the free area where it fits, over
    /// the whole of it where it does not, the landmarks inside it, and <paramref name="point"/> out
    /// of the free area's outer <paramref name="pointShare"/> before all of them (with a share of 0
    /// the point is only where the slide is measured).
    /// </summary>
    private void Frame(Rect free, Vector3 point, (Vector3 Min, Vector3 Max)? area, float pointShare)
    {
        if (free.Width <= 1f || free.Height <= 1f) return;
        float mx = free.Width * pointShare, my = free.Height * pointShare;
        // The view is a perspective one, so a step from the slope lands close but not exactly: a few steps.
        for (int step = 0; step < 5; step++)
        {
            var s = _camera!.WorldToScreenPoint(point);
            if (s.Z <= 0f) return;
            float dx = 0f, dy = 0f;
            if (area is var (min, max) && Project(min, max, out float left, out float top, out float right, out float bottom))
            {
                dx = AreaShift(left, right, free.X + FrameMargin, free.XMax - FrameMargin, false);
                // Too deep to fit: the kitchen row at the top stays in view until the waiter walks down.
                dy = AreaShift(top, bottom, free.Y + FrameMargin, free.YMax - FrameMargin, true);
            }
            float lx = free.Width * LandmarkShare, ly = free.Height * LandmarkShare;
            for (int i = 0; i < LandmarkCount && Landmark != null; i++)
            {
                if (Landmark(i) is not Vector3 at) continue;
                var l = _camera.WorldToScreenPoint(at);
                if (l.Z <= 0f) continue;
                dx = Within(dx, free.X + lx - l.X, free.XMax - lx - l.X);
                dy = Within(dy, free.Y + ly - l.Y, free.YMax - ly - l.Y);
            }
            // The followed object comes first (a share of 0 only moves the view about it, for the landmarks).
            if (pointShare > 0f)
            {
                dx = Within(dx, free.X + mx - s.X, free.XMax - mx - s.X);
                dy = Within(dy, free.Y + my - s.Y, free.YMax - my - s.Y);
            }
            if (MathF.Abs(dx) < 0.5f && MathF.Abs(dy) < 0.5f) return;
            // How the point moves on the screen per metre along X and Z; moving the camera by v moves it by −(that · v).
            var ax = _camera.WorldToScreenPoint(point + Vector3.UnitX) - s;
            var az = _camera.WorldToScreenPoint(point + Vector3.UnitZ) - s;
            float det = ax.X * az.Y - az.X * ax.Y;
            if (MathF.Abs(det) < 1e-6f) return;
            float vx = (dx * az.Y - az.X * dy) / det;
            float vz = (ax.X * dy - dx * ax.Y) / det;
            Transform.LocalPosition -= new Vector3(vx, 0f, vz);
        }
    }

    /// <summary>
    /// How far the picture should move along one screen axis (pixels) so that the span
    /// [<paramref name="low"/>, <paramref name="high"/>] lies inside [<paramref name="from"/>,
    /// <paramref name="to"/>] when it fits (no move if it already does), or covers it when it is
    /// longer: by the least move, or with its low end at <paramref name="from"/> when
    /// <paramref name="alignLow"/>.
    /// </summary>
    internal static float AreaShift(float low, float high, float from, float to, bool alignLow)
    {
        if (high - low <= to - from) return Within(0f, from - low, to - high);
        return alignLow ? from - low : Within(0f, to - high, from - low);
    }

    /// <summary><paramref name="value"/> clamped to [<paramref name="min"/>, <paramref name="max"/>]; the middle when rounding leaves max a hair below min.</summary>
    private static float Within(float value, float min, float max) => max < min ? (min + max) * 0.5f : Math.Clamp(value, min, max);

    /// <summary>
    /// Flies to look at <paramref name="target"/> (1 s), holds (1 s), flies back to where the followed
    /// object was at the call (1 s), then follows again and calls <paramref name="action"/>. A flight
    /// that is still running is dropped, its action with it.
    /// </summary>
    public void SetTarget(Transform? target, Action? action)
    {
        _sequence.Kill();
        if (target == null)
        {
            CameraState = CameraState.FollowCharacter;
            action?.Invoke();
            return;
        }
        CameraState = CameraState.Guidance;
        _flightTarget = target.Position;
        var home = ViewPositionFor(_focus != null ? FollowPoint(_focus.Position) : Transform.Position + Transform.Forward * FramedDistance);
        var sequence = Tweens.Sequence();
        sequence.Append(Transform.DOMove(ViewPositionFor(target.Position), FlightTime));
        sequence.AppendInterval(HoldTime);
        sequence.Append(Transform.DOLocalMove(home, FlightTime));
        sequence.AppendCallback(() =>
        {
            CameraState = CameraState.FollowCharacter;
            action?.Invoke();
        });
        _sequence = sequence;
    }

    protected override void OnDestroy() => _sequence.Kill();
}
