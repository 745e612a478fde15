namespace Zephyrine.Game.Config;

/// <summary>The estimate for one stage: how fast money comes in and how long buying its pads takes.</summary>
public sealed record StageEstimate(
    int Stage,
    int StaffLevel,
    double CustomersPerMinute,
    string Limit,
    double AverageBill,
    double IncomePerMinute,
    int MoneyPrice,
    int AdPads,
    double Minutes);

public sealed record PacingEstimate(IReadOnlyList<StageEstimate> Stages, double TotalMinutes)
{
    /// <summary>The minute a stage starts at: the minutes of the stages before it added up; null after a stage that never ends.</summary>
    public double? ReachedAt(int stage)
    {
        double minute = 0;
        foreach (var s in Stages)
        {
            if (s.Stage >= stage) continue;
            if (!double.IsFinite(s.Minutes)) return null;
            minute += s.Minutes;
        }
        return minute;
    }

    public override string ToString()
    {
        var lines = Stages.Select(s => $"stage {s.Stage,2} from {(ReachedAt(s.Stage) is double at ? at.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "-"),5} min: " + (s.Stage == 1
            ? $"{s.Minutes,5:0.0} min (starting money)"
            : $"staff level {s.StaffLevel}, {s.CustomersPerMinute,5:0.00} customers/min (held back by {s.Limit}), bill {s.AverageBill,6:0.0}, income {s.IncomePerMinute,7:0.0}/min, pads {s.MoneyPrice,6} money + {s.AdPads} ad -> {s.Minutes,5:0.0} min"));
        return string.Join("\n", lines) + $"\ntotal: {TotalMinutes:0.0} min";
    }
}

/// <summary>
/// How long a skilled player takes to buy every pad, estimated from the tables. Each stage's income
/// per minute is the customers served per minute times the average bill, with the restaurant as it
/// stands at the end of the stage before; the stage takes its money price over that income, plus
/// half a minute per advertisement pad and the time spent standing on pads. The full model, and why
/// its constants are what they are, is written down in Resources/Tables/README.md.
/// </summary>
public static class StagePacing
{
    /// <summary>Stage 1 is paid from the starting money; buying and walking to its pads.</summary>
    public const double FirstStageMinutes = 1.0;

    /// <summary>Walking in, to the register, paying and walking out, besides counters and eating.</summary>
    public const double VisitOverheadSeconds = 30;

    /// <summary>Walking to one more counter and being served there.</summary>
    public const double SecondsPerOrderedKind = 6;

    /// <summary>Round trips a carrier makes between machines and counters in a minute.</summary>
    public const double CarrierTripsPerMinute = 4;

    /// <summary>Watching one advertisement for a pad.</summary>
    public const double AdPadMinutes = 0.5;

    /// <summary>A pad takes at most one money unit per physics step (0.02 s).</summary>
    public const double PayInUnitsPerSecond = 50;

    /// <summary>The chance a customer orders a food of the stage's list besides the sure one (49 in 100).</summary>
    public const double ExtraKindChance = 0.49;

    public const double MinTotalMinutes = 60;
    public const double MaxTotalMinutes = 120;

    public static PacingEstimate Estimate(DesignTableSet set)
    {
        var stages = FirstById(set.Stages).OrderBy(static s => s.ID).ToList();
        var stations = FirstById(set.Stations).ToDictionary(static r => r.ID);
        var levels = FirstById(set.StaffLevels).ToDictionary(static r => r.ID);
        var foods = FirstById(set.Foods).ToDictionary(static r => r.ID);
        var modules = set.Stations.Where(static r => r != null).GroupBy(static r => r!.ModuleID).ToDictionary(static g => g.Key, static g => g.Select(static r => r!).ToList());

        var result = new List<StageEstimate>();
        double total = 0;
        var unlocked = new HashSet<int>();
        int staffLevel = 1;
        foreach (var stage in stages)
        {
            var (money, ads) = Price(stage, stations, levels);
            if (stage.ID == 1)
            {
                result.Add(new StageEstimate(1, staffLevel, 0, "no customers", 0, 0, money, ads, FirstStageMinutes));
                total += FirstStageMinutes;
            }
            else if (money > 0 || ads > 0)
            {
                var estimate = EstimateStage(stage, staffLevel, unlocked, stations, levels, foods, modules, money, ads);
                result.Add(estimate);
                total += estimate.Minutes;
            }
            foreach (var id in stage.UnlockResourceID) if (id != -1) unlocked.Add(id);
            staffLevel += stage.UnlockPowerID.Count;
        }
        return new PacingEstimate(result, total);
    }

    private static StageEstimate EstimateStage(UnlockData stage, int staffLevel, HashSet<int> unlocked,
        Dictionary<int, ResourcePointData> stations, Dictionary<int, LevelData> levels, Dictionary<int, GoodsData> foods,
        Dictionary<int, List<ResourcePointData>> modules, int money, int ads)
    {
        levels.TryGetValue(staffLevel, out var level);
        float hold = Math.Max(1, level?.MaxHoldNumber ?? 1);
        float cashier = level != null && level.CashierSpeed > 0 ? level.CashierSpeed : 1f;
        int staff = unlocked.Count(id => stations.TryGetValue(id, out var r) && r.Type == (int)ResourceType.Waiter);
        int tables = unlocked.Count(id => stations.TryGetValue(id, out var r) && r.Type == (int)ResourceType.Table);

        double bill = 0, eat = 0, kinds = 0, carries = 0;
        var demand = new Dictionary<int, double>();   // machine module id -> products per customer
        var needs = stage.CustomerNeedIDs;
        foreach (var foodId in needs)
        {
            int same = needs.Count(x => x == foodId);
            double chance = (double)same / needs.Count + (1 - (double)same / needs.Count) * ExtraKindChance;
            int counterLevel = Math.Max(1, LevelOf(foodId, unlocked, modules, static t => t == (int)ResourceType.TakeFoodPoint));
            double quantity = (counterLevel + 2) / 2.0;   // uniform from 1 to level + 1
            foods.TryGetValue(foodId, out var food);
            bill += chance * quantity * Math.Max(0, food?.Price ?? 0);
            eat += chance * quantity * Math.Max(0, food?.SpendTime ?? 0);
            kinds += chance;
            var machine = MachineOf(foodId, modules);
            if (machine == null) continue;
            carries += chance * quantity * (1 + machine[0].RowMaterial.Sum(static m => m.Number));
            Add(demand, machine[0].ModuleID, chance * quantity);
            foreach (var item in machine[0].RowMaterial)
            {
                var raw = MachineOf(item.FoodsData.IntID, modules);
                if (raw != null) Add(demand, raw[0].ModuleID, chance * quantity * item.Number);
            }
        }

        double visit = VisitOverheadSeconds + SecondsPerOrderedKind * kinds + eat + cashier;
        var limits = new List<(string Name, double PerMinute)>
        {
            ("arrivals", 60.0 / Math.Max(1, stage.CreateCustomerSpeed)),
            ("customer cap", Math.Max(0, stage.MaxCustomerNumber) * 60.0 / visit),
            ("register", 60.0 / cashier),
        };
        if (eat > 0) limits.Add(("seats", 2.0 * tables * 60.0 / eat));
        if (carries > 0) limits.Add(("carrying", (1 + staff) * hold * CarrierTripsPerMinute / carries));
        foreach (var (moduleId, perCustomer) in demand)
        {
            var rows = modules[moduleId];
            int machineLevel = Math.Clamp(rows.Count(r => unlocked.Contains(r.ID)), 1, rows.Count);
            int speed = Math.Max(1, rows[machineLevel - 1].ProductSpeed);
            limits.Add(("machine " + moduleId, 60.0 / speed / perCustomer));
        }
        var limit = limits.MinBy(static l => l.PerMinute);
        double income = limit.PerMinute * bill;
        double minutes = money > 0 && income <= 0
            ? double.PositiveInfinity
            : (money > 0 ? money / income : 0) + ads * AdPadMinutes + money / PayInUnitsPerSecond / 60.0;
        return new StageEstimate(stage.ID, staffLevel, limit.PerMinute, limit.Name, bill, income, money, ads, minutes);
    }

    /// <summary>The money price of a stage's pads (money pads only) and its number of advertisement pads.</summary>
    internal static (int Money, int Ads) Price(UnlockData stage, Dictionary<int, ResourcePointData> stations, Dictionary<int, LevelData> levels)
    {
        int money = 0, ads = 0;
        foreach (var id in stage.UnlockResourceID)
        {
            if (id == -1 || !stations.TryGetValue(id, out var row)) continue;
            if (row.UnlockPointWay == 1) ads++;
            else money += row.UnlockPrice;
        }
        foreach (var id in stage.UnlockPowerID)
        {
            if (!levels.TryGetValue(id, out var row)) continue;
            if (row.UnlockPointWay == 1) ads++;
            else money += row.UnlockPrice;
        }
        return (money, ads);
    }

    private static int LevelOf(int foodId, HashSet<int> unlocked, Dictionary<int, List<ResourcePointData>> modules, Func<int, bool> kind)
    {
        foreach (var rows in modules.Values)
        {
            if (rows[0].FoodID == foodId && kind(rows[0].Type)) return rows.Count(r => unlocked.Contains(r.ID));
        }
        return 0;
    }

    private static List<ResourcePointData>? MachineOf(int foodId, Dictionary<int, List<ResourcePointData>> modules)
    {
        foreach (var rows in modules.Values)
        {
            if (rows[0].FoodID == foodId && rows[0].Type is (int)ResourceType.RowMatProductPoint or (int)ResourceType.FoodProductPoint) return rows;
        }
        return null;
    }

    private static void Add(Dictionary<int, double> map, int key, double value) => map[key] = map.GetValueOrDefault(key) + value;

    internal static IEnumerable<T> FirstById<T>(IEnumerable<T?> rows) where T : class, IConfig
    {
        var seen = new HashSet<int>();
        foreach (var row in rows)
        {
            if (row != null && seen.Add(row.ID)) yield return row;
        }
    }
}
