using System.Globalization;
using System.Text;
using Zephyrine.Game.Online;
using Zephyrine.Game.Online.Models;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Analytics;

/// <summary>
/// Push topics, the registration token and incoming messages. On the desktop the push service is
/// the game server (<see cref="DesktopPush"/>): the registration token is the device's login
/// token, topics are kept by the server and messages are fetched while the game runs.
/// </summary>
public static class FirebaseMessageManager
{
    public const string Tag = "FirebaseMessaging";
    public const string SubscribeChannelKey = "FirebaseMessageManager_SubscribeChannel";
    public const string CommonTopic = "daily";

    /// <summary>The hour of day the player plays most, which names the daily channel ("daily-N").</summary>
    public static int BestActiveHour() => GameHabitTimeHelper.GetBestActiveHour();

    private static PersistenceData<int>? _subscribeChannel;

    public static PersistenceData<int>? SubscribeChannel => _subscribeChannel;

    /// <summary>Messages handled since the start, for tools and tests.</summary>
    public static int ReceivedCount { get; private set; }

    /// <summary>
    /// An InvalidOperationException from any step is logged and ends Init there, so the steps after
    /// it are skipped and the caller carries on.
    /// </summary>
    public static void Init()
    {
        try
        {
            LDebug.Log(Tag, "FirebaseMessageManager Init start");
            _subscribeChannel = new PersistenceData<int>(SubscribeChannelKey, BestActiveHour());
            Zephyrine.Engine.Runtime.RegisterStaticReset(static () =>
            {
                _subscribeChannel = null;
                ReceivedCount = 0;
            });
            // Both handlers must be in place before Start: if a user is already logged in, Start
            // reports the token before it returns, and the empty default handler would swallow it.
            DesktopPush.TokenReceived = OnTokenReceived;
            DesktopPush.MessageReceived = OnMessageReceived;
            DesktopPush.Start();
            // Works before the login as well, since DesktopPush holds the request until one is
            // known.
            SubscribeCommonDaily();
            LDebug.Log(Tag, "FirebaseMessageManager Init end");
        }
        catch (InvalidOperationException e)
        {
            LDebug.LogWarning(Tag, "[Exception]FirebaseMessagManager Init ex:" + e.Message);
        }
    }

    public static void SubscribeCommonDaily()
    {
        LDebug.Log(Tag, "Try Subscribe common daily topic");
        DesktopPush.SubscribeAsync(CommonTopic, static task => LogTaskCompletion(task, "SubscribeAsync"));
    }

    /// <summary>
    /// Stores the new channel only after the old topic has been left. Going from 8 to 20
    /// unsubscribes "daily-8", then stores 20, then subscribes "daily-20". If the first step fails,
    /// 8 stays stored and a later call with 20 tries again.
    /// </summary>
    public static void SetChannel(int value)
    {
        if (_subscribeChannel == null || value == _subscribeChannel.Value) return;
        int old = _subscribeChannel.Value;
        LDebug.Log(Tag, string.Format(CultureInfo.InvariantCulture, "Try change current channel. old is :{0} new is :{1}", old, value));
        DesktopPush.UnsubscribeAsync(GetTopFullString(old), task =>
        {
            bool ok = LogTaskCompletion(task, "UnsubscribeAsync");
            LDebug.Log(Tag, string.Format(CultureInfo.InvariantCulture, "UnsubscribeAsync channel:{0} is {1}", old, ok ? "success" : "failed"));
            // Checked again because the answer can arrive after a runtime reset has cleared the
            // channel.
            if (!ok || _subscribeChannel == null) return;
            _subscribeChannel.Value = value;
            SubscribeCurrentTopic();
        });
    }

    /// <summary>
    /// Reads the stored channel, so SetChannel has to store the new value before calling this.
    /// </summary>
    public static void SubscribeCurrentTopic()
    {
        if (_subscribeChannel == null) return;
        int channel = _subscribeChannel.Value;
        LDebug.Log(Tag, string.Format(CultureInfo.InvariantCulture, "Try SubscribeAsync channel :{0}", channel));
        DesktopPush.SubscribeAsync(GetTopFullString(channel), static task => LogTaskCompletion(task, "SubscribeAsync"));
    }

    public static string GetTopFullString(int channel) => "daily-" + channel.ToString(CultureInfo.InvariantCulture);

    public static bool LogTaskCompletion(Task task, string operation)
    {
        if (task.IsCanceled)
        {
            LDebug.Log(Tag, operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            var sb = new StringBuilder(operation + " encounted an error.");
            foreach (var inner in task.Exception!.Flatten().InnerExceptions)
            {
                sb.Append(' ');
                if (inner is PushException push) sb.Append(string.Format(CultureInfo.InvariantCulture, "Error.{0}: ", push.Code));
                sb.Append(inner.Message);
            }
            // A failure whose cause is already in the log (push is off, the server is down) is only noted.
            if (task.Exception.InnerExceptions.All(static e => e is PushException { Reported: true })) LDebug.Log(Tag, sb.ToString());
            else LDebug.LogWarning(Tag, sb.ToString());
            return false;
        }
        if (task.IsCompletedSuccessfully)
        {
            LDebug.Log(Tag, operation + " completed");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Called from the login handling in DesktopPush, after the waiting topic requests have been
    /// replayed.
    /// </summary>
    public static void OnTokenReceived(string token)
    {
        LDebug.Log(Tag, "Received Registration Token");
        PostFirebaseUserToken(token, null);
    }

    public static void PostFirebaseUserToken(string userToken, Action<bool>? callBack)
    {
        var net = NetworkManager.Instance;
        if (net == null) return;
        net.Post(UserServiceStub.PushTokenPath, ServerJson.Write(new FirebaseToken { token = userToken }), (err, text) =>
        {
            LDebug.Log(Tag, "PostFirebaseUserToken response:" + (err ? "the game server " + text : text?.Length + " characters"));
            if (err) return;   // the network layer has said what is wrong with the server
            var answer = ServerJson.Read<FirebaseTokenCallBack>(text, "PostFirebaseUserToken");
            if (answer == null)
            {
                LDebug.LogWarning(Tag, "[Exception]PostFirebaseUserToken ex:the answer is not a FirebaseTokenCallBack");
                return;
            }
            callBack?.Invoke(answer.success);
        });
    }

    private static string Outside(string? text) => text == null ? "" : Zephyrine.Engine.Log.Outside(text, 1000);

    public static void OnMessageReceived(PushMessage message)
    {
        ReceivedCount++;
        // Every text of a message comes from the server: escaped and cut, so none can forge a line of the log.
        LDebug.Log(Tag, "Received a new message from: " + Outside(message.from));
        if (message.title != null || message.body != null)
        {
            LDebug.Log(Tag, "title: " + Outside(message.title));
            LDebug.Log(Tag, "body: " + Outside(message.body));
            if (!string.IsNullOrEmpty(message.channel_id)) LDebug.Log(Tag, "android channel_id: " + Outside(message.channel_id));
            StaticModule.RemoteNotificationReceive();
        }
        if (!string.IsNullOrEmpty(message.from)) LDebug.Log(Tag, "from: " + Outside(message.from));
        if (!string.IsNullOrEmpty(message.link)) LDebug.Log(Tag, "link: " + Outside(message.link));
        if (message.data is { Count: > 0 } data)
        {
            var sb = new StringBuilder();
            foreach (var (key, value) in data) sb.Append("item key:").Append(Outside(key)).Append(",value:").Append(Outside(value)).Append(';');
            LDebug.Log(Tag, string.Format(CultureInfo.InvariantCulture, "Count:{0},data:{1}", data.Count, sb));
            data.TryGetValue("data", out _);
        }
    }
}

/// <summary>A failure reported by the push service, with its code (the HTTP status, or 0 without an answer).</summary>
/// <param name="reported">Its cause is already in the log (push is off for the run, the server is down).</param>
public sealed class PushException(int code, string message, bool reported = false) : Exception(message)
{
    public int Code { get; } = code;
    public bool Reported { get; } = reported;
}
