/*
 * Runs the whole start of the game, from the first scene through loading into the restaurant, and
 * checks what is left in memory and in the store. Boot drives one start and Dump takes a text copy
 * of the preferences, so separate runs over the same data can be compared. Restarts stand between
 * runs to show which values persist, which events are sent a single time and how the second-day
 * login is found from the clock. The last test starts on a store file that holds random bytes.
 */
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.Shell;

public class StartFlowTests
{
    private static void Boot(TestWorld world)
    {
        GameBoot.Register();
        // With AutoStart on, the start screen needs no click. The two seconds cover the overlay of
        // about one second and the half second in which the iris closes, so the restaurant is the
        // active scene on return.
        FirstSceneUI.AutoStart = true;
        Scenes.LoadScene(GameBoot.FirstScene);
        world.StepSeconds(2f);
    }

    /// <summary>
    /// Integers are written in the invariant culture, and entries of other kinds are given as their
    /// StringValue. Booleans are stored as integers and so appear as "0" or "1".
    /// </summary>
    private static Dictionary<string, string> Dump() => Runtime.Current.Prefs.Snapshot().ToDictionary(
        e => e.Key,
        e => e.Kind == Zephyrine.Engine.Storage.PrefKind.Int ? e.IntValue.ToString(CultureInfo.InvariantCulture) : e.StringValue);

    [Fact]
    public void A_fresh_start_boots_the_bundle_enters_the_restaurant_and_stores_the_defaults()
    {
        using var world = new TestWorld();
        // The recorder is added before the boot, or the loading event would have been sent before
        // it could listen.
        using var analytics = new RecordingStatic();
        Boot(world);

        Assert.Equal(SceneManager.GameStageScene, Scenes.ActiveScene.Name);
        Assert.Equal(GameBoot.FirstScene, SceneManager.PreviousScene);
        Assert.Equal(SceneManager.GameStageScene, SceneManager.CurrentScene);
        Assert.True(App.Instance.IsBasicComponentLoaded);
        // The process-long objects: the basic bundle and the SDKs (their object and the ad network's).
        Assert.Equal(new[] { BasicCheck.BasicComponentPath, HouseAdNetwork.ObjectName, SDKManager.SDKManagerObjName },
            world.Runtime.World.PersistentScene.RootObjects.Select(o => o.Name).Order(StringComparer.Ordinal).ToArray());
        Assert.Contains("GameFlow_LoadingCompleted", analytics.Events);

        var keys = Dump();
        Assert.Equal("120", keys["PersistenceData_System.Int32_AppModel_MoneyNumber"]);
        Assert.Equal("1", keys["PersistenceData_System.Int32_AppModel_UnlockFactoryNumber"]);
        Assert.Equal("1", keys["PersistenceData_System.Int32_AppModel_WaiterLevel"]);
        Assert.Equal("0", keys["PersistenceData_System.Int32_AppModel_CashRegisterMoneyNumber"]);
        Assert.Equal("5", keys["PersistenceData_System.Int32_AppCurrencyModel_ManualValue"]);
        Assert.Equal("0", keys["PersistenceData_System.Boolean_GameStatic_HaveSecondDayLogin"]);
        int now = DataFormater.Now;
        Assert.InRange(int.Parse(keys["FirstStartGameKey"], CultureInfo.InvariantCulture), now - 10, now);
        Assert.InRange(int.Parse(keys["FirstLoginTime_GameStaticSaverKey"], CultureInfo.InvariantCulture), now - 10, now);
        // This stored flag is what keeps the loading event from being sent again in a later run.
        Assert.Equal("1", keys["GameFlow_LoadingCompleted_StaticModule_GameFlowKey"]);
    }

    [Fact]
    public void A_second_run_keeps_the_stored_values_and_sends_once_only_events_once()
    {
        using var world = new TestWorld();
        Boot(world);
        var first = Dump();
        App.Instance.Model.MoneyNumber.Value = 300;

        world.Restart();
        // Made after the restart, the recorder hears nothing but the second run, in which the
        // loading event must be missing.
        using var analytics = new RecordingStatic();
        Boot(world);
        var second = Dump();
        // The changed amount wins over the default of 120, and the two time stamps below must be
        // those of the first run.
        Assert.Equal("300", second["PersistenceData_System.Int32_AppModel_MoneyNumber"]);
        Assert.Equal(first["FirstStartGameKey"], second["FirstStartGameKey"]);
        Assert.Equal(first["FirstLoginTime_GameStaticSaverKey"], second["FirstLoginTime_GameStaticSaverKey"]);
        Assert.DoesNotContain("GameFlow_LoadingCompleted", analytics.Events);
    }

    [Fact]
    public void Coming_back_more_than_a_day_after_the_first_login_is_the_second_day_login()
    {
        var firstDay = new DateTimeOffset(2030, 1, 14, 9, 0, 0, TimeSpan.Zero);
        using var world = new TestWorld();
        List<string> BootAt(DateTimeOffset start)
        {
            // The clock is set before the boot because the login bookkeeping reads it during
            // start-up. Fixed start times let the test move by whole hours without waiting.
            Clock.StartAt(start);
            using var analytics = new RecordingStatic();
            Boot(world);
            // The list can still be read by the caller, since disposing the recorder ends its
            // registration but leaves the events in place.
            return analytics.Events;
        }

        var firstEvents = BootAt(firstDay);
        int firstLogin = App.Instance.GameStatic.FirstLoginTime;
        // The boot itself steps two seconds of game time, so the stamp may lie up to that far
        // after the start.
        Assert.InRange(firstLogin, (int)firstDay.ToUnixTimeSeconds(), (int)firstDay.ToUnixTimeSeconds() + 2);
        Assert.False(App.Instance.GameStatic.HaveSecondDayLogin.Value);
        Assert.DoesNotContain("LoginSecondDay", firstEvents);

        // Later the same day (23 hours on) is still the first day.
        world.Restart();
        var sameDayEvents = BootAt(firstDay.AddHours(23));
        Assert.False(App.Instance.GameStatic.HaveSecondDayLogin.Value);
        Assert.DoesNotContain("LoginSecondDay", sameDayEvents);

        world.Restart();
        // A day has 86,400 seconds. The earlier return at 23 hours is 82,800 seconds and falls
        // short, while 25 hours is 90,000 and counts.
        var secondDayEvents = BootAt(firstDay.AddHours(25));
        Assert.Equal(firstLogin, App.Instance.GameStatic.FirstLoginTime);
        Assert.True(App.Instance.GameStatic.HaveSecondDayLogin.Value);
        Assert.Single(secondDayEvents, e => e == "LoginSecondDay");
        var keys = Dump();
        Assert.Equal("1", keys["PersistenceData_System.Boolean_GameStatic_HaveSecondDayLogin"]);
        // Two entries are kept: the model's own mark for the second day and the flag that the
        // event was sent. The flag keeps the event from being repeated in the next run.
        Assert.Equal("1", keys[StaticModule.LoginSecondDayFlagKey]);

        // The second day is reported once, however often the player comes back on it.
        world.Restart();
        var laterEvents = BootAt(firstDay.AddHours(26));
        Assert.True(App.Instance.GameStatic.HaveSecondDayLogin.Value);
        Assert.DoesNotContain("LoginSecondDay", laterEvents);
    }

    [Fact]
    public void Loading_another_scene_with_the_bootstrap_does_not_make_a_second_bundle()
    {
        using var world = new TestWorld();
        Boot(world);
        // The first scene carries the bootstrap, so loading it again gives it the chance to build
        // the lasting objects a second time.
        Scenes.LoadScene(GameBoot.FirstScene);
        world.Step(3);
        Scenes.LoadScene(SceneManager.GameStageScene);
        world.Step(3);
        // The process-long objects: the basic bundle and the SDKs (their object and the ad network's).
        Assert.Equal(new[] { BasicCheck.BasicComponentPath, HouseAdNetwork.ObjectName, SDKManager.SDKManagerObjName },
            world.Runtime.World.PersistentScene.RootObjects.Select(o => o.Name).Order(StringComparer.Ordinal).ToArray());
        var beats = new List<GameHeartBeat>();
        world.Runtime.World.FindObjectsOfType(beats);
        // The object names alone would not show a component that was added twice, so the
        // heartbeats are counted across the whole world.
        Assert.Single(beats);
    }

    [Fact]
    public void A_store_full_of_garbage_is_kept_aside_and_the_game_starts_with_defaults()
    {
        // The random name keeps this folder apart from those of other runs.
        var folder = Path.Combine(Path.GetTempPath(), "zephyrine-garbage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var junk = new byte[64 * 1024];
        // The fixed seed gives the same bytes each time, so a failure can be repeated.
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(folder, "prefs.db"), junk);
        try
        {
            // The world is closed at the end of this block, before the folder is read and deleted.
            // Some systems refuse to delete a database file that is still open.
            using (var world = new TestWorld(dataPath: folder))
            {
                // The error is announced before the boot, and the check on Errors then makes sure
                // that it is the one error logged.
                world.ExpectError("prefs.db");
                Boot(world);
                Assert.Single(world.Errors);
                Assert.Equal(120, App.Instance.Model.MoneyNumber.Value);
                Assert.Equal(SceneManager.GameStageScene, Scenes.ActiveScene.Name);
            }
            var kept = Directory.GetFiles(folder, "prefs.db.corrupt-*");
            Assert.Single(kept);
            // The file set aside must match byte for byte, so nothing of the player's old data is
            // altered.
            Assert.Equal(junk, File.ReadAllBytes(kept[0]));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
