namespace Zephyrine.Engine;

/// <summary>Shapes of a tween's progress over time. Tweens default to <see cref="OutQuad"/>, sequences to <see cref="Linear"/>.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    OutElastic,
}

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Every round plays from the start again.</summary>
    Restart,
    /// <summary>Rounds alternate forward and backward, so an even number of rounds ends where it began.</summary>
    Yoyo,
    /// <summary>Every round continues from where the last ended by the same change (value tweens and rotations).</summary>
    Incremental,
}

/// <summary>How a rotation tween travels to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Interpolates the Euler angles themselves, so 0 to 360 makes a full turn.</summary>
    FastBeyond360,
    /// <summary>Adds the given Euler angles to the start rotation about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>The easing formulas: progress 0..1 in, eased progress out (back and elastic overshoot 1 on the way).</summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { float u = 1f - t; return t < 0.5f ? 4f * t * t * t : 1f - 4f * u * u * u; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - (2f - 2f * t) * (2f - 2f * t))) + 1f) / 2f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + BackC3 * u * u * u + BackC1 * u * u; }
            case Ease.InOutBack:
                return t < 0.5f
                    ? 4f * t * t * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : ((2f * t - 2f) * (2f * t - 2f) * ((BackC2 + 1f) * (2f * t - 2f) + BackC2) + 2f) / 2f;
            case Ease.OutBounce: return OutBounce(t);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
