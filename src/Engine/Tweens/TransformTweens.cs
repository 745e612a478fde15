using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>Tweens of a transform: moves, jumps, scales, rotations, punches and shakes, each bound to the transform.</summary>
public static class TransformTweens
{
    private static readonly TweenAccessor<Transform, Vector3> PositionAccess = new(static t => t.Position, static (t, v) => t.Position = v);
    private static readonly TweenAccessor<Transform, Vector3> LocalPositionAccess = new(static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
    private static readonly TweenAccessor<Transform, Vector3> LocalScaleAccess = new(static t => t.LocalScale, static (t, v) => t.LocalScale = v);
    private static readonly TweenAccessor<Transform, float> PositionX = new(static t => t.Position.X, static (t, v) => t.Position = t.Position with { X = v });
    private static readonly TweenAccessor<Transform, float> PositionY = new(static t => t.Position.Y, static (t, v) => t.Position = t.Position with { Y = v });
    private static readonly TweenAccessor<Transform, float> PositionZ = new(static t => t.Position.Z, static (t, v) => t.Position = t.Position with { Z = v });
    private static readonly TweenAccessor<Transform, float> LocalX = new(static t => t.LocalPosition.X, static (t, v) => t.LocalPosition = t.LocalPosition with { X = v });
    private static readonly TweenAccessor<Transform, float> LocalY = new(static t => t.LocalPosition.Y, static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v });
    private static readonly TweenAccessor<Transform, float> LocalZ = new(static t => t.LocalPosition.Z, static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v });

    /// <summary>Moves to a world position.</summary>
    public static Tween DOMove(this Transform transform, Vector3 end, float duration) => Tween.To(transform, PositionAccess, end, duration);
    public static Tween DOMoveX(this Transform transform, float end, float duration) => Tween.To(transform, PositionX, end, duration);
    public static Tween DOMoveY(this Transform transform, float end, float duration) => Tween.To(transform, PositionY, end, duration);
    public static Tween DOMoveZ(this Transform transform, float end, float duration) => Tween.To(transform, PositionZ, end, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween DOLocalMove(this Transform transform, Vector3 end, float duration) => Tween.To(transform, LocalPositionAccess, end, duration);
    public static Tween DOLocalMoveX(this Transform transform, float end, float duration) => Tween.To(transform, LocalX, end, duration);
    public static Tween DOLocalMoveY(this Transform transform, float end, float duration) => Tween.To(transform, LocalY, end, duration);
    public static Tween DOLocalMoveZ(this Transform transform, float end, float duration) => Tween.To(transform, LocalZ, end, duration);

    public static Tween DOScale(this Transform transform, Vector3 end, float duration) => Tween.To(transform, LocalScaleAccess, end, duration);
    public static Tween DOScale(this Transform transform, float end, float duration) => Tween.To(transform, LocalScaleAccess, new Vector3(end), duration);

    /// <summary>
    /// Jumps to a world position: travels there while rising and falling <paramref name="numJumps"/>
    /// times, each arc <paramref name="jumpPower"/> high along world up, and lands exactly on the end
    /// in the last update.
    /// </summary>
    public static Tween DOJump(this Transform transform, Vector3 endWorld, float jumpPower, int numJumps, float duration) =>
        Jump(transform, TransformChannel.Position, endWorld, jumpPower, numJumps, duration);

    /// <summary>Jumps to a position in the parent's space (arcs along the parent's up); lands exactly on the end.</summary>
    public static Tween DOLocalJump(this Transform transform, Vector3 endLocal, float jumpPower, int numJumps, float duration) =>
        Jump(transform, TransformChannel.LocalPosition, endLocal, jumpPower, numJumps, duration);

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public static Tween DORotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, TransformChannel.Rotation, endEuler, duration, mode);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public static Tween DOLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, TransformChannel.LocalRotation, endEuler, duration, mode);

    /// <summary>
    /// Swings the local scale out by <paramref name="punch"/> and back, past the start by
    /// <paramref name="elasticity"/> (0 to 1) of the swing, <paramref name="vibrato"/> swings a
    /// second, settling back on the start scale.
    /// </summary>
    public static Tween DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformChannel.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Swings the local position out by <paramref name="punch"/> and back (see <see cref="DOPunchScale"/>).</summary>
    public static Tween DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Swings the local rotation by <paramref name="punch"/> Euler degrees and back (see <see cref="DOPunchScale"/>).</summary>
    public static Tween DOPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformChannel.LocalRotation, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local position up to <paramref name="strength"/> away, <paramref name="vibrato"/> moves a second, and ends where it began.</summary>
    public static Tween DOShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
    {
        var c = Tween.Runner.Rent(TweenOp.Shake, duration);
        c.Transform = transform;
        c.Channel = TransformChannel.LocalPosition;
        c.Amount = strength;
        c.Count = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * c.Duration));
        c.FadeOut = fadeOut;
        c.Ease = Ease.Linear;
        c.Bind(transform);
        return new Tween(c);
    }

    public static Tween DOShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        DOShakePosition(transform, duration, new Vector3(strength), vibrato, fadeOut);

    /// <summary>Kills every tween bound to this transform; returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);

    /// <summary>Kills every tween bound to this component; returns how many.</summary>
    public static int DOKill(this Component component, bool complete = false) => Tweens.Kill(component, complete);

    private static Tween Jump(Transform transform, TransformChannel channel, Vector3 end, float power, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Tween.Runner.Rent(TweenOp.Jump, duration);
        c.Transform = transform;
        c.Channel = channel;
        c.To = new Vector4(end, 0);
        c.Power = power;
        c.Count = Math.Max(1, numJumps);
        c.Bind(transform);
        return new Tween(c);
    }

    private static Tween Rotate(Transform transform, TransformChannel channel, Vector3 euler, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Tween.Runner.Rent(TweenOp.Rotate, duration);
        c.Transform = transform;
        c.Channel = channel;
        c.Amount = euler;
        c.RotateMode = mode;
        c.Bind(transform);
        return new Tween(c);
    }

    private static Tween Punch(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Tween.Runner.Rent(TweenOp.Punch, duration);
        c.Transform = transform;
        c.Channel = channel;
        c.Amount = punch;
        c.Count = Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * c.Duration));
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        c.Ease = Ease.Linear;
        c.Bind(transform);
        return new Tween(c);
    }
}

/// <summary>Colour tweens of a shape renderer, bound to the renderer.</summary>
public static class ShapeRendererTweens
{
    private static readonly TweenAccessor<ShapeRenderer, Color> ColorAccess = new(static r => r.Color, static (r, v) => r.Color = v);
    private static readonly TweenAccessor<ShapeRenderer, float> AlphaAccess = new(static r => r.Color.A, static (r, v) => r.Color = r.Color with { A = v });

    public static Tween DOColor(this ShapeRenderer renderer, Color end, float duration) => Tween.To(renderer, ColorAccess, end, duration);

    /// <summary>Fades the colour's alpha, leaving its hue alone.</summary>
    public static Tween DOFade(this ShapeRenderer renderer, float endAlpha, float duration) => Tween.To(renderer, AlphaAccess, endAlpha, duration);
}
