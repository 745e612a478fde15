using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Restaurant.Player;

public enum CameraState
{
    FollowCharacter = 0,
    Guidance = 1,
}

/// <summary>
/// The restaurant camera. After all per-frame work it sits <see cref="Distance"/> behind the
/// followed object along its own forward axis; its rotation is set by the scene and never
/// changes. Where the floor bounds hold the view back, it still moves enough to keep the followed
/// object out of the outer <see cref="EdgeShare"/> of the screen. <see cref="SetTarget"/> flies it
/// to a point of interest and back.
/// </summary>
public sealed class CameraController : Component
{
    public const float FlightTime = 1f;
    public const float HoldTime = 1f;

    /// <summary>The share of the screen's width and height, at each edge, the followed object is kept out of.</summary>
    public const float EdgeShare = 0.2f;

    public CameraState CameraState;
    private Camera? _camera;
    private Sequence _sequence;
    internal float _distance = 5f;
    internal Transform? _focus;

    public float Distance
    {
        get => _distance;
        set => _distance = value;
    }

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
    public Vector3 ViewPositionFor(Vector3 point) => point - Transform.Forward * _distance;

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
        if (CameraState != CameraState.FollowCharacter || _focus == null || _focus.SceneObject.IsDestroyed) return;
        Transform.LocalPosition = ViewPositionFor(FollowPoint(_focus.Position));
        KeepInside(_focus.Position);
    }

    /// <summary>Slides the camera over the floor so that <paramref name="point"/> is not in the outer <see cref="EdgeShare"/> of the screen.</summary>
    private void KeepInside(Vector3 point)
    {
        _camera ??= GetComponent<Camera>();
        if (_camera == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        float w = Screen.Width, h = Screen.Height;
        // The view is a perspective one, so a step from the slope lands close but not exactly: a few steps.
        for (int step = 0; step < 4; step++)
        {
            var s = _camera.WorldToScreenPoint(point);
            if (s.Z <= 0f) return;
            float dx = Excess(s.X, w * EdgeShare, w * (1f - EdgeShare));
            float dy = Excess(s.Y, h * EdgeShare, h * (1f - EdgeShare));
            if (MathF.Abs(dx) < 0.5f && MathF.Abs(dy) < 0.5f) return;
            // How the point moves on the screen per metre along X and Z; moving the camera by v moves it by −(that · v).
            var ax = _camera.WorldToScreenPoint(point + Vector3.UnitX) - s;
            var az = _camera.WorldToScreenPoint(point + Vector3.UnitZ) - s;
            float det = ax.X * az.Y - az.X * ax.Y;
            if (MathF.Abs(det) < 1e-6f) return;
            float vx = (dx * az.Y - az.X * dy) / det;
            float vz = (ax.X * dy - dx * ax.Y) / det;
            Transform.LocalPosition += new Vector3(vx, 0f, vz);
        }
    }

    private static float Excess(float value, float min, float max) => value < min ? value - min : value > max ? value - max : 0f;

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
        var home = ViewPositionFor(_focus != null ? FollowPoint(_focus.Position) : Transform.Position + Transform.Forward * _distance);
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
