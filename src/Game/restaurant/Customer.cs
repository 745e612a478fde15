using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Config;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Scenery.Looks;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// A pooled guest. It orders one or more foods, waits at the counter of each in turn (with 35 s of
/// patience), sits at a table or queues for one, eats, queues at the register, and walks home where
/// it returns to its pool. It walks on the navigation grid; while it stands still its obstacle cuts
/// its footprint out of the grid so others walk around it.
/// </summary>
public sealed class Customer : Component
{
    /// <summary>Seconds a customer waits at a counter before giving up.</summary>
    public const float WaitFoodTime = 35f;

    /// <summary>Seconds (wall clock) between switching the agent and the obstacle.</summary>
    private const float NavSwitchDelay = 0.05f;

    private const float ArriveDistance = 0.1f;

    /// <summary>Foods that may be flying to one customer at once (a counter hands over up to an item's whole number).</summary>
    private const int FoodsInFlight = 8;

    private static readonly HashSet<int> ReportedMissingCounters = new();
    private static bool _reportedNoOrder;
    private static bool _reportedNoRegister;

    static Customer() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        ReportedMissingCounters.Clear();
        Present.Clear();
        _reportedNoOrder = false;
        _reportedNoRegister = false;
    });

    /// <summary>The text label of the speech bubble.</summary>
    public Text? NeedFoodNumber;

    /// <summary>The table the customer was given, or none.</summary>
    public FoodTable? FoodTable;

    /// <summary>How many of the current order item it has received (written by counters).</summary>
    public int HaveFoodNumber;

    private float _timer;
    private string _customerId = "";
    private TakeFoodPoint? _currentTarget;
    private Vector3 _bornPoint;
    private CustomerType _customerType;
    private readonly Queue<FoodItem> _needFoods = new();
    private readonly Stack<FoodItem> _spareItems = new();
    private CustomerState? _spareState;
    private int _visit;

    // Visible state, kept also when the template has no part to show it.
    private string _bubbleText = "";
    private BubbleLine _line;
    private int _lineIndex, _lineNumber;
    private GoodsData? _lineFood;
    private bool _bubbleShown;
    private bool _iconShown;
    private bool _progressShown;
    private bool _eatingShown;
    private bool _angry;
    private bool _moneyShown;

    // The walk in progress: the navigation switch and what follows it.
    private enum AfterSwitch : byte { None, Walk, Arrive }
    private AfterSwitch _afterSwitch;
    private bool _switchAgentEnable;
    private bool _switchAgentSecond;
    private float _switchStartedAt;
    private Vector3 _walkTarget;

    // Eating.
    private bool _isEating;
    private float _eatElapsed;
    private float _eatStartFill;
    private float _fill;

    // Template parts.
    internal SceneObject? _moneyParticle;
    internal RectTransform? _needFoodTip;
    internal Image? _waitSlider;
    internal NavMeshAgent? _agent;
    internal NavMeshObstacle? _obstacle;
    internal Animator? _animator;
    internal SceneObject? _angryNode;
    internal RectTransform? _eatingNode;
    internal Image? _foodIcon;
    internal float _textHight = 300f;

    public int AccountPayable { get; internal set; }

    /// <summary>Seconds of eating: the sum of the eating times of every food received.</summary>
    public int SpendTime { get; internal set; }

    /// <summary>The visit's destination record (none while the customer is in its pool).</summary>
    public CustomerState? CustomerState { get; private set; }

    /// <summary>The current order item, or none when everything ordered has been received.</summary>
    public FoodItem? CurrentNeedFood => _needFoods.Count > 0 ? _needFoods.Peek() : null;

    /// <summary>Order items still to fetch, the current one first.</summary>
    public int NeedFoodCount => _needFoods.Count;

    public CustomerType CustomerType
    {
        get => _customerType;
        set
        {
            if (_customerType == value) return;
            _customerType = value;
            if (_animator == null) return;
            switch (value)
            {
                case CustomerType.Idle:
                case CustomerType.Eating:
                    _animator.Play("Idle");
                    break;
                case CustomerType.Walk:
                    _animator.Play("Walk");
                    break;
            }
        }
    }

    public string CustomerId => _customerId;
    public Vector3 BornPoint => _bornPoint;
    public TakeFoodPoint? VisitedCounter => _currentTarget;
    public float PatienceTimer => _timer;
    public string BubbleText => _bubbleText;
    public bool IsBubbleShown => _bubbleShown;
    public bool IsFoodIconShown => _iconShown;
    public bool IsProgressShown => _progressShown;
    public bool IsEating => _isEating;
    public bool IsEatingNodeShown => _eatingShown;
    public bool IsAngry => _angry;
    public bool IsMoneyEffectShown => _moneyShown;

    /// <summary>Fill of the eating progress bar, 0 to 1.</summary>
    public float EatingProgress => _fill;

    /// <summary>Where the current walk goes.</summary>
    public Vector3 WalkTarget => _walkTarget;

    protected override void Awake()
    {
        _agent ??= GetComponent<NavMeshAgent>();
        _obstacle ??= GetComponent<NavMeshObstacle>();
        _animator ??= GetComponentInChildren<Animator>(true);

        // Everything a visit uses is made now, for the longest order of any stage, so a visit
        // allocates nothing while the restaurant is open.
        int most = LongestOrder();
        _needFoods.EnsureCapacity(most);
        _spareItems.EnsureCapacity(most);
        while (_spareItems.Count < most) _spareItems.Push(new FoodItem());
        _spareState ??= new CustomerState();
        // Foods handed over fly in as children until they land: a counter hands over a whole item at once.
        Transform.EnsureChildCapacity(Transform.ChildCount + FoodsInFlight);
    }

    /// <summary>Most order items a customer of any stage can have: one per food the stage lists.</summary>
    private static int LongestOrder()
    {
        int most = 1;
        var stages = UnlockDataConfig.Instance.All;
        for (int i = 0; i < stages.Count; i++) most = Math.Max(most, stages[i].CustomerNeedIDs?.Count ?? 0);
        return most;
    }

    protected override void OnEnable()
    {
        PlaceScreenParts();
        Present.Add(this);
    }

    protected override void OnDisable()
    {
        _afterSwitch = AfterSwitch.None;
        _isEating = false;
        Present.Remove(this);
    }

    /// <summary>The customers in the restaurant now (enabled), so a language change can reach their bubbles.</summary>
    internal static readonly List<Customer> Present = new();

    /// <summary>Starts a visit: called by the restaurant right after taking the object from pool <paramref name="id"/> and placing it at <paramref name="bornPoint"/>.</summary>
    public void OnInit(string id, Vector3 bornPoint)
    {
        BeginVisit(id, bornPoint);
        RandomFood();
    }

    /// <summary>Starts a visit with a fixed order of one food (scripted scenes and fixtures).</summary>
    internal void OnInit(string id, Vector3 bornPoint, int foodId, int number)
    {
        BeginVisit(id, bornPoint);
        ShowIcon(true);
        AddOrderItem(foodId, number);
        CustomerState!.CurrentDestinationType = CustomerDestinationType.TakeFoodTank;
        FindTarget(default);
    }

    private void BeginVisit(string id, Vector3 bornPoint)
    {
        _customerId = id;
        _bornPoint = bornPoint;
        _visit++;
        var state = _spareState ?? new CustomerState();
        _spareState = null;
        state.CurrentDestinationType = CustomerDestinationType.Null;
        state.CurrentDestinationType = CustomerDestinationType.Null;
        CustomerState = state;
    }

    /// <summary>Draws the order from the current stage's food list: one sure food, each other food with 49 chances in 100.</summary>
    private void RandomFood()
    {
        ShowIcon(true);
        int stage = App.Instance.Model.UnlockModuleID.Value;
        var ids = UnlockDataConfig.Instance.GetConfigByID(stage)?.CustomerNeedIDs;
        if (ids != null && ids.Count > 0)
        {
            int sure = ids[Rand.Range(0, ids.Count)];
            for (int i = 0; i < ids.Count; i++)
            {
                int id = ids[i];
                if (id == sure) AddOrderItem(id, 0);
                else if (Rand.Range(0, 100) > 50) AddOrderItem(id, 0);
            }
        }
        CustomerState!.CurrentDestinationType = CustomerDestinationType.TakeFoodTank;
        FindTarget(default);
    }

    /// <summary>Appends an order item for food <paramref name="foodId"/>: 1 to (counter level + 1) of it unless <paramref name="number"/> is given.</summary>
    private void AddOrderItem(int foodId, int number)
    {
        var manager = GameManager.Current;
        var counter = manager?.GetTakeFoodPointByFoodID(foodId);
        int level = counter?.Level ?? 1;
        var item = _spareItems.Count > 0 ? _spareItems.Pop() : new FoodItem();
        item.FoodsData = GoodsConfig.Instance.GetConfigByID(foodId) ?? new GoodsData { IntID = foodId, Price = -1 };
        item.Number = number > 0 ? number : Rand.Range(1, level + 2);
        item.ModuleID = manager?.GetCounterModuleIDByFoodID(item.FoodsData.IntID) ?? 0;
        _needFoods.Enqueue(item);
    }

    /// <summary>Starts the walk to the current destination; <paramref name="target"/> is used where the destination does not fix the place (seat, line point).</summary>
    public void FindTarget(Vector3 target)
    {
        _timer = 0f;
        var state = CustomerState;
        if (state == null) return;
        switch (state.CurrentDestinationType)
        {
            case CustomerDestinationType.TakeFoodTank:
                {
                    var item = CurrentNeedFood;
                    if (item == null)
                    {
                        GoHomeUnserved(-1);
                        return;
                    }
                    Say(BubbleLine.Talk, item.Number, item.FoodsData, Rand.Range(0, TextConst.NormalCustomerTalk.Count));
                    SetIcon(item.FoodsData);
                    ShowBubble(true);
                    ShowIcon(true);
                    _currentTarget = GameManager.Current?.GetFoodTankById(item.ModuleID);
                    if (_currentTarget == null)
                    {
                        GoHomeUnserved(item.FoodsData.IntID);
                        return;
                    }
                    _walkTarget = _currentTarget.WaitPoint != null ? _currentTarget.WaitPoint.Position : _currentTarget.Transform.Position;
                    break;
                }
            case CustomerDestinationType.EatPoint:
                ShowBubble(false);
                ShowProgress(true);
                _walkTarget = target;
                break;
            case CustomerDestinationType.CashRegister:
                {
                    ShowProgress(false);
                    var register = GameManager.Current?.CashRegister;
                    if (register == null)
                    {
                        if (!_reportedNoRegister)
                        {
                            _reportedNoRegister = true;
                            LDebug.LogError("Customer", "The restaurant has no cash register; customers go home without paying.");
                        }
                        state.CurrentDestinationType = CustomerDestinationType.BornPoint;
                        FindTarget(default);
                        return;
                    }
                    _walkTarget = register.CheckoutPoint != null ? register.CheckoutPoint.Position : register.Transform.Position;
                    break;
                }
            case CustomerDestinationType.BornPoint:
                ShowBubble(false);
                if (!_angry) ShowMoneyEffect();
                _walkTarget = _bornPoint;
                break;
            case CustomerDestinationType.LineUp:
                _walkTarget = target;
                break;
            default:
                return;
        }
        BeginNavSwitch(true, AfterSwitch.Walk);
    }

    /// <summary>A counter hands over one food: it flies to the customer and goes back to its pool.</summary>
    public void AddFood(Food food, string foodName)
    {
        var t = food.Transform;
        t.DOKill();
        t.SetParent(Transform, true);
        _timer = 0f;
        t.DOLocalJump(Vector3.Zero, 1f, 1, 1f).OnComplete(FoodReceived.For(this, _visit, food.SceneObject, foodName));
        AccountPayable += food.Price;
        if (food.Price == -1) LDebug.LogError("Customer", "Food " + food.ID + " has no price.");
        SpendTime += food.SpendTime;
    }

    /// <summary>The counter lets the customer go: with all of the current item received, or not (it gave up).</summary>
    public void GetFoodSucceed(bool isSucceed)
    {
        if (_needFoods.Count > 0) _spareItems.Push(_needFoods.Dequeue());
        HaveFoodNumber = 0;
        var state = CustomerState;
        if (state == null) return;
        if (isSucceed && _needFoods.Count == 0)
        {
            FindTarget(FindTableOrLine(state));
            return;
        }
        state.CurrentDestinationType = isSucceed ? CustomerDestinationType.TakeFoodTank : CustomerDestinationType.BornPoint;
        FindTarget(default);
    }

    /// <summary>Eating is over: leave a plate, free the seat, let the line move up, go and pay.</summary>
    public void Checkout()
    {
        FoodTable?.RemoveCustomer(this);
        ShowEatingNode(false);
        LiningUpPoints.Instance?.RemoveLine(0);
        var state = CustomerState;
        if (state == null) return;
        state.CurrentDestinationType = CustomerDestinationType.CashRegister;
        FindTarget(default);
    }

    /// <summary>Shows the money effect (the register does when the customer pays).</summary>
    public void ShowMoneyEffect()
    {
        _moneyShown = true;
        RestaurantUI.SetActive(_moneyParticle, true);
    }

    /// <summary>Shows a text of its own in the bubble (it stays as it is when the language changes).</summary>
    public void SetBubbleText(string text)
    {
        _line = BubbleLine.Custom;
        ShowBubbleText(text, "", again: false);
    }

    /// <summary>Says one of the customer lines in the current language; it is said again when the language changes.</summary>
    public void Say(BubbleLine line, int number = 0, GoodsData? food = null, int index = 0)
    {
        _line = line;
        _lineNumber = number;
        _lineFood = food;
        _lineIndex = index;
        ShowBubbleText(RestaurantTexts.Line(line, index, number, food), ShortForm(number, food), again: false);
    }

    /// <summary>Shows the current line again in the current language.</summary>
    internal void SayAgain()
    {
        if (_line is not (BubbleLine.None or BubbleLine.Custom))
            ShowBubbleText(RestaurantTexts.Line(_line, _lineIndex, _lineNumber, _lineFood), ShortForm(_lineNumber, _lineFood), again: true);
    }

    /// <summary>What an order's bubble shrinks to beside the food's icon: the count; other lines shrink to nothing.</summary>
    private static string ShortForm(int number, GoodsData? food) => food != null && number > 0 ? RestaurantTexts.Count(number) : "";

    private void ShowBubbleText(string text, string shortForm, bool again)
    {
        _bubbleText = text;
        _speech ??= _needFoodTip?.GetComponent<SpeechBubble>();
        if (_speech != null) _speech.Say(text, shortForm, again);
        else if (NeedFoodNumber != null) NeedFoodNumber.Value = text;
    }

    /// <summary>The bubble's own component, when the bubble is a speech bubble.</summary>
    public SpeechBubble? Speech => _speech ??= _needFoodTip?.GetComponent<SpeechBubble>();
    private SpeechBubble? _speech;

    protected override void Update()
    {
        PlaceScreenParts();
        if (_afterSwitch != AfterSwitch.None && Time.RealtimeSinceStartup - _switchStartedAt >= NavSwitchDelay - 1e-4f) FinishNavSwitch();

        if (_customerType == CustomerType.Walk)
        {
            var destination = _agent != null ? _agent.Destination : _walkTarget;
            var position = Transform.Position;
            float dx = destination.X - position.X, dz = destination.Z - position.Z;
            if (dx * dx + dz * dz <= ArriveDistance * ArriveDistance)
            {
                CustomerType = CustomerType.Idle;
                BeginNavSwitch(false, AfterSwitch.Arrive);
            }
        }

        if (_isEating) AdvanceEating(Time.DeltaTime);

        _timer += Time.DeltaTime;
        if (_timer >= WaitFoodTime && _customerType == CustomerType.Idle
            && CustomerState?.CurrentDestinationType == CustomerDestinationType.TakeFoodTank)
            GiveUp();
    }

    private void GiveUp()
    {
        ShowAngry(true);
        RestaurantEvents.RaiseCustomerAngry();
        var counter = _currentTarget;
        if (counter != null) counter.RemoveWaitingCustomer(this, false);
        else GetFoodSucceed(false);
        var state = CustomerState;
        if (state != null) state.CurrentDestinationType = CustomerDestinationType.BornPoint;
        Say(BubbleLine.GiveUp);
        FindTarget(default);
        _timer = 0f;
    }

    private void Arrive()
    {
        var state = CustomerState;
        if (state == null) return;
        switch (state.CurrentDestinationType)
        {
            case CustomerDestinationType.TakeFoodTank:
                state.CurrentDestinationType = CustomerDestinationType.TakeFoodTank;
                _currentTarget?.AddWaitingCustomer(this);
                break;
            case CustomerDestinationType.LineUp:
                CustomerType = CustomerType.Idle;
                break;
            case CustomerDestinationType.EatPoint:
                ShowEatingNode(true);
                _isEating = true;
                _eatElapsed = 0f;
                _eatStartFill = _fill;
                break;
            case CustomerDestinationType.CashRegister:
                Say(BubbleLine.Checkout);
                ShowBubble(true);
                ShowIcon(false);
                GameManager.Current?.CashRegister?.CheckoutingCustomer.Enqueue(this);
                break;
            case CustomerDestinationType.BornPoint:
                FreeCustomer();
                break;
        }
    }

    private void AdvanceEating(float dt)
    {
        _eatElapsed += dt;
        float t = SpendTime > 0 ? MathF.Min(1f, _eatElapsed / SpendTime) : 1f;
        SetFill(_eatStartFill + (1f - _eatStartFill) * t);
        if (t < 1f) return;
        _isEating = false;
        Checkout();
    }

    private Vector3 FindTableOrLine(CustomerState state)
    {
        var table = GameManager.Current?.GetFreeTable();
        if (table != null)
        {
            FoodTable = table;
            state.CurrentDestinationType = CustomerDestinationType.EatPoint;
            return table.AddCustomer(this);
        }
        state.CurrentDestinationType = CustomerDestinationType.LineUp;
        Say(BubbleLine.LineUp);
        var line = LiningUpPoints.Instance;
        return line != null ? line.AddLineUp(this) : Transform.Position;
    }

    /// <summary>Nothing can be fetched for the order (no counter serves the food): note it once per food and go home.</summary>
    private void GoHomeUnserved(int foodId)
    {
        bool first = foodId < 0 ? !_reportedNoOrder : ReportedMissingCounters.Add(foodId);
        if (first)
        {
            if (foodId < 0)
            {
                _reportedNoOrder = true;
                LDebug.LogError("Customer", "Customers of stage " + App.Instance.Model.UnlockModuleID.Value + " have nothing to order; they go home.");
            }
            else LDebug.LogError("Customer", "No take-food counter serves food " + foodId + "; customers who order it go home.");
        }
        while (_needFoods.Count > 0) _spareItems.Push(_needFoods.Dequeue());
        HaveFoodNumber = 0;
        _currentTarget = null;
        ShowAngry(true);
        CustomerState!.CurrentDestinationType = CustomerDestinationType.BornPoint;
        FindTarget(default);
    }

    private void FreeCustomer()
    {
        while (_needFoods.Count > 0) _spareItems.Push(_needFoods.Dequeue());
        _moneyShown = false;
        RestaurantUI.SetActive(_moneyParticle, false);
        ShowAngry(false);
        SetFill(0f);
        ShowEatingNode(false);
        _customerType = CustomerType.Idle;
        _spareState = CustomerState;
        CustomerState = null;
        _currentTarget = null;
        HaveFoodNumber = 0;
        AccountPayable = 0;
        SpendTime = 0;
        _isEating = false;
        _afterSwitch = AfterSwitch.None;
        var manager = GameManager.Current;
        if (manager != null) manager.CurrentCustomerNumber--;
        SetObstacleEnabled(false);
        SetAgentEnabled(false);
        FoodTable = null;
        PoolManager.Instance?.FreeObject(_customerId, SceneObject);
    }

    // ---- navigation switch ------------------------------------------------------------

    /// <summary>
    /// Switches between walking (agent on, obstacle off) and standing (obstacle on, agent off):
    /// the part that is on goes off first, the other comes on 50 ms later, then the walk or the
    /// arrival goes on. A new walk replaces a switch still waiting.
    /// </summary>
    private void BeginNavSwitch(bool agentEnable, AfterSwitch then)
    {
        _switchAgentEnable = agentEnable;
        _afterSwitch = then;
        _switchStartedAt = Time.RealtimeSinceStartup;
        if (IsAgentEnabled)
        {
            SetAgentEnabled(agentEnable);
            _switchAgentSecond = false;
        }
        else
        {
            SetObstacleEnabled(!agentEnable);
            _switchAgentSecond = true;
        }
    }

    private void FinishNavSwitch()
    {
        if (_switchAgentSecond) SetAgentEnabled(_switchAgentEnable);
        else SetObstacleEnabled(!_switchAgentEnable);
        var then = _afterSwitch;
        _afterSwitch = AfterSwitch.None;
        if (then == AfterSwitch.Walk)
        {
            CustomerType = CustomerType.Walk;
            if (_agent == null) Transform.Position = _walkTarget;
            else if (_agent.Enabled && _agent.IsActiveAndEnabled) _agent.SetDestination(_walkTarget);
        }
        else if (then == AfterSwitch.Arrive) Arrive();
    }

    private bool IsAgentEnabled => _agent != null && _agent.Enabled;

    private void SetAgentEnabled(bool value)
    {
        if (_agent != null) _agent.Enabled = value;
    }

    private void SetObstacleEnabled(bool value)
    {
        if (_obstacle != null) _obstacle.Enabled = value;
    }

    // ---- visible parts ------------------------------------------------------------------

    private void PlaceScreenParts()
    {
        var offset = new Vector2(0f, _textHight);
        var position = Transform.Position;
        if (_eatingNode != null) RestaurantUI.Follow(_eatingNode, position, offset);
        if (_needFoodTip != null) RestaurantUI.Follow(_needFoodTip, position, offset);
    }

    private void ShowBubble(bool value)
    {
        _bubbleShown = value;
        RestaurantUI.SetActive(_needFoodTip, value);
    }

    private void ShowIcon(bool value)
    {
        _iconShown = value;
        RestaurantUI.SetActive(_foodIcon, value);
    }

    private void SetIcon(GoodsData food)
    {
        if (_foodIcon == null) return;
        var sprite = FoodIcons.Get(food.Icon);
        if (sprite != null) _foodIcon.Sprite = sprite;
    }

    private void ShowProgress(bool value)
    {
        _progressShown = value;
        RestaurantUI.SetActive(_waitSlider, value);
    }

    private void ShowEatingNode(bool value)
    {
        _eatingShown = value;
        RestaurantUI.SetActive(_eatingNode, value);
    }

    private void ShowAngry(bool value)
    {
        _angry = value;
        RestaurantUI.SetActive(_angryNode, value);
    }

    private void SetFill(float value)
    {
        _fill = value;
        if (_waitSlider != null) _waitSlider.FillAmount = value;
    }

    private void OnFoodArrived(int visit)
    {
        if (visit != _visit) return;
        var item = CurrentNeedFood;
        if (item == null) return;
        Say(BubbleLine.NeedMore, item.Number - HaveFoodNumber, item.FoodsData);
        SetIcon(item.FoodsData);
    }

    /// <summary>Makes the completion callbacks of <paramref name="count"/> food flights to customers ahead of play.</summary>
    internal static void ReserveFoodFlights(int count) => FoodReceived.Reserve(count);

    /// <summary>
    /// Formats every talk line a customer of the current stage can say (each food it may order,
    /// in every quantity its counter's level allows) and breaks it into bubble lines, so no visit
    /// has to format or wrap one.
    /// </summary>
    internal static void PrepareTalkLines(GameManager manager)
    {
        if (!App.HasInstance) return;
        var ids = UnlockDataConfig.Instance.GetConfigByID(App.Instance.Model.UnlockModuleID.Value)?.CustomerNeedIDs;
        if (ids == null) return;
        var texts = OrderTexts.Shared;
        SpeechBubble.Prepare(RestaurantTexts.GiveUp);
        SpeechBubble.Prepare(RestaurantTexts.Checkout);
        SpeechBubble.Prepare(RestaurantTexts.LineUp);
        SpeechBubble.Prepare(RestaurantTexts.CleanTable);
        for (int i = 0; i < RestaurantTexts.CachedNeedMore; i++) SpeechBubble.Prepare(RestaurantTexts.NeedMore(i));
        for (int i = 0; i < ids.Count; i++)
        {
            var food = GoodsConfig.Instance.GetConfigByID(ids[i]);
            if (food == null) continue;
            int most = (manager.GetTakeFoodPointByFoodID(ids[i])?.Level ?? 1) + 1;
            for (int number = 1; number <= most; number++)
                for (int line = 0; line < TextConst.NormalCustomerTalk.Count; line++)
                {
                    if (texts.Count >= texts.Capacity) return; // a stage with more than fits is formatted as it goes
                    SpeechBubble.Prepare(texts.Format(RestaurantTexts.TalkFormat(line), number, RestaurantTexts.FoodName(food)));
                }
        }
    }

    /// <summary>Ends a received food's flight: the food goes back to its pool and the bubble says what is still missing.</summary>
    private sealed class FoodReceived
    {
        private static readonly Stack<FoodReceived> Spare = new();

        static FoodReceived() => Runtime.RegisterPermanentStaticReset(static () => Spare.Clear());

        private Customer? _customer;
        private SceneObject? _food;
        private string _foodName = "";
        private int _visit;
        private readonly Action _run;

        private FoodReceived() => _run = Run;

        public static void Reserve(int count)
        {
            while (Spare.Count < count) Spare.Push(new FoodReceived());
        }

        public static Action For(Customer customer, int visit, SceneObject food, string foodName)
        {
            var callback = Spare.Count > 0 ? Spare.Pop() : new FoodReceived();
            callback._customer = customer;
            callback._visit = visit;
            callback._food = food;
            callback._foodName = foodName;
            return callback._run;
        }

        private void Run()
        {
            var customer = _customer;
            var food = _food;
            var foodName = _foodName;
            int visit = _visit;
            _customer = null;
            _food = null;
            _foodName = "";
            Spare.Push(this);
            if (food != null && !food.IsDestroyed) PoolManager.Instance?.FreeObject(foodName, food);
            if (customer != null && !customer.IsDestroyed) customer.OnFoodArrived(visit);
        }
    }
}
