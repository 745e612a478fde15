using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// Watches the clock across the app's absences: the moment of going to the background (or
/// quitting) is stored, and on return <see cref="PassingTime"/> says how many seconds passed.
/// Also opens today's counter of advertisement coin rewards, and ticks the play-habit helper
/// once a second. Lives in the persistent bundle, so it runs in every scene.
/// </summary>
public sealed class OfflineTimeManager : ComponentSingleton<OfflineTimeManager>
{
    public const int DefaultAdsGetCoinTimes = 10;

    /// <summary>Seconds between the last background or quit moment and the last return; 0 until the first return.</summary>
    public int PassingTime;
    /// <summary>Returns measured so far in this run (the start counts as one); readers compare it to the count they last handled.</summary>
    public int Returns;
    /// <summary>Today's advertisement coin counter (a fresh day starts at 10).</summary>
    public PersistenceData<int>? AdsGetCoinTimes;
    private PersistenceData<int>? _offlineTime;
    private float _timer;

    private PersistenceData<int> OfflineTime => _offlineTime ??= new PersistenceData<int>("OfflineTimeManager", DataFormater.Now);

    /// <summary>The app came to the front (also once at start): the time away is measured.</summary>
    protected override void Start() => Online();

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < 1f) return;
        _timer -= 1f;
        GameHabitTimeHelper.TickActive();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) OnOffline();
        else Online();
    }

    protected override void HandleApplicationQuit() => OnOffline();

    public void OnOffline()
    {
        OfflineTime.Value = DataFormater.Now;
        GameHabitTimeHelper.SaveActiveHour(Clock.UtcNow.Hour);
        LDebug.Log("onoffline");
    }

    public void Online()
    {
        PassingTime = DataFormater.Now - OfflineTime.Value;
        Returns++;
        var today = DataFormater.ConvertDateTimeToTimeStamp(Clock.LocalNow.Date);
        AdsGetCoinTimes = new PersistenceData<int>(string.Format(CultureInfo.InvariantCulture, "adsGetCoin{0}", today), DefaultAdsGetCoinTimes);
        GameHabitTimeHelper.SaveActiveHour(Clock.UtcNow.Hour);
        LDebug.Log("online pass " + PassingTime);
    }

    /// <summary>Whether now lies on a later calendar day than <paramref name="time"/> (a time stamp).</summary>
    public static bool DetectCrossDay(int time)
    {
        var nextDay = DataFormater.ConvertTimeStampToDateTime(time).Date.AddDays(1);
        return Clock.LocalNow >= nextDay;
    }
}
