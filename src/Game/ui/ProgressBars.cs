using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui;

internal static class BarMath
{
    public static readonly Action Nothing = static () => { };

    public static float MoveTowards(float current, float target, float maxDelta) =>
        current + Math.Clamp(target - current, -maxDelta, maxDelta);

    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) <= 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
}

/// <summary>
/// A bar that grows the width of <see cref="_rectBar"/> between an empty and a full width. It glides
/// toward its target while the component is enabled and reports <see cref="OnProgressOver"/>
/// (then disables itself) once it is full.
/// </summary>
public sealed class ProgressBar : Component, IProgress
{
    public RectTransform? _rectBar;
    public float _emptyWidthValue;
    public float _fullWidthValue = 100f;
    public float _currentTargetWidth;
    /// <summary>Pixels per second.</summary>
    public float _barMoveSpeed = 300f;

    public Action OnProgressOver = BarMath.Nothing;

    public float Width => _rectBar?.SizeDelta.X ?? _emptyWidthValue;

    public float CurrentPercentage
    {
        get
        {
            float span = _fullWidthValue - _emptyWidthValue;
            return span == 0 ? 0 : (Width - _emptyWidthValue) / span;
        }
    }

    /// <summary>Jumps to the fraction <paramref name="p"/> of the full width.</summary>
    public void Reset(float p)
    {
        _currentTargetWidth = TargetOf(p);
        SetWidth(_currentTargetWidth);
    }

    /// <summary>Glides toward the fraction <paramref name="p"/> (while the component is enabled).</summary>
    public void UpdateProgress(float p) => _currentTargetWidth = TargetOf(p);

    protected override void Update()
    {
        if (_rectBar == null) return;
        SetWidth(BarMath.MoveTowards(Width, _currentTargetWidth, _barMoveSpeed * Time.DeltaTime));
        if (MathF.Abs(Width - _fullWidthValue) < 0.1f)
        {
            OnProgressOver();
            Enabled = false;
        }
    }

    private float TargetOf(float p) => _emptyWidthValue + (_fullWidthValue - _emptyWidthValue) * p;

    private void SetWidth(float width)
    {
        if (_rectBar != null) _rectBar.SizeDelta = new Vector2(width, _rectBar.SizeDelta.Y);
    }
}

/// <summary>
/// A bar that glides the fill amount of the image <see cref="_rectBar"/> toward its target. It
/// reports <see cref="OnProgressOver"/> when full and <see cref="OnProgressStop"/> when it arrives,
/// disabling itself in either case; a new target enables it again.
/// </summary>
public sealed class ProgressBarFilled : Component, IProgress
{
    public Image? _rectBar;
    public float _currentTargetPercentage;
    /// <summary>Fill per second.</summary>
    public float _barMoveSpeed = 1f;

    public Action OnProgressOver = BarMath.Nothing;
    public Action OnProgressStop = BarMath.Nothing;

    public float CurrentPercentage => _rectBar?.FillAmount ?? 0f;

    public void Reset(float p)
    {
        if (p != _currentTargetPercentage)
        {
            Enabled = true;
            _currentTargetPercentage = p;
        }
        if (_rectBar != null) _rectBar.FillAmount = p;
    }

    public void UpdateProgress(float p)
    {
        if (p == _currentTargetPercentage) return;
        Enabled = true;
        _currentTargetPercentage = p;
    }

    protected override void Update()
    {
        if (_rectBar == null) return;
        float before = _rectBar.FillAmount;
        _rectBar.FillAmount = BarMath.MoveTowards(before, _currentTargetPercentage, _barMoveSpeed * Time.DeltaTime);
        float now = _rectBar.FillAmount;
        if (now >= 1f)
        {
            OnProgressOver();
            Enabled = false;
        }
        if (BarMath.Approximately(now, _currentTargetPercentage) && !BarMath.Approximately(before, _currentTargetPercentage))
        {
            OnProgressStop();
            Enabled = false;
        }
    }
}

/// <summary>The filled bar's behaviour on the value of a slider (value units per second).</summary>
public sealed class ProgressBarSlider : Component, IProgress
{
    public Slider? _sliderBar;
    public float _currentTargetValue;
    /// <summary>Value units per second.</summary>
    public float _barMoveSpeed = 1f;

    public Action OnProgressOver = BarMath.Nothing;
    public Action OnProgressStop = BarMath.Nothing;

    public float CurrentValue => _sliderBar?.Value ?? 0f;

    public float CurrentPercentage
    {
        get
        {
            if (_sliderBar == null || _sliderBar.MaxValue == 0) return 0f;
            return _sliderBar.Value / _sliderBar.MaxValue;
        }
    }

    public void Reset(float value)
    {
        if (value != _currentTargetValue)
        {
            Enabled = true;
            _currentTargetValue = value;
        }
        if (_sliderBar != null) _sliderBar.Value = value;
    }

    public void UpdateProgress(float value)
    {
        if (value == _currentTargetValue) return;
        Enabled = true;
        _currentTargetValue = value;
    }

    protected override void Update()
    {
        if (_sliderBar == null) return;
        float before = _sliderBar.Value;
        _sliderBar.Value = BarMath.MoveTowards(before, _currentTargetValue, _barMoveSpeed * Time.DeltaTime);
        float now = _sliderBar.Value;
        if (now >= _sliderBar.MaxValue)
        {
            OnProgressOver();
            Enabled = false;
        }
        if (BarMath.Approximately(now, _currentTargetValue) && !BarMath.Approximately(before, _currentTargetValue))
        {
            OnProgressStop();
            Enabled = false;
        }
    }
}
