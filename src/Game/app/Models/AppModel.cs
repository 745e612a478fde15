namespace Zephyrine.Game;

/// <summary>The player's money, the cash register's pile, the restaurant's stage and the staff level.</summary>
public sealed class AppModel
{
    public AppModel()
    {
        OnUnlockUITip = static _ => { };
        FirstStartGameTimestamp = PlayerDataStorage.GetFirstStartGameTimestamp();
        MoneyNumber = new PersistenceData<int>("AppModel_MoneyNumber", 120);
        UnlockModuleID = new PersistenceData<int>("AppModel_UnlockFactoryNumber", 1);
        CashRegisterMoneyNumber = new PersistenceData<int>("AppModel_CashRegisterMoneyNumber", 0);
        WaiterLevel = new PersistenceData<int>("AppModel_WaiterLevel", 1);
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
        (DateTime.Now - DataFormater.ConvertTimeStampToDateTime(FirstStartGameTimestamp)).TotalDays;
}

/// <summary>Coins, action points and the manual value.</summary>
public sealed class AppCurrencyModel
{
    private readonly PersistenceData<int> _coin;

    public AppCurrencyModel()
    {
        _coin = new PersistenceData<int>("AppCurrencyModel_Coin", 0);
        ActionPoints = new PersistenceData<int>("AppCurrencyModel_ActionPoints", 0);
        ManualValue = new PersistenceData<int>("AppCurrencyModel_ManualValue", 5);
    }

    public int CoinNum => _coin.Value;
    public PersistenceData<int> ActionPoints { get; }
    public PersistenceData<int> ManualValue { get; }

    public void RegisterCoinChangeAction(Action<int, int> handler) => _coin.OnValueChange += handler;
    public void UnregisterCoinChangeAction(Action<int, int> handler) => _coin.OnValueChange -= handler;

    public void RewardCoin(int value, string reason) => _coin.Value = _coin.Value + value;

    /// <summary>Takes coins with no lower bound: callers check there are enough.</summary>
    public void ConsumeCoin(int value) => _coin.Value = _coin.Value - value;

    public void AddManual(int value) => ManualValue.Value = Math.Max(0, ManualValue.Value + value);

    public void OfflineRecoverManual(int value) => ManualValue.Value = Math.Clamp(ManualValue.Value + value, 0, 5);

    public void AddActionPoints(int value) => ActionPoints.Value = Math.Max(0, ActionPoints.Value + value);
}

/// <summary>Level data; holds nothing yet.</summary>
public sealed class AppLevelModel { }

/// <summary>Holder of remote configuration values; holds nothing yet.</summary>
public sealed class AppRemoteConfig { }
