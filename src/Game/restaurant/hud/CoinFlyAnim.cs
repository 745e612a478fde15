using System.Collections;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Pools;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Restaurant.Hud;

public enum AnimIconType
{
    Coin = 0,
    Manual = 1,
    ActionPoint = 2,
    GoldBrick = 3,
}

/// <summary>
/// Coin flights on the screen: a burst of coin icons that scatter from one point and fly to
/// another, and a single currency icon that grows, shows its amount and flies to its counter.
/// With reduced motion no coin flies: a burst is a short calm pause before its callback (the
/// counter's own count-up shows the gain), and a single icon's callback comes at once.
/// </summary>
public sealed class CoinFlyAnim : ComponentSingleton<CoinFlyAnim>
{
    public const string CoinFlyObjID = "CoinFlyObject";

    /// <summary>Seconds a burst takes with reduced motion: no coins, just a beat before the callback.</summary>
    public const float CalmPause = 0.25f;

    internal float _flyDuration = 0.5f;
    internal RectTransform? _iconParent;
    internal float _blastRange = 100f;
    internal float _blastDuration = 0.5f;
    internal Template? _manualIcon;
    internal Template? _goldBrickIcon;
    internal Template? _actionPointIcon;
    internal SceneObject? _mask;
    internal readonly List<RectTransform> _flyCoinTransforms = new();
    internal Vector2 _flyTo;
    internal Action? _onCompleted;

    /// <summary>Coins of the burst now in flight.</summary>
    public int FlyingCoins => _flyCoinTransforms.Count;

    /// <summary>Bursts started since the scene began.</summary>
    public int BurstsStarted { get; private set; }

    /// <summary>True from a burst's start until its coins are back in the pool.</summary>
    public bool IsPlaying => _phase != BurstPhase.Idle;

    // The burst runs frame by frame (no routine object per burst, so bursts cost no allocation):
    // a short wait under the mask, one coin launched per step, then the wait until the last lands.
    private enum BurstPhase { Idle, Opening, Launching, Landing }
    private BurstPhase _phase;
    private float _phaseTimer;
    private int _launched;
    private Vector2 _from;
    private bool _blockInput;

    public void Play(int num, Vector2 screenPointForm, Vector2 screenPointTo, Action? onCompleted) =>
        Play(num, screenPointForm, screenPointTo, onCompleted, blockInput: true);

    /// <summary>
    /// A burst of <paramref name="num"/> coins between two screen points (pixels, y down). With
    /// <paramref name="blockInput"/> false the mask stays off, so the player keeps walking while coins fly.
    /// A burst still running is replaced: its coins go back to the pool and its callback is dropped.
    /// </summary>
    public void Play(int num, Vector2 screenPointForm, Vector2 screenPointTo, Action? onCompleted, bool blockInput)
    {
        ReturnCoins();
        _onCompleted = onCompleted;
        if (ComfortSettings.ReducedMotion)
        {
            _blockInput = false;
            _phase = BurstPhase.Landing;
            _phaseTimer = CalmPause;
            BurstsStarted++;
            return;
        }
        var pool = PoolManager.Instance;
        if (_iconParent == null || pool == null)
        {
            _phase = BurstPhase.Idle;
            _onCompleted = null;
            onCompleted?.Invoke();
            return;
        }
        _from = ToLocal(screenPointForm);
        _flyTo = ToLocal(screenPointTo);
        for (int i = 0; i < num; i++)
        {
            var coin = pool.CreateObject(CoinFlyObjID);
            if (coin == null) break;
            coin.Transform.SetParent(_iconParent.Transform, false);
            coin.Transform.ResetLocal();
            var rt = coin.GetOrAddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = _from;
            _flyCoinTransforms.Add(rt);
        }
        _blockInput = blockInput;
        if (blockInput) _mask?.SetActive(true);
        _phase = BurstPhase.Opening;
        BurstsStarted++;
        _phaseTimer = 0.1f;
        _launched = 0;
    }

    protected override void Update()
    {
        if (_phase == BurstPhase.Idle) return;
        _phaseTimer -= Time.DeltaTime;
        if (_phaseTimer > 0f) return;
        switch (_phase)
        {
            case BurstPhase.Opening:
                _phase = BurstPhase.Launching;
                goto case BurstPhase.Launching;
            case BurstPhase.Launching:
                if (_launched < _flyCoinTransforms.Count) Launch(_flyCoinTransforms[_launched++]);
                if (_launched < _flyCoinTransforms.Count)
                {
                    _phaseTimer = 0.01f;
                    return;
                }
                _phase = BurstPhase.Landing;
                _phaseTimer = _flyDuration + 0.3f + _blastDuration;
                return;
            case BurstPhase.Landing:
                Finish();
                return;
        }
    }

    private void Launch(RectTransform coin)
    {
        var offset = new Vector2(Scatter(), Scatter());
        Tweens.Sequence()
            .Append(coin.DOAnchorPos(_from + offset, _blastDuration).SetEase(Ease.OutCirc))
            .AppendInterval(0.3f)
            .Append(coin.DOAnchorPos(_flyTo, _flyDuration))
            .SetTarget(coin);
    }

    // Scatter has its own stream: coins on the screen never shift the draws the restaurant's play makes.
    private Random? _scatter;

    private float Scatter()
    {
        _scatter ??= new Random(Rand.Seed ^ 0x5C47);
        return (float)(_scatter.NextDouble() * 2.0 - 1.0) * _blastRange;
    }

    private void Finish()
    {
        ReturnCoins();
        _phase = BurstPhase.Idle;
        var done = _onCompleted;
        _onCompleted = null;
        done?.Invoke();
        if (_blockInput) _mask?.SetActive(false);
    }

    /// <summary>Puts every coin of the burst back under the pool's holder and into the pool.</summary>
    private void ReturnCoins()
    {
        if (_flyCoinTransforms.Count == 0) return;
        var pool = PoolManager.Instance;
        var root = pool?.GetRootTransform(CoinFlyObjID);
        for (int i = 0; i < _flyCoinTransforms.Count; i++)
        {
            var coin = _flyCoinTransforms[i].SceneObject;
            Tweens.Kill(_flyCoinTransforms[i]);
            if (root != null) coin.Transform.SetParent(root, false);
            pool?.FreeObject(CoinFlyObjID, coin);
        }
        _flyCoinTransforms.Clear();
    }

    protected override void OnDisable()
    {
        // A burst cut off (the scene ends) leaves no coin behind and no input blocked.
        if (_phase == BurstPhase.Idle) return;
        ReturnCoins();
        _phase = BurstPhase.Idle;
        _onCompleted = null;
        _mask?.SetActive(false);
    }

    public void SingleIconFly(int differentValue, Vector2 screenPointTo, AnimIconType iconType, Action? onCompleted)
    {
        var template = iconType switch
        {
            AnimIconType.Manual => _manualIcon,
            AnimIconType.ActionPoint => _actionPointIcon,
            AnimIconType.GoldBrick => _goldBrickIcon,
            _ => throw new ArgumentException("No single-icon flight for " + iconType, nameof(iconType)),
        };
        if (template == null || _iconParent == null || ComfortSettings.ReducedMotion)
        {
            onCompleted?.Invoke();
            return;
        }
        StartRoutine(Single(template, differentValue, ToLocal(screenPointTo), onCompleted));
    }

    private IEnumerator Single(Template template, int value, Vector2 to, Action? onCompleted)
    {
        var copy = SceneObject.Instantiate(template, _iconParent!.Transform);
        var rt = copy.GetOrAddComponent<RectTransform>();
        rt.AnchoredPosition = Vector2.Zero;
        copy.SetActive(true);
        copy.Transform.LocalScale = new Vector3(0.2f);
        copy.Transform.DOScale(1.5f, 0.3f).SetEase(Ease.OutBack);
        var label = copy.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null)
        {
            label.SceneObject.SetActive(true);
            label.SetNumber(value);
        }
        _mask?.SetActive(true);
        yield return new WaitForSecondsRealtime(0.6f);
        copy.Transform.DOScale(1f, _flyDuration);
        rt.DOAnchorPos(to, _flyDuration).OnComplete(() =>
        {
            _mask?.SetActive(false);
            onCompleted?.Invoke();
            SceneObject.Destroy(copy);
        });
    }

    /// <summary>A screen point (pixels, y down) in the coordinates coins fly in.</summary>
    private Vector2 ToLocal(Vector2 screen) =>
        _iconParent == null ? screen : _iconParent.ScreenToLocal(screen, out var local) ? local : Vector2.Zero;
}

/// <summary>The two ends of a coin burst, given as objects whose positions are shown on the screen.</summary>
public sealed class CoinFlyUnit : Component
{
    internal Transform? _form;
    internal Transform? _to;

    public void Play(int num, Action? onCompleted)
    {
        var fly = CoinFlyAnim.Instance;
        if (fly == null || _form == null || _to == null)
        {
            onCompleted?.Invoke();
            return;
        }
        fly.Play(num, ScreenPoint(_form), ScreenPoint(_to), onCompleted);
    }

    /// <summary>A UI element's centre, or a world object's projection by the main camera.</summary>
    private static Vector2 ScreenPoint(Transform t)
    {
        var rt = t.SceneObject.GetComponent<RectTransform>();
        if (rt != null) return rt.ScreenCenter;
        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }
}
