using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Utilities;

namespace Pellmar.Time;

/// <summary>
/// A persisted countdown in whole seconds. Its start and length are stored under its ID, so it
/// goes on counting (in wall-clock time) while the game is closed.
/// </summary>
public sealed class TimeItem
{
    private static readonly Action Nothing = static () => { };

    private TimeItem(string id) => ID = id;

    public string ID { get; }
    public int MaxTime { get; set; }
    public int RemainTime { get; set; }

    /// <summary>When the countdown began, as a time stamp (seconds since 1970-01-01 UTC).</summary>
    public int StartDate { get; set; }

    /// <summary>Called once, on the tick that brings the countdown below one second.</summary>
    public Action OnExpire { get; set; } = Nothing;

    public bool IsExpire => RemainTime <= 0;

    public static string HaveDataKey(string id) => id + "_haveData";
    public static string StartDateKey(string id) => id + "_StartDate";
    public static string MaxTimeKey(string id) => id + "_MaxTime";

    /// <summary>The countdown saved under <paramref name="id"/>, or null when none was saved. A running one is handed to the ticking service.</summary>
    public static TimeItem? Create(string id)
    {
        var store = Storage.Instance;
        if (store.GetInt(HaveDataKey(id), 0) == 0) return null;
        var item = new TimeItem(id)
        {
            MaxTime = store.GetInt(MaxTimeKey(id), 0),
            StartDate = store.GetInt(StartDateKey(id), 0),
        };
        long remain = (long)item.StartDate + item.MaxTime - DataFormater.Now;
        item.RemainTime = (int)Math.Clamp(remain, 0, int.MaxValue);
        if (item.RemainTime > 0) TimeManager.Instance?.Add(item);
        return item;
    }

    /// <summary>Starts a new countdown of <paramref name="maxTime"/> seconds now, saves it and hands it to the ticking service.</summary>
    public static TimeItem Create(string id, int maxTime)
    {
        var item = new TimeItem(id)
        {
            MaxTime = maxTime,
            RemainTime = maxTime,
            StartDate = DataFormater.Now,
        };
        var store = Storage.Instance;
        store.SetInt(HaveDataKey(id), 1);
        store.SetInt(StartDateKey(id), item.StartDate);
        store.SetInt(MaxTimeKey(id), item.MaxTime);
        TimeManager.Instance?.Add(item);
        return item;
    }

    /// <summary>Lengthens (or shortens) the countdown in memory only.</summary>
    public void AddRemainTime(int value) => RemainTime += value;
}
