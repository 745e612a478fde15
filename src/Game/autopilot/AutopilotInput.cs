using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Staff;
using Zephyrine.Game.Restaurant.Unlock;
using Zephyrine.Game.Scenery;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Autopilot;

/// <summary>
/// An input source that plays the restaurant like a player would, through <see cref="InputAbstract.Direction"/>
/// alone. Each frame it checks its errand; when the errand is done (or stalls, or takes too long)
/// it picks the next one by priority: put down what it holds (a counter, a food machine, else the
/// trash can; plates to a washer), buy a pad it can pay for, collect the register pile when that
/// pays for a pad, feed counters whose customers wait in vain, serve a queue at the register that
/// no staff member serves, bring food machines the raw materials their recipe lacks, clear full
/// tables, stock counters, clear tables, and in spare time move the pile on into the cheapest pad;
/// otherwise it waits behind the register. It walks along the navigation grid's path corners,
/// steering the stick towards the next corner (x to the right, y along +Z, as the character walks
/// in X and Z), stands still until the exchange is done, and side-steps, re-plans and finally
/// gives an errand up when it does not get anywhere. Stations that staff have claimed are left to
/// them. It reads the restaurant's state but calls nothing of it: everything happens through the
/// character's walking and the stations' triggers.
/// </summary>
public sealed class AutopilotInput : InputAbstract
{
    /// <summary>Within this distance (on the floor) of the spot the bot stands still.</summary>
    public float ArriveRadius = 0.18f;

    /// <summary>Seconds between two path plans while walking.</summary>
    public float RepathSeconds = 1f;

    /// <summary>Walking this long without covering <see cref="StuckDistance"/> counts as stuck.</summary>
    public float StuckSeconds = 1.2f;

    public float StuckDistance = 0.25f;

    /// <summary>Customers queueing at the register before the bot leaves other work to serve them (fewer while the restaurant takes few customers).</summary>
    public int QueueToServe = 2;

    /// <summary>An errand given up as stuck keeps its target off the list this long.</summary>
    public float AvoidSeconds = 8f;

    private readonly List<Vector3> _corners = new();
    private readonly Dictionary<Component, double> _avoid = new();
    private readonly StandPoints _stand = new();
    private readonly List<UnlockPoint> _pads = new();
    private BotJob? _job;
    // Planning fills this object; it becomes the errand, and the errand it replaces is filled next.
    private BotJob _planned = new();
    private int _corner;
    private Vector3 _goal;
    private double _pathAt = double.NegativeInfinity;
    private Vector3 _checkPos;
    private double _checkAt;
    private double _sidestepUntil = double.NegativeInfinity;
    private Vector2 _sidestep;
    private int _sideSign = 1;
    private double _nextPreemptCheck;

    /// <summary>The controller this bot steers (set by the driver); its pause stops the stuck watch.</summary>
    public InputController? Controller { get; internal set; }

    /// <summary>The current errand, or null before the first frame in a restaurant.</summary>
    public BotJob? Job => _job;

    public int JobsStarted { get; private set; }
    public int StuckEvents { get; private set; }

    /// <summary>Raised with every new errand (for logs and tests).</summary>
    public event Action<BotJob>? JobStarted;

    /// <summary>Raised when an errand ends, with <see cref="BotJob.End"/> saying how.</summary>
    public event Action<BotJob>? JobEnded;

    public override void OnStart() { }

    public override void OnUpdate()
    {
        var manager = GameManager.Current;
        var me = manager?.Character;
        if (manager == null || !me.IsAlive() || !me!.SceneObject.ActiveInHierarchy)
        {
            Direction = Vector2.Zero;
            _job = null;
            return;
        }
        double now = Time.TimeAsDouble;
        if (_job == null || IsFinished(_job, manager, me, now)) StartJob(Plan(manager, me, now), me, now);
        Direction = Steer(_job!, me, now);
    }

    // ---- errands --------------------------------------------------------------------------

    private void StartJob(BotJob job, Waiter me, double now)
    {
        job.StartedAt = now;
        job.ProgressAt = now;
        job.Progress = ProgressOf(job, me);
        if (ReferenceEquals(job, _planned)) _planned = _job ?? new BotJob();
        _job = job;
        _pathAt = double.NegativeInfinity;
        _checkAt = now;
        _checkPos = me.Transform.Position;
        JobsStarted++;
        JobStarted?.Invoke(job);
    }

    private bool IsFinished(BotJob job, GameManager manager, Waiter me, double now)
    {
        if (job.Target != null && (job.Target.IsDestroyed || !job.Target.SceneObject.ActiveInHierarchy)) return End(job, BotJobEnd.TargetGone);
        int progress = ProgressOf(job, me);
        if (progress != job.Progress)
        {
            job.Progress = progress;
            job.ProgressAt = now;
        }
        if (now - job.StartedAt > MaxSeconds(job.Work))
        {
            if (!job.Arrived) Avoid(job.Target, now);
            return End(job, job.StuckCount > 0 ? BotJobEnd.Stuck : BotJobEnd.TimedOut);
        }
        if (job.Arrived && now - job.ProgressAt > StallSeconds(job, manager))
        {
            // A pad that takes nothing (an advertisement declined, say) is left alone for a while.
            if (job.Work == BotWork.Pad) Avoid(job.Target, now);
            return End(job, BotJobEnd.Stalled);
        }
        if (!IsDone(job, manager, me, now)) return false;
        return End(job, BotJobEnd.Done);
    }

    private bool End(BotJob job, BotJobEnd how)
    {
        job.End = how;
        JobEnded?.Invoke(job);
        return true;
    }

    private bool IsDone(BotJob job, GameManager manager, Waiter me, double now)
    {
        var register = manager.CashRegister;
        switch (job.Work)
        {
            case BotWork.Idle:
                return now - job.StartedAt > 1.0 && (!job.Arrived || now - job.ArrivedAt > 0.5);
            case BotWork.Register:
                if (register == null) return true;
                if (!job.Arrived) return false;
                int pile = App.Instance.Model.CashRegisterMoneyNumber.Value;
                bool served = register.CheckoutingCustomer.Count == 0 || StaffJobs.CashierOf(manager) != null;
                if (served && pile <= 0) return true;
                if (now < _nextPreemptCheck) return false;
                _nextPreemptCheck = now + 0.5;
                // Enough collected for a pad: go and buy it.
                if (NextPad(manager, App.Instance.Model.MoneyNumber.Value, now, out _, out _) != null) return true;
                // Paying customers wait for ever; customers at an empty counter do not, and without staff nobody else feeds it.
                return !HasStaff(manager) && PlanCounter(manager, me, now, urgentOnly: true) != null;
            case BotWork.Pad:
                var pad = (UnlockPoint)job.Target!;
                return pad.RemainingPrice <= 0 || App.Instance.Model.MoneyNumber.Value <= 0;
            case BotWork.Fetch:
                if (me.PlateNumber > 0 || !me.IsIdle()) return true;
                if (Held(me, job.FoodID) >= job.Number) return true;
                // Took what there was and the next item is not about to come: go with it.
                return job.Arrived && Held(me, job.FoodID) > 0 && now - job.ProgressAt >= Waiter.ExchangeInterval * 1.5f
                    && StaffJobs.IsDryFor((FoodProductPoint)job.Target!, 1.5f);
            case BotWork.Deliver:
                var counter = (TakeFoodPoint)job.Target!;
                return Held(me, counter.FoodID) == 0 || counter.IsFull();
            case BotWork.Feed:
                return !HoldsAnyFor((FoodProductPoint)job.Target!, me);
            case BotWork.TakePlates:
                var table = (FoodTable)job.Target!;
                return me.HoldFoodNumber > 0 || me.PlateNumber >= Waiter.MaxPlateNumber || (job.Arrived && table.ProductNumber <= 0);
            case BotWork.WashPlates:
                return me.PlateNumber == 0;
            case BotWork.Trash:
                return me.HoldFoodNumber == 0;
        }
        return true;
    }

    private static float MaxSeconds(BotWork work) => work switch
    {
        BotWork.Register => 40f,
        BotWork.Pad => 40f,
        BotWork.Fetch => 30f,
        BotWork.WashPlates => 30f,
        _ => 25f,
    };

    private static float StallSeconds(BotJob job, GameManager manager) => job.Work switch
    {
        BotWork.Register => 2f + 2f * Math.Max(0.5f, manager.CashRegisterSpeed),
        // A video pad takes nothing while its ring fills before the video.
        BotWork.Pad => job.Target is UnlockPoint { UnlockPointWay: UnlockPointWay.WatchAD } ? Character.VideoHoldSeconds + 1.5f : 1.5f,
        BotWork.Fetch => 4.5f,
        BotWork.WashPlates => Washer.WashTime + 1.5f,
        BotWork.Trash => 2f,
        BotWork.Idle => 10f,
        _ => 1.5f,
    };

    private static int ProgressOf(BotJob job, Waiter me) => job.Work switch
    {
        BotWork.Register => App.Instance.Model.CashRegisterMoneyNumber.Value + 100_000 * (GameManager.Current?.CashRegister?.CheckoutingCustomer.Count ?? 0),
        BotWork.Pad => ((UnlockPoint)job.Target!).RemainingPrice,
        BotWork.TakePlates or BotWork.WashPlates => me.PlateNumber,
        _ => me.HoldFoodNumber,
    };

    private void Avoid(Component? target, double now)
    {
        if (target != null) _avoid[target] = now + AvoidSeconds;
    }

    private bool Avoided(Component target, double now) => _avoid.TryGetValue(target, out double until) && until > now;

    // ---- choosing the next errand ---------------------------------------------------------

    private BotJob Plan(GameManager manager, Waiter me, double now)
    {
        var model = App.Instance.Model;
        int wallet = model.MoneyNumber.Value;
        int pile = model.CashRegisterMoneyNumber.Value;
        var register = manager.CashRegister;

        // Hands full: finish the errand they belong to.
        if (me.PlateNumber > 0)
        {
            var washer = BestWasher(manager, now);
            if (washer != null) return At(BotWork.WashPlates, washer, StationSpot(washer, Waiter.WasherTag));
        }
        if (me.HoldFoodNumber > 0) return PlanDropOff(manager, me, now);

        // Pads: an advertisement pad once there is any money (standing on a pad with an empty
        // wallet does nothing), a money pad once the wallet covers it.
        var pad = NextPad(manager, wallet, now, out int cheapest, out bool adOpen);
        if (pad != null) return At(BotWork.Pad, pad, PadSpot(pad));
        bool collect = pile > 0 && ((cheapest > 0 && wallet + pile >= cheapest) || (adOpen && wallet <= 0));
        if (register != null && collect) return At(BotWork.Register, register, RegisterSpot(register));

        // Customers waiting at a counter that cannot serve them.
        var urgent = PlanCounter(manager, me, now, urgentOnly: true);
        if (urgent != null) return urgent;

        // Paying customers wait for ever: serve them a few at a time.
        int enough = Math.Clamp(manager.MaxCustomerNumber / 3, 1, QueueToServe);
        bool queue = register != null && register.CheckoutingCustomer.Count >= enough && StaffJobs.CashierOf(manager) == null;
        if (register != null && queue) return At(BotWork.Register, register, RegisterSpot(register));

        var feed = PlanFeed(manager, me, now);
        if (feed != null) return feed;

        var plates = PlanPlates(manager, me, now, onlyFull: true);
        if (plates != null) return plates;

        var stock = PlanCounter(manager, me, now, urgentOnly: false);
        if (stock != null) return stock;

        plates = PlanPlates(manager, me, now, onlyFull: false);
        if (plates != null) return plates;

        // Spare time: move money on, so that the next pad is bought as soon as it is covered.
        if (register != null && pile > 0) return At(BotWork.Register, register, RegisterSpot(register));
        var partial = CheapestMoneyPad(manager, now);
        if (partial != null && wallet > 0) return At(BotWork.Pad, partial, PadSpot(partial));

        if (register != null) return At(BotWork.Idle, register, RegisterSpot(register));
        return At(BotWork.Idle, null, me.Transform.Position);
    }

    /// <summary>Food in hand: its counter, else a food machine that takes it, else the trash can.</summary>
    private BotJob PlanDropOff(GameManager manager, Waiter me, double now)
    {
        var pos = me.Transform.Position;
        BotJob? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < manager.TakeFoodTanks.Count; i++)
        {
            var counter = manager.TakeFoodTanks[i];
            if (!StaffJobs.IsLive(counter) || Avoided(counter, now) || counter.IsFull() || Held(me, counter.FoodID) == 0) continue;
            var spot = StationSpot(counter, Waiter.TakeFoodTankTag);
            float d = StandPoints.Flat(pos, spot) - counter.WaitingCustomers.Count * 3f;
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = At(BotWork.Deliver, counter, spot);
        }
        for (int i = 0; i < manager.FoodFactory.Count; i++)
        {
            var machine = manager.FoodFactory[i];
            if (!StaffJobs.IsLive(machine) || Avoided(machine, now) || machine.IsServing || !WantsAny(machine, me)) continue;
            var spot = StationSpot(machine, Waiter.FactoryTag);
            float d = StandPoints.Flat(pos, spot);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = At(BotWork.Feed, machine, spot);
        }
        if (best != null) return best;
        var trash = manager.TrashCan;
        var trashSpot = trash != null ? TrashSpot(trash) : pos;
        return At(BotWork.Trash, null, trashSpot);
    }

    /// <summary>
    /// Fetching for a counter. Urgent: customers wait there and it holds less than the one at the
    /// head still needs. Otherwise: it has room for a good load.
    /// </summary>
    private BotJob? PlanCounter(GameManager manager, Waiter me, double now, bool urgentOnly)
    {
        int cap = Math.Max(1, manager.MaxWaiterHoldNumber);
        BotJob? best = null;
        int bestScore = int.MinValue;
        for (int i = 0; i < manager.TakeFoodTanks.Count; i++)
        {
            var counter = manager.TakeFoodTanks[i];
            if (!StaffJobs.IsLive(counter) || counter.IsServing || Avoided(counter, now)) continue;
            int room = StaffJobs.CounterRoom(counter);
            if (room <= 0) continue;
            var machine = StaffJobs.MachineFor(manager, counter.FoodID);
            if (machine == null || machine.IsServing || Avoided(machine, now)) continue;
            int waiting = counter.WaitingCustomers.Count;
            bool starving = waiting > 0 && counter.ProductNumber < NeedOfHead(counter);
            if (urgentOnly && !starving) continue;
            if (!urgentOnly && room < Math.Min(cap, Math.Max(2, counter.MaxFoodPutNumber / 3))) continue;
            // Worth the walk only when the machine has something now or makes it soon.
            if (machine.ProductNumber <= 0 && machine.IsNeedRawMaterials && !machine.IsIngredientsSufficient) continue;
            int score = waiting * 100 + room * 10 + machine.ProductNumber;
            if (score <= bestScore) continue;
            bestScore = score;
            best = At(BotWork.Fetch, machine, StationSpot(machine, Waiter.FactoryTag));
            best.FoodID = counter.FoodID;
            best.Number = Math.Min(cap, room);
        }
        return best;
    }

    /// <summary>A raw material that a food machine's recipe lacks, from its raw-material machine.</summary>
    private BotJob? PlanFeed(GameManager manager, Waiter me, double now)
    {
        int cap = Math.Max(1, manager.MaxWaiterHoldNumber);
        BotJob? best = null;
        int bestScore = int.MinValue;
        for (int i = 0; i < manager.FoodFactory.Count; i++)
        {
            var machine = manager.FoodFactory[i];
            if (!StaffJobs.IsLive(machine) || machine.IsServing || !machine.IsNeedRawMaterials || Avoided(machine, now) || StaffJobs.IsSatisfied(machine)) continue;
            var counter = StaffJobs.CounterFor(manager, machine.FoodID);
            foreach (var kind in machine.NeedRawMaterials.Keys)
            {
                int want = Want(machine, kind);
                if (want <= 0) continue;
                var source = StaffJobs.MachineFor(manager, kind);
                if (source == null || source == machine || source.IsServing || source.ProductNumber <= 0 || Avoided(source, now)) continue;
                bool lacking = StaffJobs.IsShortOf(machine, kind);
                // A machine that can already make its next product needs topping up only while its counter runs low.
                if (!lacking && counter != null && StaffJobs.CounterRoom(counter) < counter.MaxFoodPutNumber / 2) continue;
                int score = (lacking ? 100 : 0) + (counter == null ? 0 : StaffJobs.CounterRoom(counter) * 5 + counter.WaitingCustomers.Count * 20)
                    - machine.ProductNumber * 5 + source.ProductNumber;
                if (score <= bestScore) continue;
                bestScore = score;
                best = At(BotWork.Fetch, source, StationSpot(source, Waiter.FactoryTag));
                best.FoodID = kind;
                best.Number = Math.Min(cap, want);
            }
        }
        return best;
    }

    private BotJob? PlanPlates(GameManager manager, Waiter me, double now, bool onlyFull)
    {
        if (BestWasher(manager, now) == null) return null;
        FoodTable? best = null;
        for (int i = 0; i < manager.FoodTables.Count; i++)
        {
            var table = manager.FoodTables[i];
            if (!StaffJobs.IsLive(table) || table.IsServing || table.ProductNumber <= 0 || Avoided(table, now)) continue;
            if (onlyFull ? !table.IsIdle() : table.ProductNumber < 2 && table.CustomerNumber > 0) continue;
            if (best == null || table.ProductNumber > best.ProductNumber) best = table;
        }
        return best == null ? null : At(BotWork.TakePlates, best, StationSpot(best, Waiter.TableTag));
    }

    private Washer? BestWasher(GameManager manager, double now)
    {
        Washer? fallback = null;
        for (int i = 0; i < manager.Washers.Count; i++)
        {
            var washer = manager.Washers[i];
            if (!StaffJobs.IsLive(washer) || Avoided(washer, now)) continue;
            if (!washer.IsWashing && !washer.IsServing) return washer;
            fallback ??= washer;
        }
        return fallback;
    }

    /// <summary>
    /// The pad to buy now, if any: an advertisement pad while the wallet holds anything, else the
    /// cheapest money pad the wallet covers. <paramref name="cheapest"/> is the smallest price still
    /// to pay on a money pad (0 without one); <paramref name="adOpen"/> says an advertisement pad is shown.
    /// </summary>
    private UnlockPoint? NextPad(GameManager manager, int wallet, double now, out int cheapest, out bool adOpen)
    {
        cheapest = 0;
        adOpen = false;
        FillPads(manager);
        UnlockPoint? best = null;
        int bestPrice = int.MaxValue;
        for (int i = 0; i < _pads.Count; i++)
        {
            var pad = _pads[i];
            if (!IsOpen(pad, now)) continue;
            if (pad.UnlockPointWay == UnlockPointWay.WatchAD)
            {
                adOpen = true;
                if (wallet > 0 && bestPrice > 0)
                {
                    best = pad;
                    bestPrice = 0;
                }
                continue;
            }
            int price = pad.RemainingPrice;
            if (cheapest == 0 || price < cheapest) cheapest = price;
            if (price <= wallet && price < bestPrice)
            {
                best = pad;
                bestPrice = price;
            }
        }
        return best;
    }

    /// <summary>The open money pad with the least left to pay.</summary>
    private UnlockPoint? CheapestMoneyPad(GameManager manager, double now)
    {
        FillPads(manager);
        UnlockPoint? best = null;
        for (int i = 0; i < _pads.Count; i++)
        {
            var pad = _pads[i];
            if (!IsOpen(pad, now) || pad.UnlockPointWay != UnlockPointWay.Money) continue;
            if (best == null || pad.RemainingPrice < best.RemainingPrice) best = pad;
        }
        return best;
    }

    private void FillPads(GameManager manager)
    {
        _pads.Clear();
        var controller = manager.unlockController;
        if (controller != null) _pads.AddRange(controller.UnlockPoints);
    }

    private bool IsOpen(UnlockPoint? pad, double now) =>
        pad.IsAlive() && pad!.SceneObject.ActiveInHierarchy && pad.RemainingPrice > 0 && !Avoided(pad, now);

    private static bool HasStaff(GameManager manager)
    {
        for (int i = 0; i < manager.Waiters.Count; i++)
            if (StaffJobs.IsLive(manager.Waiters[i])) return true;
        return false;
    }

    private static int NeedOfHead(TakeFoodPoint counter)
    {
        if (counter.WaitingCustomers.Count == 0) return 0;
        var head = counter.WaitingCustomers[0];
        var item = head.CurrentNeedFood;
        return item == null ? 0 : Math.Max(1, item.Number - head.HaveFoodNumber);
    }

    private static int Held(Waiter me, int foodId)
    {
        int n = 0;
        for (int i = 0; i < me.HoldFoods.Count; i++)
            if (me.HoldFoods[i].ID == foodId) n++;
        return n;
    }

    /// <summary>Holds something the machine's recipe still takes now.</summary>
    private static bool HoldsAnyFor(FoodProductPoint machine, Waiter me)
    {
        for (int i = 0; i < me.HoldFoods.Count; i++)
        {
            int kind = me.HoldFoods[i].ID;
            if (machine.RawMaterials.TryGetValue(kind, out int held) && held <= FoodProductPoint.MaxRawMaterialOfKind) return true;
        }
        return false;
    }

    /// <summary>Holds something the machine should be given.</summary>
    private static bool WantsAny(FoodProductPoint machine, Waiter me)
    {
        for (int i = 0; i < me.HoldFoods.Count; i++)
            if (Want(machine, me.HoldFoods[i].ID) > 0) return true;
        return false;
    }

    /// <summary>Raw materials of a kind the bot brings a food machine: as many as it takes now.</summary>
    internal static int Want(FoodProductPoint machine, int kind) => StaffJobs.RawMaterialWant(machine, kind);

    /// <summary>The planned errand, filled in (each better candidate overwrites the one before).</summary>
    private BotJob At(BotWork work, Component? target, Vector3 spot) => _planned.Reset(work, target, spot);

    // ---- where to stand -------------------------------------------------------------------

    private Vector3 StationSpot(Module module, string tag)
    {
        var marker = module.TakeProductPoint != null ? module.TakeProductPoint.Position : module.Transform.Position;
        return _stand.For(module.SceneObject, marker, tag);
    }

    private Vector3 RegisterSpot(CashRegister register)
    {
        var refs = Runtime.Current.World.FindObjectOfType<RestaurantRefs>();
        var marker = refs?.RegisterStaffPoint != null ? refs.RegisterStaffPoint.Position : register.Transform.Position;
        return _stand.For(register.SceneObject, marker, null, children: false);
    }

    private Vector3 PadSpot(UnlockPoint pad)
    {
        var marker = pad.TipNode != null ? pad.TipNode.Position : pad.Transform.Position;
        return _stand.For(pad.SceneObject, marker, Character.UnlockPointTag);
    }

    private Vector3 TrashSpot(Transform trash) => _stand.For(trash.SceneObject, trash.Position, Waiter.TrashCanTag);

    // ---- walking --------------------------------------------------------------------------

    private Vector2 Steer(BotJob job, Waiter me, double now)
    {
        var pos = me.Transform.Position;
        if (job.Arrived)
        {
            // Pushed off the spot (a customer, a wall): walk back.
            if (StandPoints.Flat(pos, _goal) <= ArriveRadius * 2.5f) return Vector2.Zero;
            job.ArrivedAt = -1;
            _pathAt = double.NegativeInfinity;
        }

        if (now - _pathAt >= RepathSeconds) PlanPath(pos, job.StandAt, now);
        if (StandPoints.Flat(pos, _goal) <= ArriveRadius)
        {
            job.ArrivedAt = now;
            job.ProgressAt = now;
            return Vector2.Zero;
        }

        bool paused = Controller != null && Controller.Paused;
        if (paused || now < _sidestepUntil)
        {
            _checkAt = now;
            _checkPos = pos;
            if (!paused) return _sidestep;
        }
        else if (now - _checkAt >= StuckSeconds)
        {
            if (StandPoints.Flat(pos, _checkPos) < StuckDistance) return Unstick(job, me, now);
            _checkAt = now;
            _checkPos = pos;
        }

        while (_corner < _corners.Count - 1 && StandPoints.Flat(pos, _corners[_corner]) < 0.15f) _corner++;
        var target = _corner < _corners.Count ? _corners[_corner] : _goal;
        var d = new Vector2(target.X - pos.X, target.Z - pos.Z);
        float length = d.Length();
        if (length < 1e-5f) return Vector2.Zero;
        float speed = 1f;
        if (_corner >= _corners.Count - 1)
        {
            // Ease into the spot so that one physics step does not carry the character past it.
            speed = Math.Clamp(length / 0.6f, 0.3f, 1f);
        }
        return d / length * speed;
    }

    private void PlanPath(Vector3 from, Vector3 to, double now)
    {
        _pathAt = now;
        var status = Runtime.Current.Navigation.CalculatePath(from, to, _corners);
        if (status == NavPathStatus.Invalid || _corners.Count == 0)
        {
            _corners.Clear();
            _corners.Add(from);
            _corners.Add(to);
        }
        _goal = _corners[^1];
        _corner = Math.Min(1, _corners.Count - 1);
    }

    private Vector2 Unstick(BotJob job, Waiter me, double now)
    {
        StuckEvents++;
        job.StuckCount++;
        _checkAt = now;
        _checkPos = me.Transform.Position;
        if (job.StuckCount >= 4)
        {
            // Give the errand up and keep away from it for a while.
            Avoid(job.Target, now);
            job.StartedAt = double.NegativeInfinity;
            return Vector2.Zero;
        }
        var toward = new Vector2(job.StandAt.X - _checkPos.X, job.StandAt.Z - _checkPos.Z);
        if (toward.LengthSquared() < 1e-6f) toward = Vector2.UnitX;
        toward = Vector2.Normalize(toward);
        _sideSign = -_sideSign;
        _sidestep = new Vector2(-toward.Y, toward.X) * _sideSign;
        _sidestepUntil = now + 0.4;
        _pathAt = double.NegativeInfinity;
        return _sidestep;
    }
}
