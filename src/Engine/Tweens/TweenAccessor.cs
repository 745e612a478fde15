using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zephyrine.Engine;

/// <summary>The kinds of value a tween can animate; every kind is carried as a <see cref="Vector4"/> inside.</summary>
internal enum TweenValueKind { Float, Int, Vector2, Vector3, Color }

/// <summary>Reads and writes one animatable value of a target object. See <see cref="TweenAccessor{TTarget, TValue}"/>.</summary>
public abstract class TweenAccessor
{
    private protected TweenAccessor() { }

    internal abstract TweenValueKind Kind { get; }
    internal abstract Vector4 Read(object target);
    internal abstract void Write(object target, Vector4 value);
}

/// <summary>
/// A property of a target type that tweens can animate without allocating: make one per property,
/// once, from two static lambdas, and start tweens with <see cref="Tween.To{TTarget, TValue}"/>, which
/// also binds the tween to the target (it dies with the target's object and <c>Tweens.Kill(target)</c> finds it).
/// Values may be float, int, Vector2, Vector3 or Color.
/// <code>
/// // UI tweens are written this way, e.g. beside the UI components:
/// static readonly TweenAccessor&lt;CanvasGroup, float&gt; GroupAlpha = new(static g =&gt; g.Alpha, static (g, v) =&gt; g.Alpha = v);
/// static readonly TweenAccessor&lt;Image, float&gt; ImageFill = new(static i =&gt; i.FillAmount, static (i, v) =&gt; i.FillAmount = v);
/// static readonly TweenAccessor&lt;RectTransform, Vector2&gt; Anchored = new(static r =&gt; r.AnchoredPosition, static (r, v) =&gt; r.AnchoredPosition = v);
/// public static Tween DOFade(this CanvasGroup g, float end, float duration) =&gt; Tween.To(g, GroupAlpha, end, duration);
/// public static Tween DOFillAmount(this Image i, float end, float duration) =&gt; Tween.To(i, ImageFill, end, duration);
/// public static Tween DOAnchorPos(this RectTransform r, Vector2 end, float duration) =&gt; Tween.To(r, Anchored, end, duration);
/// </code>
/// </summary>
public sealed class TweenAccessor<TTarget, TValue> : TweenAccessor
    where TTarget : class
    where TValue : struct
{
    private readonly Func<TTarget, TValue> _get;
    private readonly Action<TTarget, TValue> _set;
    private readonly TweenValueKind _kind;

    public TweenAccessor(Func<TTarget, TValue> get, Action<TTarget, TValue> set)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _kind = KindOf<TValue>();
    }

    internal override TweenValueKind Kind => _kind;

    internal override Vector4 Read(object target) => TweenValues.ToVector(_get((TTarget)target));

    internal override void Write(object target, Vector4 value) => _set((TTarget)target, TweenValues.FromVector<TValue>(value));

    internal static TweenValueKind KindOf<T>()
    {
        if (typeof(T) == typeof(float)) return TweenValueKind.Float;
        if (typeof(T) == typeof(int)) return TweenValueKind.Int;
        if (typeof(T) == typeof(Vector2)) return TweenValueKind.Vector2;
        if (typeof(T) == typeof(Vector3)) return TweenValueKind.Vector3;
        if (typeof(T) == typeof(Color)) return TweenValueKind.Color;
        throw new NotSupportedException($"Tweens animate float, int, Vector2, Vector3 and Color values, not {typeof(T).Name}");
    }
}

/// <summary>Conversions between the animatable value types and the <see cref="Vector4"/> a tween carries.</summary>
internal static class TweenValues
{
    public static Vector4 ToVector<T>(T value) where T : struct
    {
        if (typeof(T) == typeof(float)) return new Vector4(Unsafe.As<T, float>(ref value), 0, 0, 0);
        if (typeof(T) == typeof(int)) return new Vector4(Unsafe.As<T, int>(ref value), 0, 0, 0);
        if (typeof(T) == typeof(Vector2)) { var v = Unsafe.As<T, Vector2>(ref value); return new Vector4(v.X, v.Y, 0, 0); }
        if (typeof(T) == typeof(Vector3)) { var v = Unsafe.As<T, Vector3>(ref value); return new Vector4(v, 0); }
        if (typeof(T) == typeof(Color)) { var c = Unsafe.As<T, Color>(ref value); return new Vector4(c.R, c.G, c.B, c.A); }
        throw new NotSupportedException(typeof(T).Name);
    }

    public static T FromVector<T>(Vector4 v) where T : struct
    {
        if (typeof(T) == typeof(float)) { float f = v.X; return Unsafe.As<float, T>(ref f); }
        if (typeof(T) == typeof(int)) { int i = RoundToInt(v.X); return Unsafe.As<int, T>(ref i); }
        if (typeof(T) == typeof(Vector2)) { var x = new Vector2(v.X, v.Y); return Unsafe.As<Vector2, T>(ref x); }
        if (typeof(T) == typeof(Vector3)) { var x = new Vector3(v.X, v.Y, v.Z); return Unsafe.As<Vector3, T>(ref x); }
        if (typeof(T) == typeof(Color)) { var c = new Color(v.X, v.Y, v.Z, v.W); return Unsafe.As<Color, T>(ref c); }
        throw new NotSupportedException(typeof(T).Name);
    }

    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.AwayFromZero);
}
