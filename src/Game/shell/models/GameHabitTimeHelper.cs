using System.Globalization;
using System.Text;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Shell.Models;

/// <summary>
/// Learns at which hours of the day the player plays: per hour (0 to 23, universal time) the
/// number of days on which that hour was active, stored as 24 digits. Each hour counts at most
/// once a day. A count stops at 9, so the stored string stays one digit per hour.
/// </summary>
public static class GameHabitTimeHelper
{
    public const int Hours = 24;
    /// <summary>Seconds of play in one run after which the current hour counts as active.</summary>
    public const int ActiveSeconds = 1200;
    /// <summary>The highest count one digit holds.</summary>
    public const int MaxCount = 9;
    private const string LogTitle = "GameHabit";

#pragma warning disable IDE1006 // established field names, kept as they are
    private static int onlineTime;
    private static readonly Dictionary<int, int> hourToTime = new();
    private static PersistenceData<string>? persistenceHabitTime;
#pragma warning restore IDE1006

    static GameHabitTimeHelper() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        persistenceHabitTime = null;
        hourToTime.Clear();
        onlineTime = 0;
    });

    private static void EnsureLoaded()
    {
        if (persistenceHabitTime != null) return;
        persistenceHabitTime = new PersistenceData<string>("GameHabitTimeHelper_persistenceHabitTime", "");
        var stored = persistenceHabitTime.Value;
        if (string.IsNullOrEmpty(stored))
        {
            stored = new string('0', Hours);
            persistenceHabitTime.Value = stored;
        }
        Parse(stored);
    }

    /// <summary>Hour i's count is the digit at position i; anything else is logged and read as 0.</summary>
    private static void Parse(string stored)
    {
        bool damaged = stored.Length != Hours;
        for (int hour = 0; hour < Hours; hour++)
        {
            char c = hour < stored.Length ? stored[hour] : '0';
            if (c is < '0' or > '9') { damaged = true; c = '0'; }
            hourToTime[hour] = c - '0';
        }
        if (damaged) Log.Error($"GameHabitTimeHelper: the stored hour string '{Log.Outside(stored, 60)}' is not {Hours} digits; unreadable hours start at 0");
    }

    /// <summary>Called once per second of play.</summary>
    public static void TickActive()
    {
        onlineTime += 1;
        if (onlineTime < ActiveSeconds) return;
        SaveActiveHour(Clock.UtcNow.Hour);
        onlineTime = 0;
    }

    /// <summary>Counts an hour as active today, once a day.</summary>
    public static void SaveActiveHour(int hour)
    {
        if (hour < 0 || hour >= Hours) return;
        EnsureLoaded();
        var flag = new PersistenceData<bool>(string.Format(CultureInfo.InvariantCulture, "GameHabit_Set_{0}_{1}", TodayStamp(), hour), false);
        if (flag.Value) return;
        hourToTime[hour] = Math.Min(MaxCount, hourToTime[hour] + 1);
        flag.Value = true;
        Save();
        LDebug.Log(LogTitle, string.Format(CultureInfo.InvariantCulture, "Save active hour {0} all:{1}", hour, GetHourString()));
    }

    /// <summary>The hour with the largest count; the earliest on a tie, 0 when none counted.</summary>
    public static int GetBestActiveHour()
    {
        EnsureLoaded();
        int best = 0;
        for (int hour = 1; hour < Hours; hour++)
            if (hourToTime[hour] > hourToTime[best]) best = hour;
        return best;
    }

    public static string GetHourString()
    {
        EnsureLoaded();
        var text = new StringBuilder(Hours);
        for (int hour = 0; hour < Hours; hour++) text.Append((char)('0' + Math.Clamp(hourToTime[hour], 0, MaxCount)));
        return text.ToString();
    }

    /// <summary>The hour string and the best hour, for the developer tools.</summary>
    [Lanthorn.RegisterCommand("dishab", Help = "打印用户活跃信息")]
    public static string DebugHourToTime()
    {
        var line = string.Format(CultureInfo.InvariantCulture, "ActiveStrin:{0} \n BestActiveHour:{1}", GetHourString(), GetBestActiveHour());
        LDebug.Log(LogTitle, line);
        Lanthorn.CommandOutput.Print(line);
        return line;
    }

    private static void Save()
    {
        var value = GetHourString();
        persistenceHabitTime!.Value = value;
        LDebug.Log(LogTitle, "Save GameHabitTimeHelper string " + value);
    }

    /// <summary>The time stamp of today's universal-time date at 00:00.</summary>
    private static int TodayStamp()
    {
        var today = Clock.UtcNow.Date;
        return DataFormater.ConvertDateTimeToTimeStamp(DateTime.SpecifyKind(today, DateTimeKind.Utc));
    }
}
