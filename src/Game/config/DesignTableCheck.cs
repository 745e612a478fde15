using System.Globalization;
using Zephyrine.Engine;

namespace Zephyrine.Game.Config;

/// <summary>
/// Checks the design tables against what the game relies on: rows for every stage and staff level,
/// station rows laid out as the unlock progression reads them, recipes, catalogue entries for every
/// food named anywhere, and the stage rules that keep the game finishable and paced. Runs once when
/// the tables are first loaded (its findings go to the log) and from the table tool and the tests.
/// </summary>
public static class DesignTableCheck
{
    /// <summary>What the player starts with; stage 1 has no paying customers, so it must cost no more.</summary>
    public const int StartingMoney = 120;

    /// <summary>Advertisement pads appear from this stage on.</summary>
    public const int FirstAdStage = 3;

    /// <summary>The catalogue row whose icon staff-level pads show.</summary>
    public const int StaffPadIconFood = 14;

    /// <summary>A machine takes at most this many of one raw material.</summary>
    public const int MaxRawMaterialsOfOneKind = 4;

    /// <summary>
    /// CheckPad treats a tip with this text like a blank one, so a focus pad that carries it is
    /// reported.
    /// </summary>
    public const string UnsetTag = "(unset tag)";

    /// <summary>
    /// Static, so it outlives a runtime unless the reset registered in the setter of RunOnLoad puts
    /// it back to true.
    /// </summary>
    private static bool _runOnLoad = true;
    /// <summary>
    /// Turns true just before the automatic check starts and back to false at the static reset, so
    /// later table loads in the same run return early.
    /// </summary>
    private static bool _ranThisRun;

    /// <summary>
    /// Loading a table whose name is not in this set does not start the check. The comparison is
    /// exact, including upper and lower case.
    /// </summary>
    private static readonly HashSet<string> DesignTableNames = DesignTableSet.Tables.Select(static t => t.Name).ToHashSet();

    /// <summary>
    /// Whether loading the tables runs the check. Tests that load a table of a few rows made for one
    /// lookup turn it off; a new runtime turns it back on.
    /// </summary>
    public static bool RunOnLoad
    {
        get => _runOnLoad;
        set
        {
            // The reset is registered with each assignment, so a value set by one test does not
            // carry over into the next runtime. Registering it repeatedly changes nothing, since
            // it just assigns true.
            _runOnLoad = value;
            Runtime.RegisterStaticReset(static () => _runOnLoad = true);
        }
    }

    /// <summary>Optional: tells whether a pool knows an id, so names of pooled items can be checked too.</summary>
    public static Func<string, bool>? IsKnownPoolId
    {
        get => _isKnownPoolId;
        set
        {
            // While this is null, CheckFoods skips the pool lookup. The reset drops the delegate
            // with the runtime, so a later run does not question a pool that belonged to an
            // earlier one.
            _isKnownPoolId = value;
            Runtime.RegisterStaticReset(static () => _isKnownPoolId = null);
        }
    }

    private static Func<string, bool>? _isKnownPoolId;

    /// <summary>The values the tables' loader has put in range this run: the check does not compare others with them.</summary>
    private static readonly List<TableProblem> Corrected = new();

    static DesignTableCheck() => Runtime.RegisterPermanentStaticReset(static () => Corrected.Clear());

    /// <summary>Remembers the values a table's loader has put in range (see <see cref="DesignTableRanges.Clamp"/>).</summary>
    internal static void NoteCorrected(IEnumerable<TableProblem> problems)
    {
        foreach (var p in problems)
            if (p.Rule == DesignTableRanges.Rule) Corrected.Add(p);
    }

    /// <summary>Called by a design table when it has been loaded; runs the check once per run.</summary>
    internal static void OnTableLoaded(string tableName)
    {
        if (!_runOnLoad || _ranThisRun || !DesignTableNames.Contains(tableName)) return;
        _ranThisRun = true;
        Runtime.RegisterStaticReset(static () => _ranThisRun = false);
        Report(Check(DesignTableSet.FromLoadedTables(), corrected: Corrected));
    }

    /// <summary>Writes problems to the log: errors as errors, notes as warnings.</summary>
    public static void Report(IEnumerable<TableProblem> problems)
    {
        foreach (var problem in problems)
        {
            // The rule and position of the finding are in the text that TableProblem gives of
            // itself; the prefix makes these lines easy to find in a mixed log.
            if (problem.IsError) Log.Error("Design tables: " + problem);
            else Log.Warning("Design tables: " + problem);
        }
    }

    /// <summary>
    /// Every problem of the set; empty when the tables are sound. A number outside its range
    /// (<see cref="DesignTableRanges"/>) is named, and the other rules then see the value the game
    /// would use, so they find what the game would find.
    /// </summary>
    public static List<TableProblem> Check(DesignTableSet set, IEnumerable<int>? sceneModuleIds = null, IEnumerable<TableProblem>? corrected = null)
    {
        var outOfRange = new List<TableProblem>();
        var c = new Checker(DesignTableRanges.Clamped(set, outOfRange));
        c.Problems.AddRange(outOfRange);
        foreach (var p in outOfRange.Concat(corrected ?? [])) c.Clamped.Add((p.File, p.Row, p.Field));
        c.Run();
        if (sceneModuleIds != null)
        {
            foreach (var moduleId in sceneModuleIds)
            {
                if (!c.Modules.ContainsKey(moduleId))
                    c.Error(DesignTableSet.StationsFile, -1, null, "ModuleID", "E3-scene", $"station {moduleId} of the scene has no rows");
            }
        }
        return c.Problems;
    }

    /// <summary>
    /// Reads the table files of a folder and checks them: what cannot be read and every problem of
    /// the rows. <c>tables check</c> and the game's start run this same check.
    /// </summary>
    public static List<TableProblem> CheckFolder(string tablesFolder)
    {
        var problems = new List<TableProblem>();
        var set = DesignTableSet.FromFolder(tablesFolder, problems);
        foreach (var p in Check(set))
        {
            // A file that cannot be read has been named already; that it has no rows follows.
            if (p.Rule == EmptyRule && problems.Any(f => f.File == p.File && f.Rule == EmptyRule)) continue;
            problems.Add(p);
        }
        return problems;
    }

    /// <summary>The rule of a table file that cannot be read, or holds no rows.</summary>
    private const string EmptyRule = "file";

    /// <summary>
    /// Whether the game cannot be played with this problem, so it refuses to start: a table the
    /// restaurant reads is missing, unreadable or empty, or a stage or staff level has no row. Other
    /// problems leave a game that runs (values out of range are brought into it).
    /// </summary>
    public static bool StopsTheGame(TableProblem problem) => problem.IsError && problem.Rule switch
    {
        // The food-machine table is kept for authoring; the restaurant reads the station table.
        EmptyRule => problem.File != DesignTableSet.FoodMachinesFile,
        // Row −1: the problem is a row that is not there.
        "E1-stages" or "E2-staff-levels" => problem.Row < 0,
        _ => false,
    };

    private sealed class Checker
    {
        private readonly DesignTableSet _set;
        /// <summary>
        /// In this and the maps below, Index is the row's position in its table, counted with empty
        /// slots, so a finding points at the real place in the file. For a repeated id the first
        /// row is the one kept.
        /// </summary>
        private readonly Dictionary<int, (UnlockData Row, int Index)> _stages = new();
        private readonly Dictionary<int, (LevelData Row, int Index)> _levels = new();
        private readonly Dictionary<int, (ResourcePointData Row, int Index)> _stations = new();
        private readonly Dictionary<int, (GoodsData Row, int Index)> _foods = new();
        /// <summary>
        /// Foods already reported for a price of 0. A food ordered in stages 2, 3 and 4 is thereby
        /// reported once, with stage 2 in the message.
        /// </summary>
        private readonly HashSet<int> _unpricedFoods = new();
        private readonly Dictionary<int, (FoodProductPointData Row, int Index)> _foodMachines = new();

        /// <summary>Station rows by module, in table order.</summary>
        public readonly Dictionary<int, List<(ResourcePointData Row, int Index)>> Modules = new();

        /// <summary>Resource row id → stages offering it, in stage order.</summary>
        private readonly Dictionary<int, List<int>> _offeredIn = new();

        /// <summary>
        /// Findings in the order the rules meet them; Check returns this same list after adding
        /// those about the scene.
        /// </summary>
        public readonly List<TableProblem> Problems = new();

        /// <summary>The values already named as out of range: a comparison with the value put in their place would blame a sound neighbour.</summary>
        public readonly HashSet<(string File, int Row, string? Field)> Clamped = new();

        public Checker(DesignTableSet set) => _set = set;

        /// <summary>
        /// A row of -1 marks a finding about the whole table or about a row that is absent; id and
        /// field are null where none applies.
        /// </summary>
        public void Error(string file, int row, int? id, string? field, string rule, string message) =>
            Problems.Add(new TableProblem(file, row, id, field, rule, message));

        public void Run()
        {
            Index(_set.Stages, DesignTableSet.StagesFile, "InitID", _stages);
            Index(_set.StaffLevels, DesignTableSet.StaffLevelsFile, "InitID", _levels);
            Index(_set.Stations, DesignTableSet.StationsFile, "InitID", _stations);
            Index(_set.Foods, DesignTableSet.FoodsFile, "IntID", _foods);
            Index(_set.FoodMachines, DesignTableSet.FoodMachinesFile, "IntID", _foodMachines);
            foreach (var (row, index) in _stations.Values.OrderBy(static v => v.Index))
            {
                if (!Modules.TryGetValue(row.ModuleID, out var list)) Modules[row.ModuleID] = list = new();
                list.Add((row, index));
            }
            foreach (var (stage, _) in _stages.Values.OrderBy(static v => v.Row.ID))
            {
                foreach (var id in stage.UnlockResourceID)
                {
                    if (id == -1) continue;
                    if (!_offeredIn.TryGetValue(id, out var list)) _offeredIn[id] = list = new();
                    list.Add(stage.ID);
                }
            }

            NeedRows(_set.Stages.Count, DesignTableSet.StagesFile);
            NeedRows(_set.StaffLevels.Count, DesignTableSet.StaffLevelsFile);
            NeedRows(_set.Stations.Count, DesignTableSet.StationsFile);
            NeedRows(_set.Foods.Count, DesignTableSet.FoodsFile);
            CheckStageIds();
            CheckStaffLevels();
            CheckFoods();
            CheckStations();
            CheckStages();
            CheckFoodMachineTable();
            CheckPacing();
        }

        /// <summary>
        /// Fills map with the first row of each id. Empty slots and repeats are reported and left
        /// out, so later rules never meet a null row or two rows with one id. With ids 1, 2, 2 the
        /// third row is reported as a repeat of Rows[1].
        /// </summary>
        private void Index<T>(List<T?> rows, string file, string idField, Dictionary<int, (T, int)> map) where T : class, IConfig
        {
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                if (row == null)
                {
                    Error(file, i, null, null, "empty-slot", "is an empty slot");
                    continue;
                }
                if (map.TryGetValue(row.ID, out var first))
                {
                    Error(file, i, row.ID, idField, "duplicate-id", $"repeats the id of Rows[{first.Item2}]; the game uses that first row");
                    continue;
                }
                map[row.ID] = (row, i);
            }
        }

        private void NeedRows(int rows, string file)
        {
            if (rows == 0) Error(file, -1, null, null, EmptyRule, "has no rows; the game cannot run without them");
        }

        // 1. A row for every stage from 1 to the last.
        private void CheckStageIds()
        {
            if (_stages.Count == 0) return;
            int last = _stages.Keys.Max();
            for (int s = 1; s <= last; s++)
            {
                if (!_stages.ContainsKey(s)) Error(DesignTableSet.StagesFile, -1, s, "InitID", "E1-stages", $"stage {s} has no row (stages run from 1 to {last})");
            }
            foreach (var (row, index) in _stages.Values)
            {
                if (row.ID < 1) Error(DesignTableSet.StagesFile, index, row.ID, "InitID", "E1-stages", "stage numbers start at 1");
            }
        }

        // 2. A row for every staff level from 1 to the highest one offered; each level better than the last.
        private void CheckStaffLevels()
        {
            const string file = DesignTableSet.StaffLevelsFile;
            if (_set.StaffLevels.Count == 0) return;
            int highest = 1;
            foreach (var (stage, _) in _stages.Values) foreach (var p in stage.UnlockPowerID) highest = Math.Max(highest, p);
            if (_levels.Count > 0) highest = Math.Max(highest, _levels.Keys.Max());
            for (int level = 1; level <= highest; level++)
            {
                if (!_levels.ContainsKey(level)) Error(file, -1, level, "InitID", "E2-staff-levels", $"staff level {level} has no row");
            }
            LevelData? previous = null;
            foreach (var (row, index) in _levels.Values.OrderBy(static v => v.Row.ID))
            {
                if (row.ID < 1) Error(file, index, row.ID, "InitID", "E2-staff-levels", "staff levels start at 1");
                if (previous != null && previous.ID == row.ID - 1)
                {
                    if (row.MaxHoldNumber <= previous.MaxHoldNumber) Error(file, index, row.ID, "MaxHoldNumber", "S-staff-rise", $"must be above level {previous.ID}'s {previous.MaxHoldNumber}");
                    if (row.MoveSpeed <= previous.MoveSpeed) Error(file, index, row.ID, "MoveSpeed", "S-staff-rise", $"must be above level {previous.ID}'s {TableField.FormatFloat(previous.MoveSpeed)}");
                    if (row.CashierSpeed >= previous.CashierSpeed) Error(file, index, row.ID, "CashierSpeed", "S-staff-rise", $"seconds per payment must be below level {previous.ID}'s {TableField.FormatFloat(previous.CashierSpeed)}");
                }
                if (row.ID >= 2) CheckPad(file, index, row.ID, row.UnlockPointWay, row.UnlockPrice, row.IsFocus, row.TipTag);
                previous = row;
            }
        }

        // 6. Every food named anywhere is in the catalogue; names are pool ids; food 14 exists.
        private void CheckFoods()
        {
            const string file = DesignTableSet.FoodsFile;
            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (row, index) in _foods.Values.OrderBy(static v => v.Index))
            {
                if (string.IsNullOrWhiteSpace(row.FoodName)) Error(file, index, row.ID, "FoodName", "E6-pool-id", "is empty; it is the pool id of the food's items");
                else if (!names.TryAdd(row.FoodName, row.ID)) Error(file, index, row.ID, "FoodName", "E6-pool-id", $"'{row.FoodName}' is also the name of food {names[row.FoodName]}; items would share a pool");
                else if (IsKnownPoolId != null && !IsKnownPoolId(row.FoodName)) Error(file, index, row.ID, "FoodName", "E6-pool-id", $"'{row.FoodName}' is not a pool id");
                if (string.IsNullOrWhiteSpace(row.Icon)) Error(file, index, row.ID, "Icon", "E6-icon", "is empty");
            }
            if (!_foods.ContainsKey(StaffPadIconFood))
                Error(file, -1, StaffPadIconFood, "IntID", "E6-food-14", $"food {StaffPadIconFood} is missing; staff-level pads show its icon");
        }

        /// <summary>
        /// The first five arguments describe the row that names the food, so the finding points
        /// there and not at the catalogue. The last one, what, opens the message.
        /// </summary>
        private void NeedFood(string file, int index, int id, string field, int foodId, string what)
        {
            if (!_foods.ContainsKey(foodId)) Error(file, index, id, field, "E6-food-missing", $"{what} names food {foodId}, which is not in the catalogue");
        }

        /// <summary>
        /// Shared by the station table and the food-machine table. An empty recipe passes; whether
        /// a machine may have one is decided in CheckStations.
        /// </summary>
        private void CheckRecipe(string file, int index, int id, string field, List<FoodItem> recipe)
        {
            var seen = new HashSet<int>();
            foreach (var item in recipe)
            {
                int foodId = item.FoodsData.IntID;
                // A repeated food is reported but still goes through the checks below, so one
                // entry can give several findings.
                if (!seen.Add(foodId)) Error(file, index, id, field, "E5-recipe-repeat", $"names food {foodId} more than once");
                NeedFood(file, index, id, field, foodId, "the recipe");
                // Quantities 1 to 4 pass; 0 and 5 are reported.
                if (item.Number < 1 || item.Number > MaxRawMaterialsOfOneKind)
                    Error(file, index, id, field, "E5-recipe-quantity", $"needs {item.Number} of food {foodId}; a machine takes 1 to {MaxRawMaterialsOfOneKind} of a kind");
            }
        }

        // 3, 5, 6, 7. Station rows.
        private void CheckStations()
        {
            const string file = DesignTableSet.StationsFile;
            var counterOfFood = new Dictionary<int, int>();
            var machineOfFood = new Dictionary<int, int>();
            foreach (var (moduleId, rows) in Modules)
            {
                var (first, firstIndex) = rows[0];
                int type = first.Type;
                bool leveled = type is >= 1 and <= 3;
                if (type is < 1 or > 6)
                {
                    Error(file, firstIndex, first.ID, "Type", "station-kind", $"{type} is not a station kind (1 raw-material machine, 2 counter, 3 food machine, 4 table, 5 washer, 6 staff)");
                    continue;
                }
                for (int k = 0; k < rows.Count; k++)
                {
                    var (row, index) = rows[k];
                    if (row.ID != first.ID + k)
                        Error(file, index, row.ID, "InitID", "E3-consecutive", $"is level {k + 1} of station {moduleId}, so its id must be {first.ID + k} (the level-1 row's id + {k}), and the level-1 row must come first");
                    if (row.Type != type) Error(file, index, row.ID, "Type", "E3-same-station", $"is {row.Type} while station {moduleId}'s level-1 row says {type}");
                    if (row.FoodID != first.FoodID) Error(file, index, row.ID, "FoodID", "E3-same-station", $"is {row.FoodID} while station {moduleId}'s level-1 row says {first.FoodID}");
                    if (leveled && !SameRecipe(row.RowMaterial, first.RowMaterial))
                        Error(file, index, row.ID, "RowMaterial", "E3-same-station", $"differs from station {moduleId}'s level-1 recipe, which is the one a machine keeps");
                    if (row.FoodID != 0) NeedFood(file, index, row.ID, "FoodID", row.FoodID, "the station");
                    CheckRecipe(file, index, row.ID, "RowMaterial", row.RowMaterial);
                    if (k > 0 && leveled)
                    {
                        var (prev, prevIndex) = rows[k - 1];
                        bool speedCounts = type != 2;   // a counter makes nothing
                        const string rule = "E3-better";
                        string what = $"level {k + 1} of station {moduleId}";
                        bool Corrected(string field) => Clamped.Contains((file, index, field)) || Clamped.Contains((file, prevIndex, field));
                        // Compared with a value put in place of an out-of-range one, a sound level would be blamed.
                        if (!Corrected("MaxStorageVolume") && !Corrected("ProductSpeed"))
                        {
                            if (row.MaxStorageVolume < prev.MaxStorageVolume)
                                Error(file, index, row.ID, "MaxStorageVolume", rule, $"{what} holds {row.MaxStorageVolume}, less than level {k}'s {prev.MaxStorageVolume}; a level is worse in nothing");
                            else if (speedCounts && row.ProductSpeed > prev.ProductSpeed)
                                Error(file, index, row.ID, "ProductSpeed", rule, $"{what} takes {row.ProductSpeed} s per product, longer than level {k}'s {prev.ProductSpeed}; a level is worse in nothing");
                            else if (row.MaxStorageVolume == prev.MaxStorageVolume && (!speedCounts || row.ProductSpeed == prev.ProductSpeed))
                                Error(file, index, row.ID, speedCounts ? "ProductSpeed" : "MaxStorageVolume", rule, $"{what} must be faster or larger than level {k}");
                        }
                    }
                    if (type is 1 or 3 && row.ProductSpeed < 1) Error(file, index, row.ID, "ProductSpeed", "station-kind", "a machine needs at least 1 second per product");
                    if (leveled && row.MaxStorageVolume < 1) Error(file, index, row.ID, "MaxStorageVolume", "station-kind", "must be at least 1");
                    CheckPad(file, index, row.ID, row.UnlockPointWay, row.UnlockPrice, row.IsFocus, row.TipTag);
                }
                if (leveled)
                {
                    if (first.ID % 3 != 1)
                        Error(file, firstIndex, first.ID, "InitID", "E3-mod3", $"station {moduleId}'s level-1 row id must leave 1 when divided by 3 (levels 1, 2, 3 leave 1, 2, 0)");
                    if (rows.Count != 3) Error(file, firstIndex, first.ID, "ModuleID", "E3-levels", $"station {moduleId} has {rows.Count} level rows; machines and counters have 3");
                    if (first.FoodID == 0) Error(file, firstIndex, first.ID, "FoodID", "station-kind", "a machine or counter must name its food");
                }
                else if (rows.Count != 1)
                {
                    Error(file, rows[1].Index, rows[1].Row.ID, "ModuleID", "E3-levels", $"station {moduleId} is a table, washer or staff member and has one row only");
                }
                if (type == 1 && first.RowMaterial.Count > 0) Error(file, firstIndex, first.ID, "RowMaterial", "station-kind", "a raw-material machine makes its item from nothing; leave the recipe empty");
                if (type == 3 && first.RowMaterial.Count == 0) Error(file, firstIndex, first.ID, "RowMaterial", "station-kind", "a food machine needs a recipe");
                if (type is 1 or 3 && first.FoodID != 0)
                {
                    if (_foods.TryGetValue(first.FoodID, out var food) && first.NameTag != food.Row.FoodName)
                        Error(file, firstIndex, first.ID, "NameTag", "E6-pool-id", $"'{first.NameTag}' must be '{food.Row.FoodName}', the name its food's items are pooled under");
                    if (!machineOfFood.TryAdd(first.FoodID, moduleId))
                        Error(file, firstIndex, first.ID, "FoodID", "station-kind", $"food {first.FoodID} is also made by station {machineOfFood[first.FoodID]}");
                    // 7. Items of a machine look up their eating time through the row whose id is the food id.
                    if (!_stations.TryGetValue(first.FoodID, out var byFood) || byFood.Row.FoodID != first.FoodID)
                        Error(file, firstIndex, first.ID, "FoodID", "E7-food-row", $"food {first.FoodID} is made here, so a row with id {first.FoodID} and FoodID {first.FoodID} must exist");
                }
                if (type == 2 && first.FoodID != 0 && !counterOfFood.TryAdd(first.FoodID, moduleId))
                    Error(file, firstIndex, first.ID, "FoodID", "station-kind", $"food {first.FoodID} is also served at counter {counterOfFood[first.FoodID]}; each food has one counter");
            }
        }

        /// <summary>
        /// Common rules for station pads and staff pads. The price is checked for money pads only,
        /// so an advertisement pad may have 0.
        /// </summary>
        private void CheckPad(string file, int index, int id, int way, int price, bool focus, string tip)
        {
            if (way is not (0 or 1)) Error(file, index, id, "UnlockPointWay", "S-pad-way", $"{way} is neither 0 (money) nor 1 (advertisement)");
            if (way == 0 && price < 1) Error(file, index, id, "UnlockPrice", "S-pad-way", "a money pad needs a price of at least 1, or it never completes");
            if (focus && (string.IsNullOrWhiteSpace(tip) || tip == UnsetTag)) Error(file, index, id, "TipTag", "S-focus-tip", "a focus pad needs a tip");
        }

        /// <summary>
        /// Compares position by position, so the same foods in another order count as a different
        /// recipe. The counts are tested first because Zip stops at the end of the shorter list and
        /// would overlook extra entries.
        /// </summary>
        private static bool SameRecipe(List<FoodItem> a, List<FoodItem> b) =>
            a.Count == b.Count && a.Zip(b).All(static p => p.First.FoodsData.IntID == p.Second.FoodsData.IntID && p.First.Number == p.Second.Number);

        // 4 and the stage rules.
        private void CheckStages()
        {
            const string file = DesignTableSet.StagesFile;
            if (_stages.Count == 0) return;
            var ordered = _stages.Values.OrderBy(static v => v.Row.ID).ToList();
            int lastStage = ordered[^1].Row.ID;
            var stationById = _stations.ToDictionary(static kv => kv.Key, static kv => kv.Value.Row);
            var levelById = _levels.ToDictionary(static kv => kv.Key, static kv => kv.Value.Row);
            int expectedPower = 2;
            int previousTotal = 0;
            var unlockedBefore = new HashSet<int>();

            foreach (var (stage, index) in ordered)
            {
                int s = stage.ID;
                var resources = stage.UnlockResourceID.Where(static id => id != -1).ToList();
                bool hasPads = resources.Count > 0 || stage.UnlockPowerID.Count > 0;
                if (s == lastStage && hasPads)
                    Error(file, index, s, "UnlockResourceID", "S-last-open", "the last stage must offer no pads, so the restaurant runs on once everything is bought");
                if (s != lastStage && !hasPads)
                    Error(file, index, s, "UnlockResourceID", "S-pads", "offers no pads, so it could never be completed");
                if (stage.CustomerNeedIDs.Count == 0) Error(file, index, s, "CustomerNeedIDs", "S-orders", "customers need at least one food to order");

                foreach (var id in resources)
                {
                    if (!stationById.TryGetValue(id, out var row))
                    {
                        Error(file, index, s, "UnlockResourceID", "S-unknown-resource", $"offers station row {id}, which does not exist");
                        continue;
                    }
                    if (_offeredIn[id][0] != s)
                        Error(file, index, s, "UnlockResourceID", "S-offered-once", $"offers station row {id} again (stage {_offeredIn[id][0]} offers it already)");
                    if (row.UnlockPointWay == 1 && s < FirstAdStage)
                        Error(file, index, s, "UnlockResourceID", "S-ad-from-3", $"station row {id} is an advertisement pad; those start at stage {FirstAdStage}");
                    // 4. A station is first unlocked by its level-1 row, and each level after the one below it.
                    if (Modules.TryGetValue(row.ModuleID, out var levels))
                    {
                        int k = levels.FindIndex(l => l.Row.ID == id);
                        if (k > 0 && !unlockedBefore.Contains(levels[k - 1].Row.ID))
                            Error(file, index, s, "UnlockResourceID", "E4-first-unlock", $"offers level {k + 1} of station {row.ModuleID} (row {id}) before level {k} (row {levels[k - 1].Row.ID}) has been bought in an earlier stage");
                    }
                }
                if (stage.UnlockPowerID.Count > 1)
                    Error(file, index, s, "UnlockPowerID", "S-power", "offers more than one staff level; a stage offers at most one");
                foreach (var p in stage.UnlockPowerID)
                {
                    if (p != expectedPower)
                        Error(file, index, s, "UnlockPowerID", "S-power", $"offers staff level {p} where level {expectedPower} is next (each purchase raises the level by one)");
                    if (!levelById.TryGetValue(p, out var level)) { expectedPower++; continue; }
                    if (level.UnlockPointWay == 1 && s < FirstAdStage)
                        Error(file, index, s, "UnlockPowerID", "S-ad-from-3", $"staff level {p} is an advertisement pad; those start at stage {FirstAdStage}");
                    expectedPower++;
                }

                var (money, _) = StagePacing.Price(stage, stationById, levelById);
                if (s == 1 && money > StartingMoney)
                    Error(file, index, s, "UnlockResourceID", "S-stage1-price", $"costs {money}; nobody pays in stage 1, so it may cost no more than the starting {StartingMoney}");
                if (s == 1 && resources.Any(id => stationById.TryGetValue(id, out var r) && r.UnlockPointWay == 1))
                    Error(file, index, s, "UnlockResourceID", "S-ad-from-3", "stage 1 must be paid with money");
                if (s >= 2 && hasPads && money < previousTotal)
                    Error(file, index, s, "UnlockResourceID", "S-prices-rise", $"costs {money}, less than the {previousTotal} of the stage before; prices rise from stage to stage");
                if (s >= 2 && hasPads) previousTotal = Math.Max(previousTotal, money);

                // Customers come from stage 2 on: what they order must already be open.
                if (s >= 2) CheckReady(stage, index, unlockedBefore);
                foreach (var id in stage.CustomerNeedIDs)
                {
                    NeedFood(file, index, s, "CustomerNeedIDs", id, "the order list");
                    // The fault is the food's price, so the catalogue row is named (a negative one is found there already).
                    if (_foods.TryGetValue(id, out var food) && food.Row.Price == 0 && _unpricedFoods.Add(id))
                        Error(DesignTableSet.FoodsFile, food.Index, id, "Price", "S-orders", $"is 0, but customers of stage {s} order this food; it needs a price");
                }
                foreach (var id in resources) unlockedBefore.Add(id);
            }

            foreach (var (id, (row, index)) in _stations)
            {
                if (!_offeredIn.ContainsKey(id))
                    Error(DesignTableSet.StationsFile, index, id, "InitID", "S-offered-once", "no stage offers this row, so it can never be bought");
            }
        }

        /// <summary>
        /// The set passed as unlocked holds the rows of earlier stages, so a table, sink, counter
        /// or machine offered in this stage comes too late for its customers.
        /// </summary>
        private void CheckReady(UnlockData stage, int index, HashSet<int> unlocked)
        {
            const string file = DesignTableSet.StagesFile;
            int s = stage.ID;
            bool table = unlocked.Any(id => _stations.TryGetValue(id, out var r) && r.Row.Type == (int)ResourceType.Table);
            if (!table) Error(file, index, s, "UnlockResourceID", "S-ready-table", $"customers come in stage {s}, but no table has been bought by the end of stage {s - 1}");
            // Without a sink a carrier who picked up dirty plates could neither put them down nor carry food again.
            bool washer = unlocked.Any(id => _stations.TryGetValue(id, out var r) && r.Row.Type == (int)ResourceType.Washer);
            if (!washer) Error(file, index, s, "UnlockResourceID", "S-ready-washer", $"customers come in stage {s}, but no sink has been bought by the end of stage {s - 1}; dirty plates picked up could not be put down");
            // Distinct keeps a food that is listed several times in the orders from being reported
            // once per mention.
            foreach (var foodId in stage.CustomerNeedIDs.Distinct())
            {
                // Position 0 is the level-1 row, the one that opens the counter, so its id is what
                // must be among the unlocked rows.
                var counter = Modules.Values.FirstOrDefault(m => m[0].Row.Type == (int)ResourceType.TakeFoodPoint && m[0].Row.FoodID == foodId);
                if (counter == null) Error(file, index, s, "CustomerNeedIDs", "S-ready-food", $"food {foodId} is ordered but no counter serves it");
                else if (!unlocked.Contains(counter[0].Row.ID))
                    Error(file, index, s, "CustomerNeedIDs", "S-ready-food", $"food {foodId} is ordered, but its counter (row {counter[0].Row.ID}) is not bought by the end of stage {s - 1}");
                // Called even if the counter is missing, so both gaps show up in one check.
                CheckMachineReady(foodId, s, index, unlocked, 0);
            }
        }

        /// <summary>
        /// Looks for the machine that makes the food, then calls itself for each raw material in
        /// its recipe. For a food made from one raw material, it checks the food machine at depth 0
        /// and the raw-material machine at depth 1, where the empty recipe ends the descent.
        /// </summary>
        private void CheckMachineReady(int foodId, int s, int index, HashSet<int> unlocked, int depth)
        {
            const string file = DesignTableSet.StagesFile;
            var machine = Modules.Values.FirstOrDefault(m => m[0].Row.Type is 1 or 3 && m[0].Row.FoodID == foodId);
            if (machine == null)
            {
                Error(file, index, s, "CustomerNeedIDs", "S-ready-food", $"food {foodId} is needed in stage {s} but no machine makes it");
                return;
            }
            if (!unlocked.Contains(machine[0].Row.ID))
                Error(file, index, s, "CustomerNeedIDs", "S-ready-food", $"food {foodId} is needed in stage {s}, but its machine (row {machine[0].Row.ID}) is not bought by the end of stage {s - 1}");
            // Ends the descent for recipes that lead back to themselves. The machine is checked
            // before this test, so depths 0 to 5 are covered.
            if (depth > 4) return;
            foreach (var item in machine[0].Row.RowMaterial) CheckMachineReady(item.FoodsData.IntID, s, index, unlocked, depth + 1);
        }

        // The food-machine table repeats what the station table says of each food machine.
        private void CheckFoodMachineTable()
        {
            const string file = DesignTableSet.FoodMachinesFile;
            foreach (var (row, index) in _foodMachines.Values.OrderBy(static v => v.Index))
            {
                NeedFood(file, index, row.ID, "FoodID", row.FoodID, "the row");
                CheckRecipe(file, index, row.ID, "RawMaterials", row.RawMaterials);
                // Looks up the first food machine by the food it makes, since the two tables share
                // no row ids that this check relies on.
                var machine = Modules.Values.FirstOrDefault(m => m[0].Row.Type == (int)ResourceType.FoodProductPoint && m[0].Row.FoodID == row.FoodID);
                if (machine == null) Error(file, index, row.ID, "FoodID", "food-machine-table", $"no food machine of the station table makes food {row.FoodID}");
                else if (!SameRecipe(row.RawMaterials, machine[0].Row.RowMaterial))
                    Error(file, index, row.ID, "RawMaterials", "food-machine-table", $"differs from the recipe of station {machine[0].Row.ModuleID}");
            }
        }

        private void CheckPacing()
        {
            if (_stages.Count == 0) return;
            var estimate = StagePacing.Estimate(_set);
            if (estimate.TotalMinutes is < StagePacing.MinTotalMinutes or > StagePacing.MaxTotalMinutes)
            {
                var slowest = estimate.Stages.MaxBy(static s => s.Minutes);
                Error(DesignTableSet.StagesFile, -1, null, null, "S-pacing",
                    string.Create(CultureInfo.InvariantCulture, $"a skilled player would need {estimate.TotalMinutes:0.0} minutes for all stages (aim: {StagePacing.MinTotalMinutes:0} to {StagePacing.MaxTotalMinutes:0}); the longest is stage {slowest?.Stage} with {slowest?.Minutes:0.0}"));
            }
        }
    }
}
