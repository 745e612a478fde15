using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Jobs;

namespace Zephyrine.Game.Ui;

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

    // The count in progress: up to two legs (a fast one, then the slow last units), each adding
    // its row's step every step duration until the next step would pass its end or its time is up.
    private readonly T[] _legEnds = new T[2];
    private readonly DisplaySpeedType[] _legTypes = new DisplaySpeedType[2];
    private int _legCount, _leg;
    private bool _counting, _legStarted, _waiting;
    private T _current, _step;
    private float _stepDuration, _duration, _timer;
    private double _resumeAt;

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

    public bool IsCounting => _counting;

    protected NumberDisplayerConfig Config => _config ??= NumberDisplayerConfig.Instance;

    /// <summary>Up to this difference the whole change is counted slowly.</summary>
    protected abstract T SlowSpan { get; }
    /// <summary>Up to this difference the first leg runs at Medium1, above it at Medium2.</summary>
    protected abstract T MediumSpan { get; }
    /// <summary>Puts <paramref name="value"/> on the label.</summary>
    protected abstract void Write(Text text, T value);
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

    protected override void OnDisable()
    {
        // A count does not outlive its label being hidden; OnEnable shows the value it reached.
        StopCount();
    }

    private void ShowChange(T old, T value)
    {
        StopCount();
        if (value < old || !IsActiveAndEnabled)
        {
            Show(value);
            return;
        }
        var difference = value - old;
        if (difference <= SlowSpan)
        {
            _legEnds[0] = value;
            _legTypes[0] = DisplaySpeedType.Slow;
            _legCount = 1;
        }
        else
        {
            _legEnds[0] = value - SlowSpan;
            _legTypes[0] = difference <= MediumSpan ? DisplaySpeedType.Medium1 : DisplaySpeedType.Medium2;
            _legEnds[1] = value;
            _legTypes[1] = DisplaySpeedType.Slow;
            _legCount = 2;
        }
        _leg = 0;
        _current = old;
        _counting = true;
        _legStarted = _waiting = false;
        // The first step shows at once, in the frame the value changed.
        Advance();
    }

    protected override void LateUpdate()
    {
        if (_counting) Advance();
    }

    private void StopCount()
    {
        _counting = false;
        _waiting = false;
    }

    /// <summary>Runs the count until its next wait, or to its end.</summary>
    private void Advance()
    {
        while (_counting)
        {
            if (_waiting)
            {
                if (Time.TimeAsDouble < _resumeAt) return;
                _waiting = false;
                if (_anim != null) _anim.FuncScale();
            }
            var end = _legEnds[_leg];
            if (!_legStarted)
            {
                if (!TryGetSpeed(_legTypes[_leg], out _step, out _stepDuration, out _duration))
                {
                    FinishLeg(end);
                    continue;
                }
                _legStarted = true;
                _timer = 0f;
            }
            if (_timer < _duration && _current + _step <= end)
            {
                _current += _step;
                Show(_current);
                _timer += _stepDuration;
                _resumeAt = Time.TimeAsDouble + _stepDuration;
                _waiting = true;
                return;
            }
            FinishLeg(end);
        }
    }

    /// <summary>Ends the current leg on its end value; the next leg counts on from there.</summary>
    private void FinishLeg(T end)
    {
        Show(end);
        _current = end;
        _legStarted = false;
        if (++_leg >= _legCount) _counting = false;
    }

    protected void Show(T value)
    {
        var text = _text.Get(SceneObject);
        if (text != null) Write(text, value);
    }
}

/// <summary>A counting label for whole numbers.</summary>
public sealed class IntNumberDisplayer : NumberDisplayer<int>
{
    protected override int SlowSpan => 3;
    protected override int MediumSpan => 40;

    // Whole numbers go to the text as numbers, so counting makes no strings.
    protected override void Write(Text text, int value) => text.SetNumber(value);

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

    protected override void Write(Text text, float value) => text.Value = value.ToString("0.00", CultureInfo.InvariantCulture);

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
