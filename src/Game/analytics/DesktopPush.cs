using Zephyrine.Engine;
using Zephyrine.Game.Online;
using Zephyrine.Game.Online.Models;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Analytics;

/// <summary>
/// The push service of the desktop, over the game server. It waits for the server login: then the
/// login token is the registration token, queued topic changes are posted ("user/topic/subscribe",
/// "user/topic/unsubscribe") and messages are fetched from "user/messages" every few seconds on a
/// background task, each handed to the main thread. Without a server login every operation fails.
/// </summary>
public static class DesktopPush
{
    public const string SubscribePath = "user/topic/subscribe";
    public const string UnsubscribePath = "user/topic/unsubscribe";
    public const string MessagesPath = "user/messages";

    private static State _state = new();

    static DesktopPush() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _state = new State();
        IsPolling = false;
    });

    private sealed class State
    {
        public bool Started;
        public bool LoginKnown;
        public string? Token;
        public readonly List<(string Path, string Topic, Action<Task> Done)> Pending = new();
        public Action<string> TokenReceived = static _ => { };
        public Action<PushMessage> MessageReceived = static _ => { };
    }

    public static Action<string> TokenReceived { set => _state.TokenReceived = value; }
    public static Action<PushMessage> MessageReceived { set => _state.MessageReceived = value; }

    /// <summary>True once a poller runs for this start.</summary>
    public static bool IsPolling { get; private set; }

    /// <summary>Listens for the login (or takes the one already made).</summary>
    public static void Start()
    {
        var state = _state;
        if (state.Started) return;
        state.Started = true;
        var users = App.Instance.GetSystem<LocalUserSystem>();
        users.LoginCompleted += OnLogin;
        if (App.Instance.LocalUser.User is { } user) OnLogin(user);
    }

    public static void SubscribeAsync(string topic, Action<Task> done) => Run(SubscribePath, topic, done);

    public static void UnsubscribeAsync(string topic, Action<Task> done) => Run(UnsubscribePath, topic, done);

    private static void OnLogin(User user)
    {
        var state = _state;
        state.LoginKnown = true;
        state.Token = user.IsFetchFormService && !string.IsNullOrEmpty(user.token) ? user.token : null;
        var pending = state.Pending.ToArray();
        state.Pending.Clear();
        foreach (var (path, topic, done) in pending) Run(path, topic, done);
        if (state.Token == null) return;
        state.TokenReceived(state.Token);
        if (!IsPolling)
        {
            IsPolling = true;
            var interval = TimeSpan.FromSeconds(NetworkSetting.Instance.PushPollSeconds);
            var timeout = TimeSpan.FromSeconds(NetworkSetting.Instance.NetConnectTimeout);
            var address = NetworkManager.ServerUrl(MessagesPath);
            _ = Task.Run(() => PollLoop(state, address, interval, timeout, WebRequests.Lifetime));
        }
    }

    private static void Run(string path, string topic, Action<Task> done)
    {
        var state = _state;
        if (!state.LoginKnown)
        {
            state.Pending.Add((path, topic, done));
            return;
        }
        var net = NetworkManager.Instance;
        if (state.Token == null || net == null)
        {
            done(Task.FromException(new PushException(0, "no server login; push is off for this run")));
            return;
        }
        net.Post(path, ServerJson.Write(new TopicRequest { topic = topic }), (err, text) =>
        {
            var answer = err ? null : ServerJson.Read<FirebaseTokenCallBack>(text, "Topic");
            done(answer is { success: true } ? Task.CompletedTask : Task.FromException(new PushException(0, err ? text ?? "request failed" : "the server refused the topic")));
        });
    }

    private static async Task PollLoop(State state, string address, TimeSpan interval, TimeSpan timeout, CancellationToken lifetime)
    {
        bool failing = false;
        try
        {
            while (!lifetime.IsCancellationRequested)
            {
                await Task.Delay(interval, lifetime).ConfigureAwait(false);
                var request = new WebRequest { Url = address, Timeout = timeout };
                request.Headers.Add(new("authorization", state.Token!));
                var result = await WebRequests.SendAsync(request, lifetime).ConfigureAwait(false);
                var envelope = result.IsError ? null : NetworkManager.ReadEnvelope(result.Text);
                var list = envelope == null ? null : ServerJson.Read<PushMessageList>(AES.Decode(envelope.data), "Push messages");
                if (list == null)
                {
                    if (!failing) Log.Warning("Push messages cannot be fetched (" + (result.Error ?? "unreadable answer") + "); retrying every " + interval.TotalSeconds + " s while the game plays on");
                    failing = true;
                    continue;
                }
                if (failing) Log.Info("Push messages can be fetched again");
                failing = false;
                foreach (var message in list.messages ?? new List<PushMessage>())
                    MainThread.Post(() => { if (!lifetime.IsCancellationRequested) state.MessageReceived(message); });
            }
        }
        catch (OperationCanceledException) { }
    }
}
