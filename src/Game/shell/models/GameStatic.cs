/*
 * Keeps a player's play statistics in two ways: counters and the later-day flag sit in
 * self-storing persistent values, while the level number and first login time are plain fields
 * that reach the store only through the static saver. Constructing the model reads those fields
 * back, so the login bookkeeping can tell a first login from a later one. Ad counting also reports
 * chosen totals to analytics.
 */
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Shell.Models;

/// <summary>Play statistics: first login, return on a later day, ads watched, games entered.</summary>
public sealed class GameStatic
{
    public GameStatic()
    {
        HaveSecondDayLogin = new PersistenceData<bool>("GameStatic_HaveSecondDayLogin", false);
        SumWatchAD = new PersistenceData<int>("GameStatic_SumWatchAD", 0, StoredCounters.NotNegative);
        PlayTime = new PersistenceData<int>("GameStatic_PlayTime", 0, StoredCounters.NotNegative);
        GameStaticSaver.Read(this);
    }

    public int PassLevelNum;
    /// <summary>
    /// Seconds since 1970-01-01 UTC; -1 means no login has been recorded.
    /// </summary>
    public int FirstLoginTime = -1;
    public PersistenceData<int> SumWatchAD { get; }
    public PersistenceData<bool> HaveSecondDayLogin { get; }
    public PersistenceData<int> PlayTime { get; }

    public void PlusPlayTime() => PlayTime.Add(1);

    public bool IsFirstLoginTimeUnset() => FirstLoginTime == -1;

    public void SetFirstLoginTime(int timestamp)
    {
        FirstLoginTime = timestamp;
        GameStaticSaver.Save(this);
    }

    /// <summary>More than one whole day has passed since the first login.</summary>
    public bool IsSecondDay() =>
        !IsFirstLoginTimeUnset() && (Clock.LocalNow - DataFormater.ConvertTimeStampToDateTime(FirstLoginTime)).TotalDays > 1.0;

    public void WatchADPlus()
    {
        SumWatchAD.Add(1);
        // Matches the exact new total, so going from 4 to 5 reports once and 6 reports nothing.
        switch (SumWatchAD.Value)
        {
            case 1: StaticModule.WatchAd1(); break;
            case 5: StaticModule.WatchAd5(); break;
            case 10: StaticModule.WatchAd10(); break;
            case 20: StaticModule.WatchAd20(); break;
        }
    }

    /// <summary>
    /// The bookkeeping of a login: the first login time once, and the return on a later day.
    /// </summary>
    public void RunFirstLoginBookkeeping()
    {
        if (IsFirstLoginTimeUnset())
        {
            SetFirstLoginTime(DataFormater.Now);
            LDebug.Log("First login in " + Clock.LocalNow.ToString("d", CultureInfo.InvariantCulture));
        }
        // Elapsed time counts, not the calendar date: 30 hours after the first login is 1.25 days
        // and sets the flag, 20 hours does not. Nothing here clears it again.
        if (IsSecondDay() && !HaveSecondDayLogin.Value) HaveSecondDayLogin.Value = true;
    }
}

/// <summary>Reads and writes the plain keys of <see cref="GameStatic"/>.</summary>
public static class GameStaticSaver
{
    public const string GameStaticSaverKey = "GameStaticSaverKey";
    public const string PassLevelKey = "PassLevel_" + GameStaticSaverKey;
    public const string FirstLoginTimeKey = "FirstLoginTime_" + GameStaticSaverKey;

    /// <summary>
    /// Writes both fields together, so recording the first login also stores the current
    /// PassLevelNum.
    /// </summary>
    public static void Save(GameStatic origin)
    {
        Storage.Instance.SetInt(PassLevelKey, origin.PassLevelNum);
        Storage.Instance.SetInt(FirstLoginTimeKey, origin.FirstLoginTime);
    }

    public static void Read(GameStatic origin)
    {
        origin.PassLevelNum = Storage.Instance.GetInt(PassLevelKey, 0);
        // The default must equal the -1 that IsFirstLoginTimeUnset tests; with 0, a new player
        // would seem to have logged in in 1970.
        origin.FirstLoginTime = Storage.Instance.GetInt(FirstLoginTimeKey, -1);
    }
}
