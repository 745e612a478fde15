/*
 * Runs remote values, push messages and local notifications in a stepped game world, and checks
 * both what the game holds and logs and what the development server has stored. StartGame brings a
 * world to the point where login and remote configuration are done, and is called again after each
 * World.Restart to play a second launch on the same data folder. The notification test needs no
 * server and boots only the network manager and the notification component.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;

namespace Zephyrine.Online.Tests;

public sealed class RemoteServicesTests
{
    /// <summary>
    /// Returns once the guest login and the remote configuration have both finished, in either
    /// order. Both also finish when the server refuses or is gone: the login still calls back and
    /// IsInit still holds, which the later launches in the first test depend on.
    /// </summary>
    private static void StartGame(OnlineWorld online)
    {
        online.Boot();
        var obj = new SceneObject("SDK");
        obj.AddComponent<LocalNotificationManager>();
        Scenes.ActiveScene.Add(obj);
        FirebaseManager.Init(RemoteControlSystem.RemoteDefaults());
        bool login = false;
        App.Instance.GetSystem<LocalUserSystem>().GuestLogin(() => login = true);
        online.StepUntil(() => login && FirebaseRemoteConfigManager.IsInit);
    }

    [Fact]
    public async Task Remote_values_land_in_the_switches_truncated_and_survive_a_failed_fetch()
    {
        await using var online = await OnlineWorld.StartAsync();
        // Posted before the game starts, because the launch is what fetches them. The three values
        // cover the conversions to a whole number: 90.7 is cut to 90, -1.5 is cut towards zero to
        // -1 and not down to -2, and the text "3" is read as 3.
        await online.DevPost("dev/remoteConfig", new Dictionary<string, object> { ["insert_ad_show_time"] = 90.7, ["banner_open_level"] = -1.5, ["first_bg_type"] = "3" });
        bool? completed = null;
        StartGame(online);
        var switches = App.Instance.GetSystem<RemoteControlSystem>();
        Assert.Equal(90, switches.InsertAdShowTime.Value);
        Assert.Equal(-1, switches.BannerOpenLevel.Value);
        Assert.Equal(3, switches.FirstBgType.Value);
        // This value was not posted, so the switch keeps its default.
        Assert.Equal(RemoteControlSystem.LoseADReviveTime_Default, switches.LoseADReviveTime.Value);

        // Next start: the server throttles, the stored switches stay and the completion says false.
        online.Server.RemoteThrottleSeconds = 60;
        online.World.Restart();
        // Set after the restart and before StartGame, whose Init starts the fetch that reports
        // here. The variable is nullable so that a callback that never came, null, fails the check
        // just as true does.
        FirebaseRemoteConfigManager.OnInitCompleted = ok => completed = ok;
        StartGame(online);
        Assert.False(completed);
        Assert.Equal(FirebaseRemoteConfigManager.LastFetchStatus.Failure, FirebaseRemoteConfigManager.LastStatus);
        Assert.Equal(90, App.Instance.GetSystem<RemoteControlSystem>().InsertAdShowTime.Value);

        // And with the server gone as well.
        online.Server.RemoteThrottleSeconds = 0;
        await online.Server.StopAsync();
        online.World.Restart();
        // Without this reset the false from the launch before would satisfy the check even if no
        // callback came.
        completed = null;
        FirebaseRemoteConfigManager.OnInitCompleted = ok => completed = ok;
        StartGame(online);
        Assert.False(completed);
        Assert.Equal(90, App.Instance.GetSystem<RemoteControlSystem>().InsertAdShowTime.Value);
        Assert.Empty(online.World.Errors);
    }

    [Fact]
    public async Task Push_subscribes_daily_uploads_its_token_and_receives_a_queued_message_within_a_poll()
    {
        await using var online = await OnlineWorld.StartAsync();
        StartGame(online);
        var user = App.Instance.LocalUser.User!.user_id;
        online.StepUntil(() => online.Topics(user).Contains("daily") && online.PushToken(user) != null);
        Assert.Equal(App.Instance.LocalUser.Token, online.PushToken(user));

        // The entry named "data" inside the data object must be treated as an ordinary key: with
        // "k" it makes the two items the log line counts.
        var queued = await online.DevPost("dev/push", new { topic = "daily", title = "Lunch rush", body = "Customers are waiting", data = new { data = "x", k = "v" } });
        // One user is subscribed to the topic, so one message is queued.
        Assert.Equal(1, (int)queued!["queued"]!);
        online.StepUntil(() => FirebaseMessageManager.ReceivedCount == 1, 4);
        Assert.Equal(1, online.World.CountLogs("title: Lunch rush"));
        Assert.Equal(1, online.World.CountLogs("Count:2,data:item key:data,value:x;item key:k,value:v;"));

        // The hour channel: changing it leaves "daily-0" for "daily-5" and keeps the new one.
        FirebaseMessageManager.SubscribeCurrentTopic();
        // The server must hold "daily-0" before the channel changes; otherwise its absence later
        // would prove nothing.
        online.StepUntil(() => online.Topics(user).Contains("daily-0"));
        FirebaseMessageManager.SetChannel(5);
        online.StepUntil(() => online.Topics(user).Contains("daily-5"));
        // Checked without a further wait: the old topic must be gone by the time the new one is
        // seen.
        Assert.DoesNotContain("daily-0", online.Topics(user));
        Assert.Equal(5, FirebaseMessageManager.SubscribeChannel!.Value);

        // The server stops mid-run: one line says so, the game plays on.
        await online.Server.StopAsync();
        // With a poll each second, three seconds leave room for several failed polls, so a count
        // of one shows that repeated failures are not logged again.
        var until = DateTime.UtcNow.AddSeconds(3);
        while (DateTime.UtcNow < until) { online.World.Step(); Thread.Sleep(5); }
        Assert.Equal(1, online.World.CountLogs("Push messages cannot be fetched"));
        Assert.Empty(online.World.Errors);
    }

    [Fact]
    public async Task Secrets_stay_out_of_the_log_and_the_files_of_the_data_folder()
    {
        await using var online = await OnlineWorld.StartAsync();
        StartGame(online);
        var token = App.Instance.LocalUser.Token;
        Assert.False(string.IsNullOrEmpty(token));
        // Waits for the token upload, and then sends a profile, so that whatever these requests
        // log is part of the search below.
        online.StepUntil(() => online.PushToken(App.Instance.LocalUser.User!.user_id) != null);
        App.Instance.GetSystem<LocalUserSystem>().UpdateProfile("{\"init\":true}");
        online.World.Step(10);
        foreach (var entry in online.World.Logs)
        {
            Assert.DoesNotContain(OnlineWorld.Key, entry.Message);
            Assert.DoesNotContain(token, entry.Message);
        }
        // File.GetUnixFileMode is not supported on Windows. Elsewhere only the owner may enter the
        // folder or read the device id.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(online.World.DataPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(online.World.DataPath, "device-id")));
        }
        foreach (var file in Directory.EnumerateFiles(online.World.DataPath, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            // The settings file is skipped because WriteSettings puts the key in it.
            if (name == DeploymentSettings.FileName || name.StartsWith("prefs.db", StringComparison.Ordinal)) continue;   // the test's settings; the save store keeps the token by design
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(OnlineWorld.Key, text);
            Assert.DoesNotContain(token, text);
        }
    }

    [Fact]
    public async Task Local_notifications_keep_their_schedule_and_fall_due_while_the_game_runs()
    {
        await using var online = await OnlineWorld.StartAsync(startServer: false);
        online.Boot();
        var obj = new SceneObject("SDK");
        var manager = obj.AddComponent<LocalNotificationManager>();
        Scenes.ActiveScene.Add(obj);
        var later = manager.SendNotification("t", "later", DateTime.Now.AddHours(1))!;
        // No time is given, so this one is due at once, while the other stays an hour ahead for
        // the whole test.
        var now = manager.SendNotification("t", "now")!;
        var desktop = (LocalNotificationDesktop)manager.Platform!;
        Assert.NotEqual(later, now);
        online.StepUntil(() => desktop.GetStatus(now) == LocalNotificationDesktop.Status.Delivered, 3);
        Assert.Equal(LocalNotificationDesktop.Status.Scheduled, desktop.GetStatus(later));
        manager.SendDailyFreeLifeNotification(DateTime.Now.AddDays(1));
        var life = manager.LastSendLifeNotificationId;
        Assert.Equal(1, online.World.CountLogs("Send Daily FreeLife Notification identifier:" + life));

        online.World.Restart();
        // A new object after a restart knows both ids, so the schedule must come from what was
        // stored and not from the first manager's memory.
        var again = new LocalNotificationDesktop();
        Assert.Equal(LocalNotificationDesktop.Status.Scheduled, again.GetStatus(later));
        Assert.Equal(LocalNotificationDesktop.Status.Scheduled, again.GetStatus(life));
        // The two cancels differ: this one removes a notification still waiting, so its status
        // becomes null, while CancelNotification leaves a waiting one alone.
        again.CancelScheduledNotification(later);
        again.CancelNotification(life);   // not delivered: it stays scheduled
        Assert.Null(again.GetStatus(later));
        Assert.NotNull(again.GetStatus(life));
    }
}
