using System.Collections;
using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game;

/// <summary>
/// A text label that counts up to a new value in visible steps: fast while far from the target
/// and slow over the last few units, pulsing its <see cref="_anim"/> after each step. Decreases
/// (and changes while the label is disabled) show at once.
/// </summary>
public abstract class NumberDisplayer<T> : Component where T : struct, INumber<T>
{
    /// <summary>The speed table; the shared asset when not set.</summary>
    public NumberDisplayerConfig? _config;
    /// <summary>The pulse driven by the count, if any.</summary>
    public NumberScaleAnim? _anim;

    protected readonly DelayGetComponent<Text> _text = new();
    protected T _number;
    protected Routine? _currentCoroutine;

    /// <summary>The value the label stands for. Setting a new value shows the change (see the class notes).</summary>
    public T Number
    {
        get => _number;
        set
        {
            if (value == _number) return;
            var old = _number;
            _number = value;
            ShowChange(old, value);
        }
    }

    public bool IsCounting => _currentCoroutine is { IsRunning: true };

    protected NumberDisplayerConfig Config => _config ??= NumberDisplayerConfig.Instance;

    /// <summary>Up to this difference the whole change is counted slowly.</summary>
    protected abstract T SlowSpan { get; }
    /// <summary>Up to this difference the first leg runs at Medium1, above it at Medium2.</summary>
    protected abstract T MediumSpan { get; }
    protected abstract string Format(T value);
    protected abstract bool TryGetSpeed(DisplaySpeedType type, out T step, out float stepDuration, out float duration);

    /// <summary>Stops a count in progress and shows <paramref name="value"/> at once.</summary>
    public void ResetNumber(T value)
    {
        StopCount();
        _number = value;
        Show(value);
    }

    protected override void OnEnable()
    {
        if (SceneObject.GetComponent<Text>() != null) Show(_number);
    }

    private void ShowChange(T old, T value)
    {
        StopCount();
        if (value < old || !IsActiveAndEnabled)
        {
            Show(value);
            return;
        }
        _currentCoroutine = StartRoutine(Count(old, value));
    }

    private void StopCount()
    {
        if (_currentCoroutine == null) return;
        _currentCoroutine.Stop();
        _currentCoroutine = null;
    }

    private IEnumerator Count(T from, T to)
    {
        var difference = to - from;
        if (difference <= SlowSpan)
        {
            yield return SteppedCount(from, to, DisplaySpeedType.Slow);
            yield break;
        }
        var split = to - SlowSpan;
        yield return SteppedCount(from, split, difference <= MediumSpan ? DisplaySpeedType.Medium1 : DisplaySpeedType.Medium2);
        yield return SteppedCount(split, to, DisplaySpeedType.Slow);
    }

    /// <summary>Adds the row's step until the next would pass the target or the row's time cap is used up; ends on the target.</summary>
    private IEnumerator SteppedCount(T from, T to, DisplaySpeedType type)
    {
        if (!TryGetSpeed(type, out var step, out var stepDuration, out var duration))
        {
            Show(to);
            yield break;
        }
        var current = from;
        float timer = 0f;
        var wait = Yielders.Get(stepDuration);
        while (timer < duration && current + step <= to)
        {
            current += step;
            Show(current);
            timer += stepDuration;
            yield return wait;
            if (_anim != null) _anim.FuncScale();
        }
        Show(to);
    }

    protected void Show(T value)
    {
        var text = _text.Get(SceneObject);
        if (text != null) text.Value = Format(value);
    }
}

/// <summary>A counting label for whole numbers.</summary>
public sealed class IntNumberDisplayer : NumberDisplayer<int>
{
    protected override int SlowSpan => 3;
    protected override int MediumSpan => 40;

    protected override string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override bool TryGetSpeed(DisplaySpeedType type, out int step, out float stepDuration, out float duration)
    {
        var row = Config.GetIntSpeedData(type);
        step = row?.Step ?? 0;
        stepDuration = row?.StepDuration ?? 0f;
        duration = row?.Duration ?? 0f;
        return row != null;
    }
}

/// <summary>A counting label for decimals, shown with two places.</summary>
public sealed class FloatNumberDisplayer : NumberDisplayer<float>
{
    protected override float SlowSpan => 0.03f;
    protected override float MediumSpan => 0.4f;

    protected override string Format(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    protected override bool TryGetSpeed(DisplaySpeedType type, out float step, out float stepDuration, out float duration)
    {
        var row = Config.GetFloatSpeedData(type);
        step = row?.Step ?? 0f;
        stepDuration = row?.StepDuration ?? 0f;
        duration = row?.Duration ?? 0f;
        return row != null;
    }
}

/// <summary>Development handlers for buttons that drive one counting label.</summary>
public sealed class NumberDisplayerTest : Component
{
    public IntNumberDisplayer? _displayer;
    public int _setValue;

    public void AddFifty()
    {
        if (_displayer != null) _displayer.Number += 50;
    }

    public void SetValue()
    {
        if (_displayer != null) _displayer.Number = _setValue;
    }

    public void SetZero()
    {
        if (_displayer != null) _displayer.Number = 0;
    }
}
