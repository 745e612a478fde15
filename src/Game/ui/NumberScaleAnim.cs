using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Ui;

/// <summary>
/// A squash-and-stretch pulse of a label while it counts: from the <see cref="_funcTimeToScale"/>-th
/// call of <see cref="FuncScale"/> on (counted since the component was enabled) every call pulses,
/// unless a pulse is still running.
/// </summary>
public sealed class NumberScaleAnim : Component
{
    public int _funcTimeToScale = 2;
    /// <summary>Scale at the peak of the pulse.</summary>
    public Vector3 _scaleValue = new(0.9f, 1.1f, 1f);
    /// <summary>Seconds of each half of the pulse.</summary>
    public float _scaleTime = 0.1f;

    private int _funcTimer;
    private Sequence _sequence;
    private bool _isPlaying;
    private readonly Action _onPulseDone;

    public NumberScaleAnim() => _onPulseDone = () => _isPlaying = false;

    public bool IsPlaying => _isPlaying;

    /// <summary>Calls since the component was last enabled.</summary>
    public int FuncTimer => _funcTimer;

    protected override void OnEnable()
    {
        _funcTimer = 0;
        _isPlaying = false;
    }

    protected override void OnDisable()
    {
        // A pulse cut off half way would leave the label squashed.
        _sequence.Kill();
        Transform.LocalScale = Vector3.One;
    }

    public void FuncScale()
    {
        _funcTimer++;
        if (_funcTimer >= _funcTimeToScale) Pulse();
    }

    private void Pulse()
    {
        if (_isPlaying) return;
        _isPlaying = true;
        Transform.LocalScale = Vector3.One;
        _sequence.Kill();
        _sequence = Tweens.Sequence()
            .Append(Transform.DOScale(_scaleValue, _scaleTime))
            .Append(Transform.DOScale(Vector3.One, _scaleTime))
            .OnComplete(_onPulseDone);
    }
}
