/*
 * Turns the design tables into one flat list of book entries and shows each entry in a recycled
 * row. RestaurantBook.Entries reads the unlocked ids and the staff level once, makes entries for
 * station rows, staff levels and priced dishes, then sorts them by stage. The list is therefore a
 * snapshot: build it again after an unlock. BookEntry.Template builds a row and fills the cell's
 * fields, and SetUIData later writes an entry into them. Most texts are translated at that point,
 * but food names are translated while the list is built, so a language change needs a new list
 * too.
 */
using System.Numerics;
using Pellmar.Dialog;
using Pellmar.RecycleScroll;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Config;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Restaurant.Settings;

/// <summary>What the restaurant book says about one station level, staff level or dish.</summary>
public sealed class BookEntryData : RecycleCellData
{
    public enum EntryKind { Station, StaffLevel, Dish }

    /// <summary>
    /// Stations use their row's InitID, while staff levels and dishes add an offset to their own
    /// number, so that the three kinds can share one list.
    /// </summary>
    public int Id;
    public EntryKind Kind;
    /// <summary>
    /// May stay empty, as for a station whose food isn't found; the row then shows "badge".
    /// </summary>
    public string Icon = "";
    /// <summary>
    /// Empty when NameArg already holds the finished name, as it does for dishes.
    /// </summary>
    public string NameKey = "";
    /// <summary>
    /// Fills the placeholder of NameKey: a translated food name, a station or helper number, or a
    /// staff level. With an empty NameKey it must be a string, because the row shows anything else
    /// as blank.
    /// </summary>
    public object? NameArg;
    /// <summary>The station's level (1 to 3), or 0 when it has none.</summary>
    public int Level;
    /// <summary>The stage that offers it; 0 for what the restaurant starts with.</summary>
    public int Stage;
    /// <summary>The unlock price, or a dish's selling price.</summary>
    public int Price;
    /// <summary>Unlocked by watching a video instead of paying.</summary>
    public bool ByVideo;
    public bool Unlocked;

    public override int GetID() => Id;
}

/// <summary>Reads the design tables into the restaurant book's entries, ordered by the stage that offers them.</summary>
public static class RestaurantBook
{
    public const string MachineKey = "book_machine";
    public const string CounterKey = "book_counter";
    public const string TableKey = "book_table";
    public const string WasherKey = "book_washer";
    public const string HelperKey = "book_helper";
    public const string StaffLevelKey = "book_staff_level";
    public const string FoodKeyPrefix = "food_";

    /// <summary>
    /// Staff level 3 gets id 100003 and the dish with IntID 12 gets 200012. Ids stay distinct only
    /// while station ids and staff levels remain below 100000.
    /// </summary>
    public const int StaffLevelIds = 100000;
    public const int DishIds = 200000;

    /// <summary>
    /// Each call scans the tables again for every row, so call it when the list is about to be
    /// shown rather than every frame.
    /// </summary>
    public static List<BookEntryData> Entries()
    {
        // A null list counts as nothing unlocked.
        var unlocked = UnlockDataConfig.UnlockedIdsSource() ?? new List<int>();
        int staffLevel = UnlockDataConfig.StaffLevelSource();
        var stages = UnlockDataConfig.Instance.All;
        var rows = ResourcePointDataConfig.Instance.All;
        var result = new List<BookEntryData>();

        // Stations: one entry per level row; tables, sinks and helpers are numbered in id order.
        var numbers = new Dictionary<int, int>();
        // Several level rows share one ModuleID, hence the Distinct: table rows with modules 7, 7
        // and 9 give 7 number 1 and 9 number 2. Numbering starts again at 1 for each type.
        foreach (var type in new[] { ResourceType.Table, ResourceType.Washer, ResourceType.Waiter })
        {
            int n = 0;
            foreach (var module in rows.Where(r => r.Type == (int)type).Select(r => r.ModuleID).Distinct().OrderBy(m => m)) numbers[module] = ++n;
        }
        foreach (var row in rows)
        {
            var type = (ResourceType)row.Type;
            // Without a FoodID, or with one the goods table lacks, food is null: the name then
            // comes from the row's NameTag and the icon stays empty.
            var food = row.FoodID > 0 && GoodsConfig.Instance.TryGetConfigByID(row.FoodID, out var f) ? f : null;
            string foodName = food?.FoodName ?? row.NameTag;
            // Level is the row's rank by InitID within its module: for rows 11, 12 and 13 of one
            // module, row 12 gets level 2. Ids must therefore rise with the level.
            var entry = new BookEntryData
            {
                Id = row.InitID,
                Kind = BookEntryData.EntryKind.Station,
                Stage = FirstStage(stages, s => s.UnlockResourceID.Contains(row.InitID)),
                Price = row.UnlockPrice,
                ByVideo = row.UnlockPointWay != 0,
                Unlocked = unlocked.Contains(row.InitID),
                Level = rows.Count(r => r.ModuleID == row.ModuleID && r.InitID <= row.InitID),
            };
            switch (type)
            {
                case ResourceType.RowMatProductPoint:
                case ResourceType.FoodProductPoint:
                    entry.NameKey = MachineKey;
                    entry.NameArg = FoodName(foodName);
                    entry.Icon = food?.Icon ?? "";
                    break;
                case ResourceType.TakeFoodPoint:
                    entry.NameKey = CounterKey;
                    entry.NameArg = FoodName(foodName);
                    entry.Icon = food?.Icon ?? "";
                    break;
                case ResourceType.Table:
                    entry.NameKey = TableKey;
                    entry.NameArg = numbers.GetValueOrDefault(row.ModuleID);
                    entry.Icon = GameIcons.Plate;
                    break;
                case ResourceType.Washer:
                    entry.NameKey = WasherKey;
                    entry.NameArg = numbers.GetValueOrDefault(row.ModuleID);
                    entry.Icon = GameIcons.Plate;
                    break;
                // Takes helpers and any type not listed above. A type left out of the numbering
                // gets 0 as its number.
                default:
                    entry.NameKey = HelperKey;
                    entry.NameArg = numbers.GetValueOrDefault(row.ModuleID);
                    entry.Icon = "badge";
                    break;
            }
            // A station with a single level says no level.
            if (rows.Count(r => r.ModuleID == row.ModuleID) == 1) entry.Level = 0;
            result.Add(entry);
        }

        foreach (var level in LevelDataConfig.Instance.All)
        {
            // Staff levels unlock in order: with staffLevel 2, levels 1 and 2 are unlocked and
            // level 3 is locked.
            result.Add(new BookEntryData
            {
                Id = StaffLevelIds + level.Level,
                Kind = BookEntryData.EntryKind.StaffLevel,
                Icon = "badge",
                NameKey = StaffLevelKey,
                NameArg = level.Level,
                Stage = FirstStage(stages, s => s.UnlockPowerID.Contains(level.Level)),
                Price = level.UnlockPrice,
                ByVideo = level.UnlockPointWay != 0,
                Unlocked = level.Level <= staffLevel,
            });
        }

        // Dishes: what customers order, unlocked once a counter serves it.
        foreach (var food in GoodsConfig.Instance.All)
        {
            // Goods without a positive price get no entry.
            if (food.Price <= 0) continue;
            // Only an unlocked counter row counts; an unlocked machine making the same food leaves
            // the dish locked.
            bool served = rows.Any(r => r.Type == (int)ResourceType.TakeFoodPoint && r.FoodID == food.IntID && unlocked.Contains(r.InitID));
            result.Add(new BookEntryData
            {
                Id = DishIds + food.IntID,
                Kind = BookEntryData.EntryKind.Dish,
                Icon = food.Icon,
                NameKey = "",
                NameArg = FoodName(food.FoodName),
                Stage = FirstStage(stages, s => s.CustomerNeedIDs.Contains(food.IntID)),
                Price = food.Price,
                Unlocked = served,
            });
        }
        // Stable: within a stage stations come first, then staff, then dishes.
        return result.OrderBy(e => e.Stage).ToList();
    }

    /// <summary>A food's name in the current language (its table name when the text table has none).</summary>
    public static string FoodName(string foodName)
    {
        // A missing text comes back as UnsetTag, which is how the fallback to the table name is
        // detected.
        var text = DialogTexts.Tr(FoodKeyPrefix + foodName);
        return text == LocalizationModel.UnsetTag ? foodName : text;
    }

    /// <summary>
    /// Returns the InitID of the first match in list order, not its index. What no stage offers
    /// gets 0, which sorts first and is shown with the starting text.
    /// </summary>
    private static int FirstStage(IReadOnlyList<UnlockData> stages, Func<UnlockData, bool> offers)
    {
        for (int i = 0; i < stages.Count; i++)
            if (offers(stages[i])) return stages[i].InitID;
        return 0;
    }
}

/// <summary>A row of the restaurant book: icon, name and kind, the stage, the price and whether it is unlocked.</summary>
public sealed class BookEntry : RecycleCell
{
    public const string LevelKey = "book_level";
    public const string DishKey = "book_dish";
    public const string StaffKey = "book_staff";
    public const string StageKey = "book_stage";
    public const string StartKey = "book_stage_start";
    public const string UnlockedKey = "book_unlocked";
    public const string LockedKey = "book_locked";
    public const string VideoKey = "book_video";
    /// <summary>
    /// The children in Template are placed by fixed offsets from the left edge, so a new width
    /// means moving them as well.
    /// </summary>
    public const float Width = 820f;
    public const float Height = 84f;

    /// <summary>
    /// Template assigns these right after adding the component. SetUIData checks each for null, so
    /// a row lacking some parts still works.
    /// </summary>
    internal Image? _background;
    internal Image? _icon;
    internal Text? _name;
    internal Text? _detail;
    internal Text? _stage;
    internal Image? _priceIcon;
    internal Text? _price;
    internal Image? _stateIcon;
    internal Text? _state;

    public string NameText => _name?.Value ?? "";
    public string StateText => _state?.Value ?? "";

    /// <summary>
    /// A row is reused for different entries, so every property set here needs a value in both
    /// cases; one set only for locked entries would linger on an unlocked one.
    /// </summary>
    public override void SetUIData(RecycleCellData data, int index)
    {
        base.SetUIData(data, index);
        if (data is not BookEntryData e) return;
        // Stripes follow the position in the list, not the entry.
        if (_background != null) _background.Color = index % 2 == 0 ? Pellmar.Dialog.DialogLook.Row : Pellmar.Dialog.DialogLook.RowAlt;
        if (_icon != null) _icon.Sprite = GameIcons.For(e.Icon.Length > 0 ? e.Icon : "badge");
        if (_name != null) _name.Value = e.NameKey.Length > 0 ? DialogTexts.Tr(e.NameKey, e.NameArg) : e.NameArg as string ?? "";
        if (_detail != null)
        {
            // Level 0 leaves a station's detail blank, which clears the previous entry's text.
            _detail.Value = e.Kind switch
            {
                BookEntryData.EntryKind.Dish => DialogTexts.Tr(DishKey),
                BookEntryData.EntryKind.StaffLevel => DialogTexts.Tr(StaffKey),
                _ => e.Level > 0 ? DialogTexts.Tr(LevelKey, e.Level) : "",
            };
        }
        if (_stage != null) _stage.Value = e.Stage > 0 ? DialogTexts.Tr(StageKey, e.Stage) : DialogTexts.Tr(StartKey);
        if (_price != null)
        {
            if (e.ByVideo) _price.Value = DialogTexts.Tr(VideoKey);
            else _price.SetNumber(e.Price);
        }
        if (_priceIcon != null) _priceIcon.Sprite = GameIcons.For(e.ByVideo ? GameIcons.Ad : GameIcons.Coin);
        if (_state != null)
        {
            _state.Value = DialogTexts.Tr(e.Unlocked ? UnlockedKey : LockedKey);
            _state.Color = e.Unlocked ? Pellmar.Dialog.DialogLook.Good : Pellmar.Dialog.DialogLook.Muted;
        }
        if (_stateIcon != null) _stateIcon.Enabled = !e.Unlocked;
        // Locked entries keep their icon at 55% opacity.
        if (_icon != null) _icon.Color = e.Unlocked ? Color.White : new Color(1f, 1f, 1f, 0.55f);
    }

    public static Template Template() => new("Book Entry", static () =>
    {
        var obj = new SceneObject("Book Entry");
        var rt = obj.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, Height));
        var bg = obj.AddComponent<Image>();
        bg.Color = DialogLook.Row;
        bg.Roundness = 0.2f;
        // The row takes the focus (the pointer over it, or the keys), so the list can be read row by row.
        bg.RaycastTarget = true;
        obj.AddComponent<Button>();
        var cell = obj.AddComponent<BookEntry>();
        var t = obj.Transform;
        // Anchors the children to the middle of the left edge: x counts from the left, and y of 12
        // and -20 stacks the name above the detail.
        var mid = new Vector2(0f, 0.5f);
        cell._background = bg;
        cell._icon = UIFactory.Image("Icon", t, mid, new Vector2(50, 0), new Vector2(64, 64), Color.White);
        cell._name = DialogLook.Label("Name", t, mid, new Vector2(270, 12), new Vector2(320, 40), 28);
        cell._detail = DialogLook.Label("Detail", t, mid, new Vector2(270, -20), new Vector2(320, 30), 20, color: DialogLook.Muted);
        cell._stage = DialogLook.Label("Stage", t, mid, new Vector2(510, 0), new Vector2(150, 44), 24, TextAnchor.MiddleCenter);
        // The coin is only the starting picture; SetUIData swaps in the ad icon for video unlocks.
        cell._priceIcon = UIFactory.Image("Price Icon", t, mid, new Vector2(605, 0), new Vector2(34, 34), Color.White, GameIcons.For(GameIcons.Coin));
        cell._price = DialogLook.Label("Price", t, mid, new Vector2(670, 0), new Vector2(90, 44), 24);
        cell._stateIcon = UIFactory.Image("Lock", t, mid, new Vector2(722, 0), new Vector2(28, 28), Color.White, GameIcons.For(GameIcons.Lock));
        cell._state = DialogLook.Label("State", t, mid, new Vector2(775, 0), new Vector2(90, 44), 22, TextAnchor.MiddleCenter);
        return obj;
    });
}
