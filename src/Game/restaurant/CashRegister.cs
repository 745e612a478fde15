using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// Where customers pay. While someone stands behind it (a collider tagged "Waiter" in its trigger)
/// it takes one queued customer's payment every <see cref="GameManager.CashRegisterSpeed"/> seconds
/// into its money pile. The player (the carrier named "Character") collects the pile by standing in
/// the trigger, two units per 0.1 s flight; a last odd unit flies on its own, so no money stays behind.
/// </summary>
public sealed class CashRegister : Component
{
    public const string MoneyPool = "Money";
    public const string PlayerName = "Character";
    public const float FlightTime = 0.1f;

    /// <summary>Screen units above the checkout point where the payment bar sits.</summary>
    public const float BarHeight = 150f;

    /// <summary>Customers waiting to pay, first come first served.</summary>
    public readonly Queue<Customer> CheckoutingCustomer = new();

    /// <summary>Where paying customers stand.</summary>
    public Transform? CheckoutPoint;

    private bool _isHaveWaiter;
    private float _cashTimer;
    private bool _isAnimOver = true;

    private SceneObject? _flyingStack;
    private Vector3 _flyingStackHome;
    private SceneObject? _flyingMoney;
    private readonly Action _onStackLanded;
    private readonly Action _onMoneyLanded;

    internal RectTransform? _uiNode;
    internal Image? _checkoutSlider;
    internal Transform? _moneyNodeParent;
    internal List<SceneObject> _moneyNode = new();

    public CashRegister()
    {
        _onStackLanded = OnStackLanded;
        _onMoneyLanded = OnMoneyLanded;
    }

    public bool isCheckouting => CheckoutingCustomer.Count > 0;

    /// <summary>Someone stands behind the register.</summary>
    public bool IsHaveWaiter => _isHaveWaiter;

    /// <summary>Seconds spent on the current payment.</summary>
    public float CashTimer => _cashTimer;

    /// <summary>No pile flight is running.</summary>
    public bool IsAnimOver => _isAnimOver;

    public IReadOnlyList<SceneObject> MoneyNodes => _moneyNode;

    private static AppModel Model => App.Instance.Model;

    protected override void Start() => RefreshMoneyState();

    /// <summary>Shows stack i exactly when i is below the pile / 2: each stack stands for two units.</summary>
    public void RefreshMoneyState()
    {
        int shown = Model.CashRegisterMoneyNumber.Value / 2;
        for (int i = 0; i < _moneyNode.Count; i++) RestaurantUI.SetActive(_moneyNode[i], i < shown);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != Waiter.WaiterTag) return;
        _isHaveWaiter = true;
        Pickup(other.Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == Waiter.WaiterTag) _isHaveWaiter = false;
    }

    protected override void Update()
    {
        if (_uiNode != null && CheckoutPoint != null) RestaurantUI.Follow(_uiNode, CheckoutPoint.Position, new Vector2(0f, BarHeight));
        if (CheckoutingCustomer.Count == 0 || !_isHaveWaiter) return;

        float speed = GameManager.Current?.CashRegisterSpeed ?? 1f;
        _cashTimer += Time.DeltaTime;
        if (_checkoutSlider != null) _checkoutSlider.FillAmount = speed > 0 ? _cashTimer / speed : 1f;
        if (_cashTimer < speed) return;

        var customer = CheckoutingCustomer.Dequeue();
        Model.CashRegisterMoneyNumber.Add(customer.AccountPayable);
        RestaurantEvents.RaiseCustomerPaid();
        App.Instance.Totals.CountPayment(customer.AccountPayable);
        customer.ShowMoneyEffect();
        RefreshMoneyState();
        if (customer.CustomerState != null) customer.CustomerState.CurrentDestinationType = CustomerDestinationType.BornPoint;
        customer.FindTarget(default);
        if (_checkoutSlider != null) _checkoutSlider.FillAmount = 0f;
        _cashTimer = 0f;
    }

    /// <summary>One flight of the pile to the player: a shown stack while there are fewer than two units per stack, else a pooled coin.</summary>
    private void Pickup(Transform player)
    {
        if (player.SceneObject.Name != PlayerName || !_isAnimOver) return;
        int pile = Model.CashRegisterMoneyNumber.Value;
        if (pile <= 0) return;
        _isAnimOver = false;

        int top = pile / 2 - 1;
        if (pile / 2 < _moneyNode.Count && top >= 0)
        {
            var stack = _moneyNode[top];
            _flyingStack = stack;
            _flyingStackHome = stack.Transform.Position;
            stack.Transform.DOKill();
            stack.Transform.DOMove(player.Position + Vector3.UnitY, FlightTime).OnComplete(_onStackLanded);
            return;
        }

        // Two units per stack or more, or a last single unit that no stack shows: a coin flies.
        var coin = PoolManager.Instance?.CreateObject(MoneyPool);
        if (coin == null)
        {
            Collect();
            return;
        }
        _flyingMoney = coin;
        var t = coin.Transform;
        t.DOKill();
        t.Position = (_moneyNodeParent != null ? _moneyNodeParent.Position : Transform.Position) + new Vector3(0f, 2f, 0f);
        t.DOMove(player.Position, FlightTime).OnComplete(_onMoneyLanded);
    }

    private void OnStackLanded()
    {
        var stack = _flyingStack;
        _flyingStack = null;
        if (stack != null)
        {
            stack.SetActive(false);
            stack.Transform.Position = _flyingStackHome;
        }
        Collect();
    }

    private void OnMoneyLanded()
    {
        var coin = _flyingMoney;
        _flyingMoney = null;
        Collect();
        if (coin != null) PoolManager.Instance?.FreeObject(MoneyPool, coin);
    }

    /// <summary>Moves up to two units from the pile to the wallet and ends the flight.</summary>
    private void Collect()
    {
        var pile = Model.CashRegisterMoneyNumber;
        int amount = Math.Min(2, pile.Value);
        if (amount > 0)
        {
            pile.Value -= amount;
            Model.MoneyNumber.Add(amount);
            var from = _moneyNodeParent != null ? _moneyNodeParent.Position : Transform.Position;
            GameStageUI.Current?.FlyCoinsToWallet(from + Vector3.UnitY, amount);
        }
        _isAnimOver = true;
        RefreshMoneyState();
    }
}
