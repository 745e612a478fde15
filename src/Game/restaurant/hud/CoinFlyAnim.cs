using System.Collections;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game;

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
/// </summary>
public sealed class CoinFlyAnim : ComponentSingleton<CoinFlyAnim>
{
    public const string CoinFlyObjID = "CoinFlyObject";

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

    public void Play(int num, Vector2 screenPointForm, Vector2 screenPointTo, Action? onCompleted)
    {
        _onCompleted = onCompleted;
        var pool = PoolManager.Instance;
        if (_iconParent == null || pool == null)
        {
            onCompleted?.Invoke();
            return;
        }
        _flyCoinTransforms.Clear();
        var from = ToLocal(screenPointForm);
        _flyTo = ToLocal(screenPointTo);
        for (int i = 0; i < num; i++)
        {
            var coin = pool.CreateObject(CoinFlyObjID, _blastDuration + _flyDuration + 0.5f);
            if (coin == null) break;
            coin.Transform.SetParent(_iconParent.Transform, false);
            coin.Transform.ResetLocal();
            var rt = coin.GetOrAddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = from;
            _flyCoinTransforms.Add(rt);
        }
        StartRoutine(Burst(from));
    }

    private IEnumerator Burst(Vector2 from)
    {
        _mask?.SetActive(true);
        yield return Yielders.Get(0.1f);
        for (int i = 0; i < _flyCoinTransforms.Count; i++)
        {
            var coin = _flyCoinTransforms[i];
            var offset = new Vector2(Rand.Range(-_blastRange, _blastRange), Rand.Range(-_blastRange, _blastRange));
            Tweens.Sequence()
                .Append(coin.DOAnchorPos(from + offset, _blastDuration).SetEase(Ease.OutCirc))
                .AppendInterval(0.3f)
                .Append(coin.DOAnchorPos(_flyTo, _flyDuration));
            yield return Yielders.Get(0.01f);
        }
        yield return Yielders.Get(_flyDuration + 0.3f + _blastDuration);
        var pool = PoolManager.Instance;
        var root = pool?.GetRootTransform(CoinFlyObjID);
        for (int i = 0; i < _flyCoinTransforms.Count; i++)
        {
            var coin = _flyCoinTransforms[i].SceneObject;
            if (root != null) coin.Transform.SetParent(root, false);
            pool?.FreeObject(CoinFlyObjID, coin);
        }
        _flyCoinTransforms.Clear();
        var done = _onCompleted;
        _onCompleted = null;
        done?.Invoke();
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
        if (template == null || _iconParent == null)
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
