/*
 * Keeps currency numbers on the HUD in step with the amounts behind them. CoinDisplayBar listens
 * to the currency model while enabled: with a CoinFlyUnit set, a rise first plays a coin burst and
 * the number changes when the burst calls back, while other changes reach the number directly.
 * CurrencyDisplayer knows no model: its caller stores a range with InitData and then starts the
 * count with PlayChangeAnim, or jumps to a value with ResetToData.
 */
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Restaurant.Hud;

/// <summary>The coin counter: it follows the coins of the currency model, with a burst of flying coins on a rise.</summary>
public sealed class CoinDisplayBar : Component
{
    public const int MaxFlyingCoins = 20;

    internal IntNumberDisplayer? _displayer;
    internal CoinFlyUnit? _unit;
    /// <summary>Shown only while there are coins, if set.</summary>
    internal SceneObject? _look;
    private Action<int, int>? _onCoinChange;
    private int _pendingTarget;
    /// <summary>
    /// Reads _pendingTarget when it runs, not when the burst starts, so one cached delegate serves
    /// every rise. If 10 to 13 is followed by 13 to 15 in mid-flight, the second burst replaces the
    /// first and its callback shows 15.
    /// </summary>
    private Action? _showPending;

    protected override void Awake()
    {
        _onCoinChange = OnCoinChange;
        _showPending = () => { if (_displayer != null) _displayer.Number = _pendingTarget; };
    }

    protected override void OnEnable()
    {
        var currency = App.Instance.CurrencyModel;
        // Changes made while disabled were not heard, so the number is read afresh here.
        _displayer?.ResetNumber(currency.CoinNum);
        _look?.SetActive(currency.CoinNum > 0);
        currency.RegisterCoinChangeAction(_onCoinChange!);
    }

    protected override void OnDisable()
    {
        if (App.HasInstance) App.Instance.CurrencyModel.UnregisterCoinChangeAction(_onCoinChange!);
    }

    /// <summary>How many coins fly for a change: one per unit, at least one, at most twenty.</summary>
    public static int CoinsFor(int oldValue, int newValue) => Math.Min(Math.Max(newValue - oldValue, 1), MaxFlyingCoins);

    private void OnCoinChange(int oldValue, int newValue)
    {
        if (_look != null && _look.ActiveSelf != newValue > 0) _look.SetActive(newValue > 0);
        if (_unit != null && newValue > oldValue)
        {
            _pendingTarget = newValue;
            _unit.Play(CoinsFor(oldValue, newValue), _showPending);
            return;
        }
        if (_displayer != null) _displayer.Number = newValue;
    }
}

/// <summary>A small currency number that counts from its current value to a target.</summary>
public sealed class CurrencyDisplayer : Component
{
    internal float _animDuration = 0.5f;
    internal Text? _text;
    internal int _current;
    internal int _target;
    internal float _currentFloat;
    internal float _targetFloat;
    /// <summary>
    /// Picks the int or float pair for PlayChangeAnim; the last InitData call decides, and
    /// ResetToData leaves it alone.
    /// </summary>
    internal bool _initInt = true;
    private Tween _anim;
    // Made once: a count starts on every rise and must not allocate.
    private readonly Func<int> _getInt;
    private readonly Action<int> _setInt;
    private readonly Func<float> _getFloat;
    private readonly Action<float> _setFloat;

    public CurrencyDisplayer()
    {
        _getInt = () => _current;
        _setInt = v => { _current = v; Show(v); };
        _getFloat = () => _currentFloat;
        _setFloat = v => { _currentFloat = v; Show(v); };
    }

    public void InitData(int current, int target)
    {
        _initInt = true;
        _current = current;
        _target = target;
    }

    public void InitData(float current, float target)
    {
        _initInt = false;
        _currentFloat = current;
        _targetFloat = target;
    }

    public void PlayChangeAnim(Action? onCompleted)
    {
        // Stops a running count first, so two tweens don't write the same number. GameStageUI
        // passes _current back in as the start, so a count cut at 3 on its way to 5 goes on from 3
        // to the new total.
        _anim.Kill();
        if (_initInt)
            _anim = Tween.To(_getInt, _setInt, _target, _animDuration).OnComplete(onCompleted);
        else
            _anim = Tween.To(_getFloat, _setFloat, _targetFloat, _animDuration).OnComplete(onCompleted);
    }

    public void ResetToData(int value)
    {
        _anim.Kill();
        _current = _target = value;
        Show(value);
    }

    public void ResetToData(float value)
    {
        _anim.Kill();
        _currentFloat = _targetFloat = value;
        Show(value);
    }

    public string Shown => _text?.Value ?? "";

    private void Show(int value)
    {
        _text?.SetNumber(value);
    }

    private void Show(float value)
    {
        // The invariant culture keeps a point as the decimal separator in every language: 1.5
        // shows as 1.50.
        if (_text != null) _text.Value = value.ToString("0.00", CultureInfo.InvariantCulture);
    }

    protected override void OnDisable() => _anim.Kill();
}
