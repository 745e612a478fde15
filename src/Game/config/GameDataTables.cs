using Zephyrine.Engine;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Config;

/// <summary>The stages of the restaurant, keyed by stage number.</summary>
public sealed class UnlockDataConfig : ScriptableConfigGroup<UnlockData, UnlockDataConfig>
{
    private static Func<List<int>?> _unlockedIdsSource = DefaultUnlockedIds;
    private static Func<int> _staffLevelSource = DefaultStaffLevel;

    /// <summary>
    /// The ids the player has unlocked so far. Until the unlock controller plugs itself in, the list
    /// stored in the preferences is used.
    /// </summary>
    public static Func<List<int>?> UnlockedIdsSource
    {
        get => _unlockedIdsSource;
        set
        {
            _unlockedIdsSource = value ?? DefaultUnlockedIds;
            Runtime.RegisterStaticReset(static () => _unlockedIdsSource = DefaultUnlockedIds);
        }
    }

    /// <summary>The current staff level; the player model's <c>WaiterLevel</c> unless replaced.</summary>
    public static Func<int> StaffLevelSource
    {
        get => _staffLevelSource;
        set
        {
            _staffLevelSource = value ?? DefaultStaffLevel;
            Runtime.RegisterStaticReset(static () => _staffLevelSource = DefaultStaffLevel);
        }
    }

    /// <summary>The station rows stage <paramref name="id"/> still offers: its entries in order, without −1 and without ids already unlocked.</summary>
    public List<int> GetUnlockResourceModuleByID(int id)
    {
        var result = new List<int>();
        var unlocked = UnlockedIdsSource() ?? new List<int>();
        foreach (var row in _configs)
        {
            if (row == null || row.ID != id) continue;
            foreach (var resourceId in row.UnlockResourceID)
            {
                if (resourceId == -1 || unlocked.Contains(resourceId)) continue;
                result.Add(resourceId);
            }
        }
        return result;
    }

    /// <summary>The staff levels stage <paramref name="id"/> still offers: its entries above the current staff level.</summary>
    public List<int> GetUnlockPowerByID(int id)
    {
        var result = new List<int>();
        int level = StaffLevelSource();
        foreach (var row in _configs)
        {
            if (row == null || row.ID != id) continue;
            foreach (var power in row.UnlockPowerID)
            {
                if (power > level) result.Add(power);
            }
        }
        return result;
    }

    private static List<int>? DefaultUnlockedIds() => PlayerDataStorage.GetUnlockedResourceIDs();

    private static int DefaultStaffLevel() => App.Instance.Model.WaiterLevel.Value;
}

/// <summary>The staff levels, keyed by level.</summary>
public sealed class LevelDataConfig : ScriptableConfigGroup<LevelData, LevelDataConfig>
{
}

/// <summary>Every level of every station, keyed by row id.</summary>
public sealed class ResourcePointDataConfig : ScriptableConfigGroup<ResourcePointData, ResourcePointDataConfig>
{
    /// <summary>
    /// The row of a station at a level: the station's first row in table order, or for level 2 and
    /// up the row whose id is that row's id + level − 1. Null when no row names the station.
    /// </summary>
    public ResourcePointData? GetResourcePointDataByModuleID(int moduleID, int level)
    {
        ResourcePointData? first = null;
        foreach (var row in _configs)
        {
            if (row != null && row.ModuleID == moduleID) { first = row; break; }
        }
        if (first == null) return null;
        return level >= 2 ? GetConfigByID(first.ID + level - 1) : first;
    }

    /// <summary>The recipe of row <paramref name="id"/>: raw-material food id → quantity per product (empty when there is none).</summary>
    public Dictionary<int, int> GetRawMaterials(int id)
    {
        var result = new Dictionary<int, int>();
        foreach (var row in _configs)
        {
            if (row == null || row.ID != id) continue;
            AddRecipe(result, row.RowMaterial, "ResourcePointDataConfig", id);
        }
        return result;
    }

    /// <summary>The rows of one station kind, in table order.</summary>
    public List<ResourcePointData> GetResourcePointDataByType(ResourceType type)
    {
        var result = new List<ResourcePointData>();
        foreach (var row in _configs)
        {
            if (row != null && row.Type == (int)type) result.Add(row);
        }
        return result;
    }

    private protected override void OnLoaded() => ResolveFoods(_configs.Where(static r => r != null).SelectMany(static r => r!.RowMaterial));

    internal static void AddRecipe(Dictionary<int, int> recipe, List<FoodItem> items, string table, int id)
    {
        foreach (var item in items)
        {
            if (!recipe.TryAdd(item.FoodsData.IntID, item.Number))
                LDebug.LogError(table, $"The recipe of row {id} names food {item.FoodsData.IntID} twice; the first entry is used");
        }
    }

    /// <summary>Points recipe entries at the catalogue records of their foods (an unknown id keeps a bare record with that id).</summary>
    internal static void ResolveFoods(IEnumerable<FoodItem> items)
    {
        var goods = GoodsConfig.Instance;
        foreach (var item in items)
        {
            if (goods.TryGetConfigByID(item.FoodsData.IntID, out var food)) item.FoodsData = food;
        }
    }
}

/// <summary>Food machines' production settings, keyed by id.</summary>
public sealed class FoodProductDataConfig : ScriptableConfigGroup<FoodProductPointData, FoodProductDataConfig>
{
    /// <summary>The recipe of row <paramref name="factoryId"/>: food id → quantity (the row must exist).</summary>
    public Dictionary<int, int> GetRawMaterials(int factoryId)
    {
        var result = new Dictionary<int, int>();
        var row = GetConfigByID(factoryId);
        if (row != null) ResourcePointDataConfig.AddRecipe(result, row.RawMaterials, "FoodProductDataConfig", factoryId);
        return result;
    }

    private protected override void OnLoaded() =>
        ResourcePointDataConfig.ResolveFoods(_configs.Where(static r => r != null).SelectMany(static r => r!.RawMaterials));
}

/// <summary>The food catalogue, keyed by food id.</summary>
public sealed class GoodsConfig : ScriptableConfigGroup<GoodsData, GoodsConfig>
{
    /// <summary>The first food with that name, or null.</summary>
    public GoodsData? GetDataByName(string foodName)
    {
        foreach (var row in _configs)
        {
            if (row != null && row.FoodName == foodName) return row;
        }
        return null;
    }
}
