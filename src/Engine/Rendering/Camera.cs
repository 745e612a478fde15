using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>A perspective camera looking along its object's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 45f;
    public float NearClip = 0.1f;
    public float FarClip = 200f;
    public Color BackgroundColor = new(0.53f, 0.75f, 0.86f);
    public int Depth;
    /// <summary>
    /// On screens narrower than this aspect (width / height) the view widens, so as much of the
    /// scene's width stays in view as at this aspect; 0 keeps the vertical field of view always.
    /// </summary>
    public float NarrowestAspect;

    public static Camera? Main => Runtime.HasCurrent ? Runtime.Current.Rendering.MainCamera : null;

    public float Aspect => Screen.Height == 0 ? 1f : Screen.Width / (float)Screen.Height;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            // CreateLookAt is right-handed; the world is left-handed (X right, Y up, Z forward),
            // so mirror X to keep the object's right on the right of the screen.
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up) * Matrix4x4.CreateScale(-1, 1, 1);
        }
    }

    /// <summary>The vertical field of view the picture uses, in degrees: <see cref="FieldOfView"/>, widened on narrow screens.</summary>
    public float EffectiveFieldOfView
    {
        get
        {
            float aspect = Aspect;
            if (NarrowestAspect <= 0f || aspect >= NarrowestAspect || aspect <= 0f) return FieldOfView;
            float half = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad) * NarrowestAspect / aspect;
            return MathF.Min(150f, 2f * MathF.Atan(half) * MathX.Rad2Deg);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(EffectiveFieldOfView * MathX.Deg2Rad, Aspect, NearClip, FarClip);

    // View times projection, kept while the camera's pose, the screen and the lens stay as they
    // are: the framing and the screen labels project many points a frame from one pose.
    private Matrix4x4 _viewProjection;
    private bool _viewProjectionKept;
    private int _keptVersion, _keptWidth, _keptHeight;
    private float _keptFieldOfView, _keptNear, _keptFar, _keptNarrowest;

    /// <summary><see cref="ViewMatrix"/> times <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            int version = Transform.Version;
            if (!_viewProjectionKept || version != _keptVersion || Screen.Width != _keptWidth || Screen.Height != _keptHeight
                || FieldOfView != _keptFieldOfView || NearClip != _keptNear || FarClip != _keptFar || NarrowestAspect != _keptNarrowest)
            {
                _viewProjection = ViewMatrix * ProjectionMatrix;
                _viewProjectionKept = true;
                _keptVersion = version;
                _keptWidth = Screen.Width;
                _keptHeight = Screen.Height;
                _keptFieldOfView = FieldOfView;
                _keptNear = NearClip;
                _keptFar = FarClip;
                _keptNarrowest = NarrowestAspect;
            }
            return _viewProjection;
        }
    }

    /// <summary>Screen position in pixels (origin top left) and the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(-1, -1, 0);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        float x = (ndc.X * 0.5f + 0.5f) * Screen.Width;
        float y = (1f - (ndc.Y * 0.5f + 0.5f)) * Screen.Height;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Math.Max(1, Screen.Width) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, Screen.Height) * 2f;
        Matrix4x4.Invert(ViewProjection, out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    protected internal override void OnEnable() => Runtime.Current.Rendering.Cameras.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Rendering.Cameras.Remove(this);
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane at height y, if it does in front of its origin.</summary>
    public bool IntersectHorizontalPlane(float y, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-6f) return false;
        float t = (y - Origin.Y) / Direction.Y;
        if (t < 0) return false;
        point = GetPoint(t);
        return true;
    }
}
