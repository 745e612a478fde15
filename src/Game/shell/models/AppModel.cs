using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Shell.Models;

/// <summary>The player's money, the cash register's pile, the restaurant's stage and the staff level.</summary>
public sealed class AppModel
{
    public AppModel()
    {
        OnUnlockUITip = static _ => { };
        FirstStartGameTimestamp = PlayerDataStorage.GetFirstStartGameTimestamp();
        MoneyNumber = new PersistenceData<int>("AppModel_MoneyNumber", 120, StoredCounters.NotNegative);
        UnlockModuleID = new PersistenceData<int>("AppModel_UnlockFactoryNumber", 1, StoredCounters.AtLeastOne);
        CashRegisterMoneyNumber = new PersistenceData<int>("AppModel_CashRegisterMoneyNumber", 0, StoredCounters.NotNegative);
        WaiterLevel = new PersistenceData<int>("AppModel_WaiterLevel", 1, StoredCounters.AtLeastOne);
    }

    /// <summary>
    /// Holds the stage and the staff level to rows the design tables have: a stored stage of 999 becomes the last
    /// stage, one of -3 the first. Run when the restaurant opens, before either is used; a table without rows
    /// leaves the value alone.
    /// </summary>
    public void CheckAgainstTables()
    {
        ClampToTable(UnlockModuleID, UnlockDataConfig.Instance.All.Select(static r => r.ID), "is not a stage of the tables");
        ClampToTable(WaiterLevel, LevelDataConfig.Instance.All.Select(static r => r.ID), "is not a staff level of the tables");
    }

    private static void ClampToTable(PersistenceData<int> value, IEnumerable<int> ids, string why)
    {
        int min = int.MaxValue, max = int.MinValue;
        foreach (int id in ids)
        {
            min = Math.Min(min, id);
            max = Math.Max(max, id);
        }
        if (min > max) return;
        value.Correct(v => Math.Clamp(v, min, max), why);
    }

    public PersistenceData<int> MoneyNumber { get; }

    /// <summary>The stage: the id of the unlock record in force.</summary>
    public PersistenceData<int> UnlockModuleID { get; }

    public PersistenceData<int> CashRegisterMoneyNumber { get; }
    public PersistenceData<int> WaiterLevel { get; }
    public int FirstStartGameTimestamp { get; }
    public int DailyPassStage { get; set; }

    /// <summary>Raised with an unlock pad's tip tag.</summary>
    public Action<string> OnUnlockUITip;

    /// <summary>Days, with fraction, from the first start to now.</summary>
    public double GetCurrentDay() =>
        (Clock.LocalNow - DataFormater.ConvertTimeStampToDateTime(FirstStartGameTimestamp)).TotalDays;
}

/// <summary>Coins, action points and the manual value.</summary>
public sealed class AppCurrencyModel
{
    private readonly PersistenceData<int> _coin;

    public AppCurrencyModel()
    {
        _coin = new PersistenceData<int>("AppCurrencyModel_Coin", 0, StoredCounters.NotNegative);
        ActionPoints = new PersistenceData<int>("AppCurrencyModel_ActionPoints", 0, StoredCounters.NotNegative);
        ManualValue = new PersistenceData<int>("AppCurrencyModel_ManualValue", 5, StoredCounters.NotNegative);
    }

    public int CoinNum => _coin.Value;
    public PersistenceData<int> ActionPoints { get; }
    public PersistenceData<int> ManualValue { get; }

    public void RegisterCoinChangeAction(Action<int, int> handler) => _coin.OnValueChange += handler;
    public void UnregisterCoinChangeAction(Action<int, int> handler) => _coin.OnValueChange -= handler;

    public void RewardCoin(int value, string reason) => _coin.Add(value);

    /// <summary>Takes coins with no lower bound: callers check there are enough.</summary>
    public void ConsumeCoin(int value) => _coin.Value = StoredCounters.AddSaturating(_coin.Value, value == int.MinValue ? int.MaxValue : -value);

    public void AddManual(int value) => ManualValue.Value = Math.Max(0, StoredCounters.AddSaturating(ManualValue.Value, value));

    public void OfflineRecoverManual(int value) => ManualValue.Value = Math.Clamp(StoredCounters.AddSaturating(ManualValue.Value, value), 0, 5);

    public void AddActionPoints(int value) => ActionPoints.Value = Math.Max(0, StoredCounters.AddSaturating(ActionPoints.Value, value));
}

/// <summary>Level data; holds nothing yet.</summary>
public sealed class AppLevelModel { }

/// <summary>Holder of remote configuration values; holds nothing yet.</summary>
public sealed class AppRemoteConfig { }
