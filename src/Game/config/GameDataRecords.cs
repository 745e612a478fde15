namespace Zephyrine.Game.Config;

/// <summary>One stage of the restaurant: what can be bought in it and who comes to eat.</summary>
public sealed class UnlockData : IConfig
{
    /// <summary>The stage number (<c>AppModel.UnlockModuleID</c>).</summary>
    public int InitID;

    /// <summary>Station rows offered for unlocking in this stage; −1 marks an empty entry.</summary>
    public List<int> UnlockResourceID = new();

    /// <summary>Staff levels offered for buying in this stage.</summary>
    public List<int> UnlockPowerID = new();

    /// <summary>Most customers in the restaurant at once.</summary>
    public int MaxCustomerNumber;

    /// <summary>Seconds between two customers arriving (a fraction for a crowded stage).</summary>
    public float CreateCustomerSpeed;

    /// <summary>Foods the customers of this stage may order.</summary>
    public List<int> CustomerNeedIDs = new();

    public int ID => InitID;
}

/// <summary>One staff level: what every carrier can do at it and what buying it costs.</summary>
public sealed class LevelData : IConfig
{
    /// <summary>The staff level (<c>AppModel.WaiterLevel</c>), starting at 1.</summary>
    public int InitID;

    public int Type;
    public int Level;

    /// <summary>Items a carrier may hold.</summary>
    public int MaxHoldNumber;

    /// <summary>Movement speed of the player's character.</summary>
    public float MoveSpeed;

    /// <summary>Seconds the register takes for one payment.</summary>
    public float CashierSpeed;

    public int UnlockPrice;

    /// <summary>The level's pad is shown to the player by a camera flight and a tip.</summary>
    public bool IsFocus;

    /// <summary>Text key of the tip shown for the level's pad.</summary>
    public string TipTag = "";

    /// <summary>0: paid with money; 1: paid by watching an advertisement.</summary>
    public int UnlockPointWay;

    public int ID => InitID;
}

/// <summary>One level of one station (machine, counter, table, washer or staff member).</summary>
public sealed class ResourcePointData : IConfig
{
    public int InitID;

    /// <summary>The station this row configures (<c>Module.ModuleID</c>).</summary>
    public int ModuleID;

    /// <summary>The station's kind, a <see cref="ResourceType"/> value.</summary>
    public int Type;

    /// <summary>The food the station makes or serves; 0 for none.</summary>
    public int FoodID;

    /// <summary>Pool id of the items a machine makes.</summary>
    public string NameTag = "";

    /// <summary>Seconds per product.</summary>
    public int ProductSpeed;

    /// <summary>Output capacity of a machine, or capacity of a counter.</summary>
    public int MaxStorageVolume;

    public int UnlockPrice;

    /// <summary>The recipe: raw materials consumed per product.</summary>
    public List<FoodItem> RowMaterial = new();

    /// <summary>Text key of the unlock tip; empty or "(unset tag)" for none.</summary>
    public string TipTag = "";

    public bool IsFocus;

    /// <summary>0: paid with money; 1: paid by watching an advertisement.</summary>
    public int UnlockPointWay;

    public int ID => InitID;
}

/// <summary>One entry of the food catalogue: raw materials and dishes alike.</summary>
public sealed class GoodsData : IConfig
{
    /// <summary>The food's name; also the pool id of its item objects.</summary>
    public string FoodName = "";

    /// <summary>Name of the icon drawn for the food (order bubbles, pads).</summary>
    public string Icon = "";

    public int IntID;

    /// <summary>What a customer pays for one; −1 marks a missing price.</summary>
    public int Price;

    /// <summary>Seconds of eating one adds to a customer's meal.</summary>
    public int SpendTime;

    public int ID => IntID;
}

/// <summary>A food machine's production settings (kept for authoring; the restaurant reads the station table).</summary>
public sealed class FoodProductPointData : IConfig
{
    public int FoodID;
    public int UnlockLabel;
    public int ProductSpeed;
    public int MaxStorageVolume;
    public List<FoodItem> RawMaterials = new();
    public int UnlockPrice;
    public int IntID;

    public int ID => IntID;
}

/// <summary>A take-food counter's settings; no table holds these.</summary>
public sealed class TakeFoodPointData : IConfig
{
    public int FoodID;
    public int UnlockLabel;
    public int MaxStorageVolume;
    public int UnlockPrice;
    public int Price;
    public int IntID;

    public int ID => IntID;
}
