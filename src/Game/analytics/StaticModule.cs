/*
 * Turns moments in play into analytics calls on IStaticDelegate, either as a named event with
 * optional parameters or through its account, stage and level calls. Most methods forward at once,
 * so each call sends again and the caller decides how often. The game-flow and login-day methods
 * go through Once instead, which checks and sets a flag in Storage. LoginDayCheck picks among the
 * login-day methods by elapsed time, and the stage methods pass their numbers through the
 * formatting helpers first. The only state is those stored flags, so results depend on what
 * earlier runs left in the store.
 */
using System.Globalization;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Analytics;

/// <summary>
/// The analytics hub: one operation per event the game sends. Each fixes the event name and its
/// parameter keys; the once-only events keep a flag in the store so they go out once per install.
/// </summary>
public static partial class StaticModule
{
    /// <summary>
    /// Suffix of the four game-flow flag keys. Changing it renames those flags, so installs that
    /// already sent the events would send them again; it would also rename the init-success event,
    /// whose name is its key.
    /// </summary>
    public const string GameFlowKey = "StaticModule_GameFlowKey";

    /// <summary>
    /// Serves as both flag key and event name, so the event goes out as
    /// "GameFlow_InitSuccess_StaticModule_GameFlowKey".
    /// </summary>
    public const string InitSuccessFlagKey = "GameFlow_InitSuccess_" + GameFlowKey;
    public const string LoadingCompletedFlagKey = "GameFlow_LoadingCompleted_" + GameFlowKey;
    public const string EnterHomeFlagKey = "GameFlow_EnterHome_" + GameFlowKey;
    public const string EnterGameFlagKey = "GameFlow_EnterGame_" + GameFlowKey;
    /// <summary>
    /// The login-day keys do not contain GameFlowKey, so they stay the same if that constant
    /// changes.
    /// </summary>
    public const string LoginSecondDayFlagKey = "LoginSecondDay_StaticModule";
    public const string LoginThirdDayFlagKey = "LoginThirdDay_StaticModule";
    public const string LoginSevenDayFlagKey = "LoginSevenDay_StaticModule";

    // ---- Game flow -------------------------------------------------------------------------

    public static void GameHeartBeat() => IStaticDelegate.LogEvent("GameHeartBeat");

    /// <summary>Sent once; the event is named after its flag key.</summary>
    public static void GameFlow_InitSuccess() => Once(InitSuccessFlagKey, InitSuccessFlagKey);

    /// <summary>
    /// Unlike the init event, the name sent here is a short literal separate from the flag key, so
    /// either can change without the other.
    /// </summary>
    public static void GameFlow_LoadingCompleted() => Once(LoadingCompletedFlagKey, "GameFlow_LoadingCompleted");

    public static void GameFlow_EnterHome() => Once(EnterHomeFlagKey, "GameFlow_EnterHome");

    public static void GameFlow_EnterGame() => Once(EnterGameFlagKey, "GameFlow_EnterGame");

    /// <summary>
    /// Has no stored flag, so it is sent on every call, unlike GameFlow_EnterGame above.
    /// </summary>
    public static void EnterChallenge() => IStaticDelegate.LogEvent("EnterChallenge");

    // ---- Dialogs ---------------------------------------------------------------------------

    public static void UIPoint_Dialog_Enter(string dialogName) => IStaticDelegate.LogEvent("UIPoint_" + dialogName + "_Enter");

    /// <summary>
    /// The dialog name becomes part of the event name, so each dialog has its own event: "Shop"
    /// gives "UIPoint_Shop_Exit". A null or empty name gives "UIPoint__Exit".
    /// </summary>
    public static void UIPoint_Dialog_Exit(string dialogName) => IStaticDelegate.LogEvent("UIPoint_" + dialogName + "_Exit");

    // ---- Ads -------------------------------------------------------------------------------

    public static void ADInsertitialTriger(string pos) => IStaticDelegate.LogEvent("AD_Insertitial_Triger", "pos", pos);
    public static void WatchInsertitialAds(string pos) => IStaticDelegate.LogEvent("AD_Insertitial_Watch", "pos", pos);
    public static void ADInsertitialNo() => IStaticDelegate.LogEvent("AD_Insertitial_No");
    /// <summary>
    /// The event name is a literal independent of the method name, so renaming the method leaves
    /// the event sent as it was.
    /// </summary>
    public static void TryShowAutoInsertitial(string pos) => IStaticDelegate.LogEvent("AD_Insertitial_TryShow", "pos", pos);

    public static void RewardTriger(string pos) => IStaticDelegate.LogEvent("Reward_Triger", "pos", pos);
    public static void WatchRewardAds(string pos) => IStaticDelegate.LogEvent("AD_Reward_Watch", "pos", pos);
    public static void DisplayRewardAds(string pos) => IStaticDelegate.LogEvent("AD_Reward_Display", "pos", pos);
    public static void RewardLoading() => IStaticDelegate.LogEvent("Reward_Loading");
    public static void RewardLoadingYes() => IStaticDelegate.LogEvent("Reward_Loading_Yes");
    public static void RewardLoadingNo() => IStaticDelegate.LogEvent("Reward_Loading_No");
    public static void RewardLoadingReplace() => IStaticDelegate.LogEvent("Reward_Loading_Replace");
    public static void RewardCompleted() => IStaticDelegate.LogEvent("Reward_Completed");
    public static void RewardCancel() => IStaticDelegate.LogEvent("Reward_Cancel");

    /// <summary>
    /// The four WatchAd events keep no count and no flag: the caller must know when the number is
    /// reached, and calling twice sends twice.
    /// </summary>
    public static void WatchAd1() => IStaticDelegate.LogEvent("WatchAd1");
    public static void WatchAd5() => IStaticDelegate.LogEvent("WatchAd5");
    public static void WatchAd10() => IStaticDelegate.LogEvent("WatchAd10");
    public static void WatchAd20() => IStaticDelegate.LogEvent("WatchAd20");

    // ---- Account and login days ------------------------------------------------------------

    /// <summary>The logged-in user, by id in decimal.</summary>
    public static void SetAccount(long accountId) => IStaticDelegate.SetAccount(accountId.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Each login day has its own flag, so sending one does not block the others; a player
    /// returning at 1.5, 2.5 and 6.5 days gets all three.
    /// </summary>
    public static void LoginSecondDay() => Once(LoginSecondDayFlagKey, "LoginSecondDay");
    public static void LoginThirdDay() => Once(LoginThirdDayFlagKey, "LoginThirdDay");
    public static void LoginSevenDay() => Once(LoginSevenDayFlagKey, "LoginSevenDay");

    /// <summary>
    /// The login-day event for a login <paramref name="daysSinceFirstStart"/> days (fractional) after
    /// the first start: only the longest span reached is tried, so a player who first returns after
    /// eight days never gets the second- or third-day event later.
    /// </summary>
    public static void LoginDayCheck(double daysSinceFirstStart)
    {
        // The bounds are strict and count elapsed 24-hour spans, not calendar days: 6.5 picks the
        // seventh-day event, exactly 6 the third-day one, exactly 2 the second-day one, and 1 or
        // less none. The longest span must be tested first, because 6.5 also passes the lower
        // tests. If the chosen event was already sent, nothing shorter is tried.
        if (daysSinceFirstStart > 6) LoginSevenDay();
        else if (daysSinceFirstStart > 2) LoginThirdDay();
        else if (daysSinceFirstStart > 1) LoginSecondDay();
    }

    // ---- Sharing, messages, settings, attribution ------------------------------------------

    public static void ShareSuccess() => IStaticDelegate.LogEvent("ShareSuccess");
    public static void BindFacebook() => IStaticDelegate.LogEvent("BindFacebook");

    public static void RemoteNotificationReceive() => IStaticDelegate.LogEvent("RemoteNotification_Receive");
    public static void Remote_LifeNotificationEnter() => IStaticDelegate.LogEvent("Remote_LifeNotificationEnter");
    public static void LocalNofificationScheduled() => IStaticDelegate.LogEvent("LocalNofification_Scheduled");
    public static void LocalNofificationCancel() => IStaticDelegate.LogEvent("LocalNofification_Cancel");
    public static void LocalNofificationInvokeApp() => IStaticDelegate.LogEvent("LocalNofification_InvokeApp");

    /// <summary>
    /// AudioManagerModel calls this only when its music switch goes from on to off, before the new
    /// value is stored.
    /// </summary>
    public static void SwitchMusicOff() => IStaticDelegate.LogEvent("MusicOff");
    public static void SwitchSoundOff() => IStaticDelegate.LogEvent("SoundOff");
    public static void SwitchVibrateOff() => IStaticDelegate.LogEvent("VibrateOff");

    public static void AppsFlyerInstallStatus(string status) => IStaticDelegate.LogEvent("AppsFlyer_Install_Type", "status", status);
    public static void AppsFlyerMediaSource(string mediaSource) => IStaticDelegate.LogEvent("AppsFlyer_Media_Source", "media_source", mediaSource);
    public static void AppsFlyerPlayerType(string type) => IStaticDelegate.LogEvent("AppsFlyer_Player_Type", "type", type);

    public static void Rating_Popup() => IStaticDelegate.LogEvent("Rating_Popup");
    public static void Click_EmailFeedback() => IStaticDelegate.LogEvent("Click_EmailFeedback");

    // ---- Economy, levels and maps ----------------------------------------------------------

    public static void ConsumeManual(int count) => IStaticDelegate.LogEvent("Consume_Manual", "Manual", count);

    public static void MoneyWallet_Open() => IStaticDelegate.LogEvent("MoneyWallet_Open");
    public static void MoneyWallet_Lose() => IStaticDelegate.LogEvent("MoneyWallet_Lose");
    public static void MoneyWallet_WatchAd() => IStaticDelegate.LogEvent("MoneyWallet_WatchAd");

    /// <summary>
    /// The stage goes out as padded text, so stage 7 is "00007" here and in the completed and
    /// failed calls, which keeps the three matching.
    /// </summary>
    public static void BeginStage(int num) => IStaticDelegate.BeginStage(StageNumToString(num));

    public static void CompletedStage(int num) => IStaticDelegate.CompletedStage(StageNumToString(num));

    /// <summary>
    /// The blocks left are sent as a group number, not a count: 12 left gives 12 / 5 = 2.4, floored
    /// to "2", and 0 to 4 give "0".
    /// </summary>
    public static void FailedStage(int num, int remainBlock) =>
        IStaticDelegate.FailedStage(StageNumToString(num), RemainBlockToLevel(remainBlock).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The level is passed as a plain number, without the padding the stage calls use.
    /// </summary>
    public static void SetLevel(int level) => IStaticDelegate.LevelUp(level);

    public static void PassLevelState(int level, int remainCoin, int remainSlotBack, int remainUndo, int remainShuffle)
    {
        // Coins are sent in whole hundreds as text, by integer division that drops the rest: 250
        // gives "2" and 99 gives "0". The other three amounts go out unscaled as numbers.
        var parameters = new[]
        {
            new StaticParameter("RemainCoin", (remainCoin / 100).ToString(CultureInfo.InvariantCulture)),
            new StaticParameter("RemainSlotBack", remainSlotBack),
            new StaticParameter("RemainUndo", remainUndo),
            new StaticParameter("RemainShuffle", remainShuffle),
        };
        // The level is part of the event name, unpadded, so level 12 sends "PassLevelState_12" and
        // each level is a separate event.
        IStaticDelegate.LogEvent(string.Format(CultureInfo.InvariantCulture, "PassLevelState_{0}", level), parameters);
    }

    public static void WinningStreakLose(int number) =>
        IStaticDelegate.LogEvent("WinningStreakLose", "LoseNumber", number.ToString(CultureInfo.InvariantCulture));

    public static void OpenStarChest() => IStaticDelegate.LogEvent("OpenStarChest");
    public static void OpenLevelChest() => IStaticDelegate.LogEvent("OpenLevelChest");

    public static void UsePowerup(string type) => IStaticDelegate.LogEvent("UsePowerup", "powerup_type", type);

    /// <summary>
    /// Makes one event per map by joining the map to the name, while UnLockMapIcon keeps a single
    /// event and carries the map as a parameter.
    /// </summary>
    public static void UnLockMap(string map) => IStaticDelegate.LogEvent("UnlockMap_" + map);
    public static void UnLockMapIcon(string map) => IStaticDelegate.LogEvent("UnlockMapIcon", "mapIcon", map);
    public static void SetBackGroundMapName(string map) => IStaticDelegate.LogEvent("BackGroundMap", "MapName", map);

    public static void ValueBookLevel(int value) =>
        IStaticDelegate.LogEvent(string.Format(CultureInfo.InvariantCulture, "ValueBookLevel{0}", value));

    // ---- Formatting ------------------------------------------------------------------------

    /// <summary>
    /// The stage number padded to five places by counting the digits of its magnitude: 7 gives
    /// "00007", 123456 "123456", and a negative number keeps its sign after the padding (-3 gives "0000-3").
    /// </summary>
    public static string StageNumToString(int num)
    {
        // Widened to long first because Math.Abs on int.MinValue throws an OverflowException as an
        // int. Taking the magnitude keeps the minus sign out of the digit count.
        int digits = Math.Abs((long)num).ToString(CultureInfo.InvariantCulture).Length;
        var text = num.ToString(CultureInfo.InvariantCulture);
        // The test also guards the padding: with more than five digits, 5 - digits is negative and
        // the string constructor would throw. Zero has one digit and gives "00000".
        return digits >= 5 ? text : new string('0', 5 - digits) + text;
    }

    /// <summary>The blocks left, in fives, rounded down.</summary>
    public static int RemainBlockToLevel(int remainBlock) => (int)MathF.Floor(remainBlock / 5f);

    /// <summary>Sends an event the first time only: the flag is written before the event goes out, so a lost event is not retried.</summary>
    private static void Once(string flagKey, string eventName)
    {
        var storage = Storage.Instance;
        // Only the key's presence counts; the stored value is never read, so any value under the
        // key blocks the event.
        if (storage.HasKey(flagKey)) return;
        storage.SetInt(flagKey, 1);
        IStaticDelegate.LogEvent(eventName);
    }
}
