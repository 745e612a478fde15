using System.Numerics;
using Brindle;
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant.Unlock;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Restaurant.Player;

/// <summary>
/// The player's character. It walks where the input points at the staff move speed of the current
/// staff level, faces the way it walks, picks its idle, run or carrying animation, dismisses the
/// first-move guide after one second of walking, and pays money into the unlock pad it stands on,
/// one unit at a time (or asks for an advertisement on an advertisement pad). Its carrier stack is
/// the <see cref="Waiter"/> on the same object.
/// </summary>
public sealed class Character : GenericSceneElement<Character, CharacterType>
{
    public const string UnlockPointTag = "UnlockPoint";

    /// <summary>Seconds a pad takes to fill when its price is large enough.</summary>
    public const float PadFillSeconds = 2f;

    /// <summary>Longest pause between two money units paid into a pad.</summary>
    public const float MaxUnlockInterval = 0.1f;

    /// <summary>The money display shakes at most this often while money is short.</summary>
    public const float ShortageInterval = 0.3f;

    /// <summary>Seconds of walking that dismiss the first-move guide.</summary>
    public const float GuideSeconds = 1f;

    public const float CoinFlightTime = 0.1f;

    /// <summary>Seconds on a video pad, the video ring filling, before its video is asked for (as on the safe box).</summary>
    public const float VideoHoldSeconds = SafeBox.FillTime;

    /// <summary>The money effect, shown by the safe box while it pays out.</summary>
    public SceneObject? MoneyParticle;

    private float _unlockTime = MaxUnlockInterval;
    private Vector3 _velocity;
    private Vector3 _desiredVelocity;
    private bool _moneyAnimOver = true;
    private float _timer;
    private float _unlockTimer;
    private bool _giveUp;
    private float _guideTimer;
    private Waiter? _waiter;
    private InputController? _inputController;
    private Rigidbody? _rigidbody;
    private WaiterAnim? _waiterAnim;
    private readonly float _maxAcceleration = 10f;

    // Two colliders of the character may touch one pad: it is served once per physics step.
    private float _lastStayStep = -1f;
    private UnlockPoint? _standingOn;
    private UnlockPoint? _adPoint;
    private bool _adPending;
    private float _adHold;
    private readonly Action _onCoinLanded;
    private readonly Action<bool> _onAdResult;

    public Character()
    {
        _onCoinLanded = OnCoinLanded;
        _onAdResult = OnAdResult;
    }

    /// <summary>The velocity the input asks for (before the physics step's scaling).</summary>
    public Vector3 DesiredVelocity => _desiredVelocity;

    /// <summary>The body's velocity as read at the start of the last physics step.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>No coin is flying to a pad.</summary>
    public bool IsMoneyAnimOver => _moneyAnimOver;

    /// <summary>An advertisement for the current pad was declined; cleared when the character steps off.</summary>
    public bool IsGiveUp => _giveUp;

    /// <summary>Seconds between two money units on the pad entered last.</summary>
    public float UnlockTime => _unlockTime;

    public InputController? InputController => _inputController ??= GetComponent<InputController>();
    public Waiter? Waiter => _waiter;

    protected override void OnInit(object? data) { }

    protected override void Awake()
    {
        _waiter ??= GetComponent<Waiter>();
        _inputController ??= GetComponent<InputController>();
        _rigidbody ??= GetComponent<Rigidbody>();
        _waiterAnim ??= GetComponent<WaiterAnim>();
    }

    protected override void Update()
    {
        var direction = _inputController != null ? _inputController.InputAbstract.Direction : Vector2.Zero;
        var manager = GameManager.Current;
        ShowVideoCountdown(manager);
        float speed = manager != null ? manager.MaxWaiterMoveSpeed : 0f;
        _desiredVelocity = new Vector3(direction.X * speed, 0f, direction.Y * speed);
        bool holding = _waiter != null && _waiter.IsHoldSomething;

        // A released stick keeps the facing.
        if (direction.LengthSquared() < 1e-10f)
        {
            SetAnimation(holding ? CharacterType.HoldIdle : CharacterType.Idle);
            return;
        }

        Transform.LookAt(Transform.Position + new Vector3(direction.X, 0f, direction.Y));
        _guideTimer += Time.DeltaTime;
        if (manager != null && !manager.IsGuide && _guideTimer > GuideSeconds)
        {
            _guideTimer = 0f;
            manager.IsGuide = true;
            PlayerDataStorage.SetIsGuideKey(true);
            RestaurantUI.SetActive(manager.Guide, false);
        }
        SetAnimation(holding ? CharacterType.HoldRunning : CharacterType.Running);
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody == null) return;
        _velocity = _rigidbody.Velocity;
        float a = _maxAcceleration * Time.DeltaTime;
        _rigidbody.Velocity = new Vector3(_desiredVelocity.X * a, _velocity.Y, _desiredVelocity.Z * a);
    }

    private void SetAnimation(CharacterType type)
    {
        if (_waiterAnim != null) _waiterAnim.CharacterType = type;
    }

    // ---- unlock pads ----------------------------------------------------------------------

    private static UnlockPoint? PadOf(Collider other) =>
        other.SceneObject.CompareTag(UnlockPointTag) ? other.SceneObject.GetComponentInParent<UnlockPoint>() : null;

    protected override void OnTriggerEnter(Collider other)
    {
        var point = PadOf(other);
        if (point == null) return;
        _standingOn = point;
        _adHold = 0f;
        _unlockTime = MathF.Min(PadFillSeconds / point.Price, MaxUnlockInterval);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var point = PadOf(other);
        if (point == null) return;
        float step = Time.FixedTime;
        if (step == _lastStayStep) return;
        _lastStayStep = step;

        _unlockTimer += Time.DeltaTime;
        if (App.Instance.Model.MoneyNumber.Value <= 0 || _giveUp)
        {
            MoneyShortage();
            return;
        }
        DeductMoney(point, other.Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var point = PadOf(other);
        if (point == null) return;
        _giveUp = false;
        _adHold = 0f;
        if (_standingOn == point) _standingOn = null;
    }

    private void MoneyShortage()
    {
        _timer += Time.DeltaTime;
        if (_timer <= ShortageInterval) return;
        _timer = 0f;
        (GameManager.Current?.GameStageUi as IGameStageHud)?.NotEnoughMoney();
    }

    /// <summary>One pay-in step on a pad: an advertisement request, or one money unit when its pause is over.</summary>
    private void DeductMoney(UnlockPoint point, Transform label)
    {
        if (point.UnlockPointWay == UnlockPointWay.WatchAD)
        {
            // One request at a time: an advertisement that is still showing is not asked for again.
            if (_adPending) return;
            // The ring fills first, so the video never starts unannounced.
            _adHold += Time.DeltaTime;
            if (_adHold < VideoHoldSeconds) return;
            _adHold = 0f;
            _adPending = true;
            _adPoint = point;
            ADMudule.ShowRewardedAd(ADMudule.PosWatchADForLevel, _onAdResult);
            return;
        }

        if (_unlockTimer < _unlockTime) return;
        _unlockTimer = 0f;
        App.Instance.Model.MoneyNumber.Value -= 1;
        point.UnlockForMoney();
        if (_moneyAnimOver) FlyCoin(label);
    }

    /// <summary>While the waiter waits on a video pad, the HUD's ring shows how soon its video starts.</summary>
    private void ShowVideoCountdown(GameManager? manager)
    {
        var pad = _standingOn;
        if (pad == null || _adHold <= 0f || _adPending || _giveUp || pad.UnlockPointWay != UnlockPointWay.WatchAD) return;
        if (manager?.GameStageUi is not IGameStageHud hud) return;
        hud.ShowVideoCountdown((pad.TipNode ?? pad.Transform).Position, pad.RewardText, _adHold / VideoHoldSeconds);
    }

    private void OnAdResult(bool watched)
    {
        var point = _adPoint;
        _adPoint = null;
        _adPending = false;
        if (point == null || point.IsDestroyed) return;
        if (watched)
        {
            if (point.SceneObject.ActiveSelf) point.UnlockForAD();
        }
        else if (_standingOn == point) _giveUp = true;
    }

    private void FlyCoin(Transform label)
    {
        var pools = PoolManager.IsInited ? PoolManager.Instance : null;
        var coin = pools?.CreateObject(CashRegister.MoneyPool);
        if (coin == null) return;
        _moneyAnimOver = false;
        var t = coin.Transform;
        t.DOKill();
        t.Position = Transform.Position + Vector3.UnitY;
        t.DOMove(label.Position - new Vector3(0f, 0.1f, 0f), CoinFlightTime).OnKill(_onCoinLanded);
    }

    private void OnCoinLanded()
    {
        _moneyAnimOver = true;
        if (PoolManager.IsInited) PoolManager.Instance?.FreeAllOfID(CashRegister.MoneyPool);
    }
}
