using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Restaurant;

/// <summary>The component of every item object (raw material or dish) that moves through the restaurant.</summary>
public sealed class Food : Component
{
    private static readonly HashSet<int> WarnedEatingTime = new();

    static Food() => Runtime.RegisterPermanentStaticReset(static () => WarnedEatingTime.Clear());

    /// <summary>The food's id in the food catalogue.</summary>
    public int ID;

    /// <summary>What a customer pays for it.</summary>
    public int Price;

    /// <summary>Seconds of eating it adds to a customer's meal.</summary>
    public int SpendTime;

    /// <summary>The catalogue name of the food, which is also the pool id of its objects.</summary>
    public string FoodName = "";

    /// <summary>
    /// Sets the food's id and reads its price from the catalogue. The eating time is read from the
    /// food named by the station row whose id equals the food id (the machine's level-1 row); when
    /// there is no such row, the food's own catalogue entry is used.
    /// </summary>
    public void Init(int id)
    {
        ID = id;
        var goods = GoodsConfig.Instance;
        var own = goods.GetConfigByID(id);
        Price = own?.Price ?? -1;
        FoodName = own?.FoodName ?? "";
        if (ResourcePointDataConfig.Instance.TryGetConfigByID(id, out var row) && goods.TryGetConfigByID(row.FoodID, out var eaten))
        {
            SpendTime = eaten.SpendTime;
            return;
        }
        SpendTime = own?.SpendTime ?? 0;
        if (WarnedEatingTime.Add(id))
            LDebug.LogWarning("Food", "No station row with id " + id + " names the eating time of food " + id + "; its catalogue entry is used.");
    }

    /// <summary>The pool id of this item: its catalogue name.</summary>
    internal string PoolId
    {
        get
        {
            if (FoodName.Length == 0 && GoodsConfig.Instance.TryGetConfigByID(ID, out var data)) FoodName = data.FoodName;
            return FoodName;
        }
    }
}
