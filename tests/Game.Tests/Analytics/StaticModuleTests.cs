/*
 * Pins down what the analytics hub sends: event names, parameters, order, and the rules for when
 * an event is held back. The Operations table maps each hub method's name to a call with fixed
 * arguments, and the theories pick entries from it by key. Results are read either from the four
 * back ends' files, which AnalyticsFiles.Read flushes first, or from a RecordingStatic in memory.
 * The back-end list, the open switch and the prefs are static state, so each test that sends
 * starts with a new TestWorld. The last two theories check pure number conversions and need no
 * world.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Tests.Shell;

namespace Zephyrine.Game.Tests.Analytics;

public class StaticModuleTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the theories pass a key and look the delegate up
    /// here. Each key must equal the method's name, because the reflection test below compares the
    /// two. The fixed arguments decide the expected text in the rows that follow: changing one here
    /// means changing its row as well.
    /// </summary>
    private static readonly Dictionary<string, Action> Operations = new()
    {
        ["GameHeartBeat"] = StaticModule.GameHeartBeat,
        ["EnterChallenge"] = StaticModule.EnterChallenge,
        ["UIPoint_Dialog_Enter"] = () => StaticModule.UIPoint_Dialog_Enter("ShopDialog"),
        ["UIPoint_Dialog_Exit"] = () => StaticModule.UIPoint_Dialog_Exit("ShopDialog"),
        ["ADInsertitialTriger"] = () => StaticModule.ADInsertitialTriger("Normal"),
        ["WatchInsertitialAds"] = () => StaticModule.WatchInsertitialAds("Normal"),
        ["ADInsertitialNo"] = StaticModule.ADInsertitialNo,
        ["TryShowAutoInsertitial"] = () => StaticModule.TryShowAutoInsertitial("Normal"),
        ["RewardTriger"] = () => StaticModule.RewardTriger("GetMoney"),
        ["WatchRewardAds"] = () => StaticModule.WatchRewardAds("GetMoney"),
        ["DisplayRewardAds"] = () => StaticModule.DisplayRewardAds("WatchADForLevel"),
        ["RewardLoading"] = StaticModule.RewardLoading,
        ["RewardLoadingYes"] = StaticModule.RewardLoadingYes,
        ["RewardLoadingNo"] = StaticModule.RewardLoadingNo,
        ["RewardLoadingReplace"] = StaticModule.RewardLoadingReplace,
        ["RewardCompleted"] = StaticModule.RewardCompleted,
        ["RewardCancel"] = StaticModule.RewardCancel,
        ["WatchAd1"] = StaticModule.WatchAd1,
        ["WatchAd5"] = StaticModule.WatchAd5,
        ["WatchAd10"] = StaticModule.WatchAd10,
        ["WatchAd20"] = StaticModule.WatchAd20,
        ["ShareSuccess"] = StaticModule.ShareSuccess,
        ["BindFacebook"] = StaticModule.BindFacebook,
        ["SetAccount"] = () => StaticModule.SetAccount(1234567890123L),
        ["RemoteNotificationReceive"] = StaticModule.RemoteNotificationReceive,
        ["Remote_LifeNotificationEnter"] = StaticModule.Remote_LifeNotificationEnter,
        ["LocalNofificationScheduled"] = StaticModule.LocalNofificationScheduled,
        ["LocalNofificationCancel"] = StaticModule.LocalNofificationCancel,
        ["LocalNofificationInvokeApp"] = StaticModule.LocalNofificationInvokeApp,
        ["SwitchMusicOff"] = StaticModule.SwitchMusicOff,
        ["SwitchSoundOff"] = StaticModule.SwitchSoundOff,
        ["SwitchVibrateOff"] = StaticModule.SwitchVibrateOff,
        ["AppsFlyerInstallStatus"] = () => StaticModule.AppsFlyerInstallStatus("Non-organic"),
        ["AppsFlyerMediaSource"] = () => StaticModule.AppsFlyerMediaSource("adwords"),
        ["AppsFlyerPlayerType"] = () => StaticModule.AppsFlyerPlayerType("new"),
        ["Rating_Popup"] = StaticModule.Rating_Popup,
        ["Click_EmailFeedback"] = StaticModule.Click_EmailFeedback,
        ["ConsumeManual"] = () => StaticModule.ConsumeManual(3),
        ["MoneyWallet_Open"] = StaticModule.MoneyWallet_Open,
        ["MoneyWallet_Lose"] = StaticModule.MoneyWallet_Lose,
        ["MoneyWallet_WatchAd"] = StaticModule.MoneyWallet_WatchAd,
        ["BeginStage"] = () => StaticModule.BeginStage(7),
        ["CompletedStage"] = () => StaticModule.CompletedStage(123456),
        ["FailedStage"] = () => StaticModule.FailedStage(12, 14),
        ["SetLevel"] = () => StaticModule.SetLevel(9),
        ["PassLevelState"] = () => StaticModule.PassLevelState(3, 1250, 1, 2, 0),
        ["WinningStreakLose"] = () => StaticModule.WinningStreakLose(4),
        ["OpenStarChest"] = StaticModule.OpenStarChest,
        ["OpenLevelChest"] = StaticModule.OpenLevelChest,
        ["UsePowerup"] = () => StaticModule.UsePowerup("undo"),
        ["UnLockMap"] = () => StaticModule.UnLockMap("Beach"),
        ["UnLockMapIcon"] = () => StaticModule.UnLockMapIcon("Beach"),
        ["SetBackGroundMapName"] = () => StaticModule.SetBackGroundMapName("Beach"),
        ["ValueBookLevel"] = () => StaticModule.ValueBookLevel(5),
        ["GameFlow_InitSuccess"] = StaticModule.GameFlow_InitSuccess,
        ["GameFlow_LoadingCompleted"] = StaticModule.GameFlow_LoadingCompleted,
        ["GameFlow_EnterHome"] = StaticModule.GameFlow_EnterHome,
        ["GameFlow_EnterGame"] = StaticModule.GameFlow_EnterGame,
        ["LoginSecondDay"] = StaticModule.LoginSecondDay,
        ["LoginThirdDay"] = StaticModule.LoginThirdDay,
        ["LoginSevenDay"] = StaticModule.LoginSevenDay,
        ["LoginDayCheck"] = () => StaticModule.LoginDayCheck(2.5),
    };

    /// <summary>
    /// Rows whose output differs from the input: stage 7 is padded to "00007" while 123456 stays as
    /// it is. FailedStage(12, 14) sends cause "2", the whole fives in 14 remaining blocks.
    /// PassLevelState puts its 3 in the event name and sends 1250 coins as the string "12", yet the
    /// other counts as numbers. UnLockMap, ValueBookLevel and the dialog events also carry their
    /// argument in the name, not in a parameter. LoginDayCheck(2.5) comes out as LoginThirdDay.
    /// </summary>
    [Theory]
    [InlineData("GameHeartBeat", "event", "GameHeartBeat", "{}")]
    [InlineData("EnterChallenge", "event", "EnterChallenge", "{}")]
    [InlineData("UIPoint_Dialog_Enter", "event", "UIPoint_ShopDialog_Enter", "{}")]
    [InlineData("UIPoint_Dialog_Exit", "event", "UIPoint_ShopDialog_Exit", "{}")]
    [InlineData("ADInsertitialTriger", "event", "AD_Insertitial_Triger", """{"pos":"Normal"}""")]
    [InlineData("WatchInsertitialAds", "event", "AD_Insertitial_Watch", """{"pos":"Normal"}""")]
    [InlineData("ADInsertitialNo", "event", "AD_Insertitial_No", "{}")]
    [InlineData("TryShowAutoInsertitial", "event", "AD_Insertitial_TryShow", """{"pos":"Normal"}""")]
    [InlineData("RewardTriger", "event", "Reward_Triger", """{"pos":"GetMoney"}""")]
    [InlineData("WatchRewardAds", "event", "AD_Reward_Watch", """{"pos":"GetMoney"}""")]
    [InlineData("DisplayRewardAds", "event", "AD_Reward_Display", """{"pos":"WatchADForLevel"}""")]
    [InlineData("RewardLoading", "event", "Reward_Loading", "{}")]
    [InlineData("RewardLoadingYes", "event", "Reward_Loading_Yes", "{}")]
    [InlineData("RewardLoadingNo", "event", "Reward_Loading_No", "{}")]
    [InlineData("RewardLoadingReplace", "event", "Reward_Loading_Replace", "{}")]
    [InlineData("RewardCompleted", "event", "Reward_Completed", "{}")]
    [InlineData("RewardCancel", "event", "Reward_Cancel", "{}")]
    [InlineData("WatchAd1", "event", "WatchAd1", "{}")]
    [InlineData("WatchAd5", "event", "WatchAd5", "{}")]
    [InlineData("WatchAd10", "event", "WatchAd10", "{}")]
    [InlineData("WatchAd20", "event", "WatchAd20", "{}")]
    [InlineData("ShareSuccess", "event", "ShareSuccess", "{}")]
    [InlineData("BindFacebook", "event", "BindFacebook", "{}")]
    [InlineData("SetAccount", "call", "SetAccount", """{"accountId":"1234567890123"}""")]
    [InlineData("RemoteNotificationReceive", "event", "RemoteNotification_Receive", "{}")]
    [InlineData("Remote_LifeNotificationEnter", "event", "Remote_LifeNotificationEnter", "{}")]
    [InlineData("LocalNofificationScheduled", "event", "LocalNofification_Scheduled", "{}")]
    [InlineData("LocalNofificationCancel", "event", "LocalNofification_Cancel", "{}")]
    [InlineData("LocalNofificationInvokeApp", "event", "LocalNofification_InvokeApp", "{}")]
    [InlineData("SwitchMusicOff", "event", "MusicOff", "{}")]
    [InlineData("SwitchSoundOff", "event", "SoundOff", "{}")]
    [InlineData("SwitchVibrateOff", "event", "VibrateOff", "{}")]
    [InlineData("AppsFlyerInstallStatus", "event", "AppsFlyer_Install_Type", """{"status":"Non-organic"}""")]
    [InlineData("AppsFlyerMediaSource", "event", "AppsFlyer_Media_Source", """{"media_source":"adwords"}""")]
    [InlineData("AppsFlyerPlayerType", "event", "AppsFlyer_Player_Type", """{"type":"new"}""")]
    [InlineData("Rating_Popup", "event", "Rating_Popup", "{}")]
    [InlineData("Click_EmailFeedback", "event", "Click_EmailFeedback", "{}")]
    [InlineData("ConsumeManual", "event", "Consume_Manual", """{"Manual":3}""")]
    [InlineData("MoneyWallet_Open", "event", "MoneyWallet_Open", "{}")]
    [InlineData("MoneyWallet_Lose", "event", "MoneyWallet_Lose", "{}")]
    [InlineData("MoneyWallet_WatchAd", "event", "MoneyWallet_WatchAd", "{}")]
    [InlineData("BeginStage", "call", "BeginStage", """{"stageId":"00007"}""")]
    [InlineData("CompletedStage", "call", "CompletedStage", """{"stageId":"123456"}""")]
    [InlineData("FailedStage", "call", "FailedStage", """{"stageId":"00012","cause":"2"}""")]
    [InlineData("SetLevel", "call", "LevelUp", """{"level":9}""")]
    [InlineData("PassLevelState", "event", "PassLevelState_3", """{"RemainCoin":"12","RemainSlotBack":1,"RemainUndo":2,"RemainShuffle":0}""")]
    [InlineData("WinningStreakLose", "event", "WinningStreakLose", """{"LoseNumber":"4"}""")]
    [InlineData("OpenStarChest", "event", "OpenStarChest", "{}")]
    [InlineData("OpenLevelChest", "event", "OpenLevelChest", "{}")]
    [InlineData("UsePowerup", "event", "UsePowerup", """{"powerup_type":"undo"}""")]
    [InlineData("UnLockMap", "event", "UnlockMap_Beach", "{}")]
    [InlineData("UnLockMapIcon", "event", "UnlockMapIcon", """{"mapIcon":"Beach"}""")]
    [InlineData("SetBackGroundMapName", "event", "BackGroundMap", """{"MapName":"Beach"}""")]
    [InlineData("ValueBookLevel", "event", "ValueBookLevel5", "{}")]
    [InlineData("GameFlow_InitSuccess", "event", "GameFlow_InitSuccess_StaticModule_GameFlowKey", "{}")]
    [InlineData("GameFlow_LoadingCompleted", "event", "GameFlow_LoadingCompleted", "{}")]
    [InlineData("GameFlow_EnterHome", "event", "GameFlow_EnterHome", "{}")]
    [InlineData("GameFlow_EnterGame", "event", "GameFlow_EnterGame", "{}")]
    [InlineData("LoginSecondDay", "event", "LoginSecondDay", "{}")]
    [InlineData("LoginThirdDay", "event", "LoginThirdDay", "{}")]
    [InlineData("LoginSevenDay", "event", "LoginSevenDay", "{}")]
    [InlineData("LoginDayCheck", "event", "LoginThirdDay", "{}")]
    public void Every_operation_reaches_all_four_back_end_files_with_its_exact_name_and_parameters(string operation, string kind, string name, string body)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // A second of slack on either side keeps rounding of the written time from failing the
        // range check.
        var before = DateTime.UtcNow.AddSeconds(-1);
        Operations[operation]();
        foreach (var file in AnalyticsFiles.BackendFiles)
        {
            // Single also fails on a duplicate, so an operation must give one line per back end
            // and no more.
            var line = Assert.Single(AnalyticsFiles.Read(file));
            Assert.Equal((kind, name, body), (line.Kind, line.Name, line.Body));
            Assert.InRange(line.Time, before, DateTime.UtcNow.AddSeconds(1));
        }
    }

    [Fact]
    public void Every_operation_of_the_hub_is_in_the_table_above()
    {
        // Only void methods count as operations, which leaves out converters such as
        // StageNumToString that return a value. Overloads share a name and fall together in the
        // set, so one entry covers them. The check runs one way: a method missing from the table
        // fails here, while an entry for a removed method no longer compiles. A public static
        // property setter would be listed too, as it also returns void.
        var declared = typeof(StaticModule).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(m => m.ReturnType == typeof(void))
            .Select(m => m.Name)
            .ToHashSet();
        declared.ExceptWith(Operations.Keys);
        Assert.Empty(declared);
    }

    [Fact]
    public void The_shipped_back_ends_hear_events_in_a_fixed_order_and_each_file_keeps_the_call_order()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // The list order is the fan-out order, and AnalyticsFiles.BackendFiles names the files in
        // the same order.
        Assert.Equal(
            new[] { typeof(FireBaseStatic), typeof(TalkingDataStatic), typeof(FaceBookStatic), typeof(AppsFlyerStatic) },
            IStaticDelegate.Statics.Select(s => s.GetType()));

        StaticModule.RewardTriger("GetMoney");
        StaticModule.RewardLoading();
        StaticModule.BeginStage(2);
        // Sent through the delegate directly, not the hub, to show that both routes and the stage
        // call above share one sequence in each file.
        IStaticDelegate.LogEvent("Unlock_Level2");
        StaticModule.RewardCompleted();

        foreach (var file in AnalyticsFiles.BackendFiles)
            Assert.Equal(
                new[] { "Reward_Triger", "Reward_Loading", "BeginStage", "Unlock_Level2", "Reward_Completed" },
                AnalyticsFiles.Read(file).Select(l => l.Name));
    }

    /// <summary>
    /// Fails only for events without parameters; the other calls do nothing. A test that needs the
    /// exception must therefore use an operation such as ShareSuccess or LoginSevenDay.
    /// </summary>
    private sealed class Throwing : IStatic
    {
        public void LogEvent(string name) => throw new InvalidOperationException("SDK down");
        public void LogEvent(string name, string parameterName, int value) { }
        public void LogEvent(string name, string parameterName, string value) { }
        public void LogEvent(string name, StaticParameter[] parameters) { }
        public void BeginStage(string stageId) { }
        public void CompletedStage(string stageId) { }
        public void FailedStage(string stageId, string cause) { }
        public void LevelUp(int level) { }
        public void SetAccount(string accountId) { }
    }

    [Fact]
    public void A_back_end_that_throws_stops_the_fan_out_and_the_caller_sees_the_exception()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        IStaticDelegate.ClearBackends();
        // A RecordingStatic joins the list when it is constructed, so the order of these three
        // statements is the fan-out order: first, Throwing, after. Building both recorders before
        // adding Throwing would let the second one hear the event.
        var first = new RecordingStatic();
        IStaticDelegate.AddBackend(new Throwing());
        var after = new RecordingStatic();

        // The exception passes through the hub to the game code that sent the event. Back ends
        // earlier in the list have already received it, and nothing undoes that.
        Assert.Throws<InvalidOperationException>(() => StaticModule.ShareSuccess());
        Assert.Equal(new[] { "ShareSuccess" }, first.Events);
        Assert.Empty(after.Events);
    }

    [Fact]
    public void A_closed_hub_sends_nothing_and_a_new_runtime_opens_it_with_the_shipped_back_ends_again()
    {
        using var world = new TestWorld();
        using var recorder = new RecordingStatic();
        IStaticDelegate.IsOpen = false;
        // Runs the whole table, so an operation that got round the switch would be caught here.
        foreach (var operation in Operations.Values) operation();

        Assert.Empty(recorder.Events);
        Assert.True(AnalyticsWriter.FlushAll());
        // Not even the folder exists: it appears with the first line written, not when the runtime
        // starts.
        Assert.False(Directory.Exists(AnalyticsFiles.Folder(world.DataPath)));

        world.Restart();
        Assert.True(IStaticDelegate.IsOpen);
        // Four again, so the restart has also dropped the recorder that was added beside the
        // shipped back ends.
        Assert.Equal(4, IStaticDelegate.Statics.Count);
        StaticModule.ShareSuccess();
        // Holds just the event sent after the restart; anything kept back while the hub was closed
        // and sent later would make a second line.
        Assert.Single(AnalyticsFiles.Read(FireBaseStatic.File));
    }

    /// <summary>
    /// The flag keys are part of what is stored on a player's device. If one changed, the old flag
    /// would no longer be found and the event would go out again for existing installs, so most are
    /// spelled out here. For GameFlow_InitSuccess the event name carries the key-like suffix as
    /// well; the other events use the plain name.
    /// </summary>
    [Theory]
    [InlineData("GameFlow_InitSuccess", StaticModule.InitSuccessFlagKey, "GameFlow_InitSuccess_StaticModule_GameFlowKey")]
    [InlineData("GameFlow_LoadingCompleted", "GameFlow_LoadingCompleted_StaticModule_GameFlowKey", "GameFlow_LoadingCompleted")]
    [InlineData("GameFlow_EnterHome", "GameFlow_EnterHome_StaticModule_GameFlowKey", "GameFlow_EnterHome")]
    [InlineData("GameFlow_EnterGame", "GameFlow_EnterGame_StaticModule_GameFlowKey", "GameFlow_EnterGame")]
    [InlineData("LoginSecondDay", "LoginSecondDay_StaticModule", "LoginSecondDay")]
    [InlineData("LoginThirdDay", "LoginThirdDay_StaticModule", "LoginThirdDay")]
    [InlineData("LoginSevenDay", "LoginSevenDay_StaticModule", "LoginSevenDay")]
    public void Once_only_events_go_out_once_per_install_even_across_a_restart(string operation, string flagKey, string eventName)
    {
        // Prefs are not asked to stay in memory here, because the flag has to outlive the restart.
        using var world = new TestWorld();
        Operations[operation]();
        Operations[operation]();
        Assert.Equal(1, Runtime.Current.Prefs.GetInt(flagKey, 0));

        world.Restart();
        // The third call overall, and the first in the new runtime: it must find the stored flag,
        // so each file still holds one line.
        Operations[operation]();

        foreach (var file in AnalyticsFiles.BackendFiles)
            Assert.Equal(new[] { eventName }, AnalyticsFiles.Read(file).Select(l => l.Name));
    }

    /// <summary>
    /// In the first row day 8 goes straight to LoginSevenDay; days 9 and 30 find its flag set and
    /// do not fall back to the shorter spans, so the second and third day events are never sent. In
    /// the second row seven logins give three events, since a repeat within a span adds nothing.
    /// The third row stands on and just past one, two and six days, and gives the same three
    /// events.
    /// </summary>
    [Theory]
    // days since the first start at each login
    [InlineData("8,9,30", "LoginSevenDay")]
    [InlineData("0.5,1.5,1.9,3,4,7,9", "LoginSecondDay,LoginThirdDay,LoginSevenDay")]
    [InlineData("1,1.01,2,2.01,6,6.01", "LoginSecondDay,LoginThirdDay,LoginSevenDay")]
    public void A_login_tries_only_the_longest_day_span_reached_and_each_day_event_goes_out_once(string logins, string expected)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        using var recorder = new RecordingStatic();
        // Parsed with the invariant culture, so "0.5" means one half even where the machine uses a
        // decimal comma.
        foreach (var days in logins.Split(','))
            StaticModule.LoginDayCheck(double.Parse(days, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected.Split(','), recorder.Events);
    }

    [Fact]
    public void A_once_only_flag_is_written_before_sending_so_an_event_that_failed_is_not_retried()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        IStaticDelegate.ClearBackends();
        IStaticDelegate.AddBackend(new Throwing());
        // Throwing is the only back end left, so the event reaches nobody and the exception comes
        // out of the login call.
        Assert.Throws<InvalidOperationException>(StaticModule.LoginSevenDay);
        // The flag is set although the send failed. The event goes out at most once: a failure
        // loses it, but a broken back end cannot make every later login throw.
        Assert.True(Runtime.Current.Prefs.HasKey(StaticModule.LoginSevenDayFlagKey));

        StaticModule.LoginSevenDay(); // the flag is there: nothing is sent, nothing throws
    }

    /// <summary>
    /// Zeros fill up to five digits, and the minus sign is not counted as one: -3 has one digit, so
    /// four zeros go before the text "-3" and give "0000-3", while -12345 has five and gets none.
    /// Zero counts as one digit. Longer numbers are never cut. int.MinValue is listed because its
    /// magnitude, 2147483648, does not fit in an int, so Math.Abs on the int would throw.
    /// </summary>
    [Theory]
    [InlineData(7, "00007")]
    [InlineData(123, "00123")]
    [InlineData(0, "00000")]
    [InlineData(99999, "99999")]
    [InlineData(123456, "123456")]
    [InlineData(-3, "0000-3")]
    [InlineData(-12345, "-12345")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Stage_numbers_are_padded_by_the_digits_of_their_magnitude(int num, string expected) =>
        Assert.Equal(expected, StaticModule.StageNumToString(num));

    /// <summary>
    /// 14 / 5 gives 2 and 4 / 5 gives 0. The -1 row separates rounding down from C# integer
    /// division, which cuts towards zero and would give 0 instead of -1. FailedStage sends this
    /// value as its cause.
    /// </summary>
    [Theory]
    [InlineData(14, 2)]
    [InlineData(15, 3)]
    [InlineData(4, 0)]
    [InlineData(-1, -1)]
    public void Remaining_blocks_count_in_whole_fives_rounded_down(int remainBlock, int expected) =>
        Assert.Equal(expected, StaticModule.RemainBlockToLevel(remainBlock));
}
